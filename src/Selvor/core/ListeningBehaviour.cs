/// <summary>The moment a <see cref="ListeningBehaviour"/> begins to hear its notifications.</summary>
public enum ListenFrom
{
    /// <summary>From the creation step on, so announcements made before the first frame (level copies
    /// spawned in the same frame) are not missed, even by one created switched off.</summary>
    Creation,
    /// <summary>Only while switched on: for listeners that react to the run itself.</summary>
    Enable,
}

/// <summary>
/// A behaviour that hears its notifications from the moment it chooses (<see cref="ListensFrom"/>) and
/// stops hearing them while it is switched off or destroyed; switched on again, it hears them again.
/// Subscribing is done once however often it is switched on. A subclass that has its own creation,
/// enable, disable or destroy step calls the base step.
/// </summary>
public abstract class ListeningBehaviour : Behaviour
{
    private bool listening;

    protected virtual ListenFrom ListensFrom => ListenFrom.Creation;

    protected override void Awake()
    {
        if (ListensFrom == ListenFrom.Creation) SetListening(true);
    }

    protected override void OnEnable() => SetListening(true);
    protected override void OnDisable() => SetListening(false);
    protected override void OnDestroy() => SetListening(false);

    private void SetListening(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on) Subscribe();
        else Unsubscribe();
    }

    protected abstract void Subscribe();
    protected abstract void Unsubscribe();
}

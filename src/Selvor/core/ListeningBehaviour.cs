/// <summary>
/// A behaviour that hears its notifications from its creation on, so announcements made before its
/// first frame (level copies spawned in the same frame) are not missed, and stops hearing them while
/// it is switched off or destroyed. Subscribing is done once however often it is switched on.
/// </summary>
public abstract class ListeningBehaviour : Behaviour
{
    private bool listening;

    protected override void Awake() => SetListening(true);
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

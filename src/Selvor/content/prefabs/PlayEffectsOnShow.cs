namespace Selvor.Content;

/// <summary>The effects to play, as the celebration's builder made them.</summary>
public sealed class PlayEffectsRefs
{
    public required ParticleEffect[] Effects;
}

/// <summary>Plays its particle effects each time its node is shown (the celebration of a won level).</summary>
public sealed class PlayEffectsOnShow : Behaviour
{
    private ParticleEffect[] effects = Array.Empty<ParticleEffect>();

    internal IReadOnlyList<ParticleEffect> Effects => effects;

    internal void Bind(PlayEffectsRefs r) => effects = r.Effects;

    // They all play together: as many buffers of each size as effects of that size.
    protected override void Awake() => ParticleEffect.ReserveTogether(effects);

    protected override void OnEnable()
    {
        foreach (var e in effects)
            if (e.Alive()) e.Play();
    }
}

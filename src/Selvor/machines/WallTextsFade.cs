/// <summary>A wall's texts and how far past the wall's foot the runner must be before they go, as the wall builder made them.</summary>
public sealed class WallTextsFadeRefs
{
    public required TextLabel[] Texts;
    /// <summary>Distance along the wall's forward axis, from its foot, at which the runner has left it behind.</summary>
    public required float PassedAt;
}

/// <summary>
/// Fades a wall's countdown and cost out once the runner is past the wall, climbed or not: left up,
/// they would sweep large through the foreground as the camera goes by. They do not come back.
/// </summary>
public sealed class WallTextsFade : Behaviour
{
    internal const float FadeTime = 0.25f;

    internal TextLabel[] texts = Array.Empty<TextLabel>();
    internal float passedAt;
    private Color[] colors = Array.Empty<Color>();
    private Node? runner;
    private float fade = -1f;

    internal void Bind(WallTextsFadeRefs r)
    {
        texts = r.Texts;
        passedAt = r.PassedAt;
    }

    protected override void Start()
    {
        runner = Objects.FindFirst<Player>()?.Node;
        colors = new Color[texts.Length];
    }

    protected override void LateUpdate()
    {
        if (fade < 0f)
        {
            if (!runner.Alive() || Vector3.Dot(runner!.Position - Node.Position, Node.Forward) < passedAt) return;
            fade = 0f;
            for (int i = 0; i < texts.Length; i++)
                if (texts[i].Alive()) colors[i] = texts[i].Color;
        }
        if (fade > FadeTime) return;
        fade += Time.DeltaTime;
        float left = 1f - MathX.Clamp01(fade / FadeTime);
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (!t.Alive()) continue;
            t.Color = colors[i].WithAlpha(colors[i].A * left);
            if (left <= 0f) t.Enabled = false;
        }
    }
}

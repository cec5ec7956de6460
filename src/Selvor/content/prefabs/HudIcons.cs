namespace Selvor.Content;

/// <summary>The HUD's pictures of the things it counts: the axe and the log.</summary>
internal static class HudIcons
{
    /// <summary>An axe: a wooden handle leaning right and a steel blade with a bright edge, facing up-left.</summary>
    internal static readonly ScreenIcon Axe = new ScreenIcon("axe")
        .Line(new(0.22f, 0.92f), new(0.70f, 0.14f), 0.11f, Color.Rgb(150, 96, 52))
        .Line(new(0.22f, 0.92f), new(0.70f, 0.14f), 0.04f, Color.Rgb(190, 128, 72))
        .Sector(new(0.62f, 0.26f), 0.36f, -200f, -90f, 12, Color.Rgb(150, 160, 172))
        .Arc(new(0.62f, 0.26f), 0.36f, -200f, -90f, 12, 0.05f, Color.Rgb(225, 232, 240));

    // The log lies in a frame five wide to three high; its cut end stands out past the bark.
    private const float LogAspect = 5f / 3f;
    private const float LogLength = LogAspect - 0.35f;
    private static readonly Vector2 LogEnd = new(LogLength, 0.5f);
    private static readonly Vector2 EndRadii = new(0.36f, 0.5f);

    /// <summary>A log seen from the side: bark with two dark cracks, and a lighter cut end with rings.</summary>
    internal static readonly ScreenIcon Wood = new ScreenIcon("wood", LogAspect)
        .RoundedRect(Vector2.Zero, new(LogLength, 1f), 0.5f, Color.Rgb(126, 78, 40))
        .Rect(new(0.2f, 0.3f), new(LogLength * 0.6f, 0.08f), Color.Rgb(96, 58, 30))
        .Rect(new(0.35f, 0.62f), new(LogLength * 0.5f, 0.08f), Color.Rgb(96, 58, 30))
        .Ellipse(LogEnd, EndRadii, Color.Rgb(226, 184, 124))
        .EllipseOutline(LogEnd, EndRadii * 0.62f, Color.Rgb(176, 124, 70))
        .EllipseOutline(LogEnd, EndRadii * 0.3f, Color.Rgb(176, 124, 70));

    private static readonly Color SpeakerWhite = Color.Rgb(245, 245, 250);

    private static ScreenIcon SpeakerBody(string name) => new ScreenIcon(name)
        .RoundedRect(new(0.1f, 0.36f), new(0.2f, 0.28f), 0.3f, SpeakerWhite)
        .Line(new(0.24f, 0.5f), new(0.48f, 0.5f), 0.28f, SpeakerWhite)
        .Line(new(0.3f, 0.42f), new(0.5f, 0.2f), 0.1f, SpeakerWhite)
        .Line(new(0.3f, 0.58f), new(0.5f, 0.8f), 0.1f, SpeakerWhite)
        .Line(new(0.5f, 0.18f), new(0.5f, 0.82f), 0.1f, SpeakerWhite);

    /// <summary>A loudspeaker sending out two waves: sound is on.</summary>
    internal static readonly ScreenIcon SoundOn = SpeakerBody("sound_on")
        .Arc(new(0.5f, 0.5f), 0.2f, -45f, 45f, 8, 0.07f, SpeakerWhite)
        .Arc(new(0.5f, 0.5f), 0.36f, -45f, 45f, 10, 0.07f, SpeakerWhite);

    /// <summary>The loudspeaker crossed out: sound is off.</summary>
    internal static readonly ScreenIcon SoundOff = SpeakerBody("sound_off")
        .Line(new(0.62f, 0.34f), new(0.9f, 0.66f), 0.09f, Color.Rgb(255, 110, 96))
        .Line(new(0.62f, 0.66f), new(0.9f, 0.34f), 0.09f, Color.Rgb(255, 110, 96));
}

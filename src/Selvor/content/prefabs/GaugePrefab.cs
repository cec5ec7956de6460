using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>The wood gauge of the HUD.</summary>
public static class GaugePrefab
{
    /// <summary>
    /// The wood gauge on the HUD canvas, top centre under the level number: a dark rounded panel
    /// with a log icon, a wood-coloured bar (fill by the reserve against the cap) and the reserve in
    /// percent over it. Hidden until the first wood arrives.
    /// </summary>
    public static FillUiSystem BuildFillGauge(Node canvasRoot, GameManager gm)
    {
        // The gauge keeps running on a holder that stays active while its panel is hidden.
        var holder = Rect(canvasRoot, "FillUiSystem", new(0f, 0f), new(1f, 1f), Vector2.Zero, Vector2.Zero);
        var back = Rect(holder, "FillGauge", new(0.5f, 1f), new(0.5f, 1f), new(0f, -285f), new(640f, 84f));
        KeepClear(back);
        Image(back, PanelDark, 0.5f);
        var icon = Rect(back, "Icon", new(0f, 0.5f), new(0f, 0.5f), new(48f, 0f), new(70f, 70f));
        Icon(icon, WoodBrown, HudIcons.Wood);
        var track = Rect(back, "Track", new(0.5f, 0.5f), new(0.5f, 0.5f), new(36f, 0f), new(520f, 50f));
        Image(track, new Color(0f, 0f, 0f, 0.45f), 0.5f);
        var barNode = Rect(track, "Bar", new(0f, 0f), new(1f, 1f), Vector2.Zero, Vector2.Zero);
        var bar = Image(barNode, GaugeLow, 0.5f);
        bar.FillAmount = 0f;
        bar.FillDirection = FillDirection.Horizontal;
        var info = Text(track, "Percent", "0%", 44, Color.White, Vector2.Zero, new(500f, 50f));

        var gauge = holder.AddComponent<FillUiSystem>();
        gauge.Bind(new FillUiSystemRefs
        {
            GameManager = gm,
            Back = back,
            Info = info,
            FillBar = bar,
            Gradient = new Gradient((0f, GaugeLow), (1f, GaugeHigh)),
        });
        return gauge;
    }
}

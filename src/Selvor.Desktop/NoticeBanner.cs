using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>Shows each of the world's notices (a damaged save, say) once, for a few seconds, at the top, wrapped to fit.</summary>
internal sealed class NoticeBanner
{
    private const double ShowSeconds = 5.0;
    private int shown;
    private string? current;
    private string? fitted;
    private float fittedSize;
    private double until;

    public void Draw(World world, Letterbox box, TextDrawer text, double now)
    {
        if (current == null || now >= until)
        {
            current = null;
            if (shown < world.Notices.Count)
            {
                current = world.Notices[shown++];
                fitted = null;
                until = now + ShowSeconds;
            }
        }
        if (current == null) return;
        float size = MathF.Max(12f, box.Height * 0.022f);
        float pad = size * 0.7f;
        float width = box.Width * 0.92f;
        if (fitted == null || fittedSize != size)
        {
            fitted = string.Join("\n", TextWrap.Wrap(current, s => text.Measure(s, size).X, width - pad * 2f, MaxLines));
            fittedSize = size;
        }
        int lines = 1 + fitted.Count(c => c == '\n');
        // Below the top bar and the gauge, so the counters and the level stay readable under it.
        var r = new Rectangle(box.X + box.Width * 0.04f, box.Y + box.Height * 0.2f, width, size * 1.05f * lines + pad * 2f);
        float fade = (float)Math.Clamp((until - now) / 0.5, 0.0, 1.0);
        Raylib.DrawRectangleRounded(r, 0.35f / lines, 8, new RColor((byte)150, (byte)36, (byte)30, (byte)(230 * fade)));
        text.DrawInRect(fitted, r, size, TextAlign.Center, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), outline: false);
    }

    // Enough for a damaged-save report with its file name and the parser's reason.
    private const int MaxLines = 6;
}

namespace Selvor.Host.Icon;

/// <summary>
/// The game's icon, drawn in code at any size: the end of a cut log (bark, pale wood, growth
/// rings) on a rounded square of evening sky above grass. The window and the desktop entry both
/// show it, so nothing is drawn by hand or downloaded.
/// </summary>
internal static class GameIcon
{
    private static readonly (float R, float G, float B) SkyTop = (0.36f, 0.62f, 0.93f), SkyLow = (0.98f, 0.78f, 0.45f);
    private static readonly (float R, float G, float B) Grass = (0.33f, 0.66f, 0.27f), Bark = (0.42f, 0.25f, 0.13f);
    private static readonly (float R, float G, float B) Wood = (0.93f, 0.76f, 0.50f), Ring = (0.74f, 0.52f, 0.29f);

    /// <summary>Rows top to bottom, four bytes (red, green, blue, alpha) a pixel.</summary>
    public static byte[] Rgba(int size)
    {
        var pixels = new byte[size * size * 4];
        // Four samples a pixel keep the edges smooth at window-icon sizes.
        Span<(float X, float Y)> taps = stackalloc (float, float)[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (tx, ty) in taps)
                {
                    var (cr, cg, cb, ca) = Sample((x + tx) / size, (y + ty) / size);
                    r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
                }
                int i = (y * size + x) * 4;
                pixels[i + 3] = ToByte(a / 4f);
                if (a <= 0f) continue;
                pixels[i] = ToByte(r / a);
                pixels[i + 1] = ToByte(g / a);
                pixels[i + 2] = ToByte(b / a);
            }
        return pixels;
    }

    /// <summary>The colour at (u, v) in 0..1 from the top left, with its coverage.</summary>
    private static (float R, float G, float B, float A) Sample(float u, float v)
    {
        if (!InRoundedSquare(u, v, 0.04f, 0.2f)) return (0, 0, 0, 0);
        float dx = u - 0.5f, dy = v - 0.52f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 0.27f)
        {
            // Rings a little off centre, as a real log grows them.
            float rd = MathF.Sqrt((dx + 0.02f) * (dx + 0.02f) + (dy - 0.015f) * (dy - 0.015f));
            bool ring = d < 0.235f && MathF.Abs(rd / 0.055f - MathF.Round(rd / 0.055f)) < 0.14f;
            var c = d >= 0.235f ? Bark : ring ? Ring : Wood;
            return (c.R, c.G, c.B, 1f);
        }
        if (v > 0.72f) return (Grass.R, Grass.G, Grass.B, 1f);
        float t = Math.Clamp(v / 0.72f, 0f, 1f);
        return (SkyTop.R + (SkyLow.R - SkyTop.R) * t, SkyTop.G + (SkyLow.G - SkyTop.G) * t, SkyTop.B + (SkyLow.B - SkyTop.B) * t, 1f);
    }

    private static bool InRoundedSquare(float u, float v, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float cx = Math.Clamp(u, lo, hi), cy = Math.Clamp(v, lo, hi);
        float dx = u - cx, dy = v - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static byte ToByte(float c) => (byte)Math.Clamp(MathF.Round(c * 255f), 0f, 255f);
}

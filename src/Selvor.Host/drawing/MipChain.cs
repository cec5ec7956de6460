namespace Selvor.Host;

/// <summary>
/// The smaller copies of a texture, made on the CPU so that asking the GL for them at start-up
/// (a software GL compiles a program for it, a tenth of a second) is not needed. Each level halves
/// the one above, rounding sizes down to at least 1; a texel is the average of its 2×2 block,
/// taken as two rounded halvings, first across then down, as that GL filters it. Edge texels of an
/// odd size are used twice. All levels lie one after another in one array, as the texture loader
/// reads them.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a texture of this size has, down to 1×1.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Every level of <paramref name="top"/> (<paramref name="channels"/> bytes a texel, rows packed),
    /// the top level first.
    /// </summary>
    public static byte[] Make(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            if (w == 1 && h == 1) break;
        }
        var all = new byte[total];
        top[..(width * height * channels)].CopyTo(all);
        int from = 0, to = width * height * channels;
        while (width > 1 || height > 1)
        {
            int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
            Halve(all.AsSpan(from, width * height * channels), width, height, all.AsSpan(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            width = nw;
            height = nh;
        }
        return all;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                for (int c = 0; c < channels; c++)
                {
                    int top = (src[(y0 + x0) * channels + c] + src[(y0 + x1) * channels + c] + 1) >> 1;
                    int bottom = (src[(y1 + x0) * channels + c] + src[(y1 + x1) * channels + c] + 1) >> 1;
                    dst[(y * nw + x) * channels + c] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }
}

using Raylib_cs;

namespace Selvor.Desktop;

/// <summary>
/// The CPU side of the game's font: its glyphs rasterised at <see cref="BaseSize"/> into one grey
/// and alpha atlas, with the atlas's smaller copies, and the outline atlas (every glyph grown by the
/// outline width) with its own. None of it needs a window, so it is made on other cores while the
/// game starts; <see cref="TextDrawer"/> only hands the finished pixels to the GL.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 96;
    // Outline width as a share of the text size, and room around each glyph in the atlas for it.
    public const float OutlineShare = 0.07f;
    public const int GlyphPadding = 10;
    // Latin-1 covers the game's texts; the percent sign, digits and accents included.
    public const int GlyphCount = 224;
    // "No ink in reach" for the distance transform: far past any glyph, small enough to add exactly.
    private const float Far = 1e6f;

    /// <summary>The glyphs and their places in the atlas, allocated by the window library (the font takes them over).</summary>
    public GlyphInfo* Glyphs { get; private init; }
    public Rectangle* Recs { get; private init; }
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>The atlas and its smaller copies, grey and alpha, one level after another.</summary>
    public byte[] Levels { get; private init; } = [];
    public int LevelCount { get; private init; }
    /// <summary>The outline atlas's levels, being made after the atlas itself.</summary>
    public Task<byte[]> Outline { get; private init; } = Task.FromResult(Array.Empty<byte>());

    /// <summary>Starts making the atlas of the font file at <paramref name="path"/>; null when the file is missing or unreadable.</summary>
    public static Task<FontAtlas?> Start(string path) => Task.Run(() => Make(path));

    private static FontAtlas? Make(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = new int[GlyphCount];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        try
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                return null;
            }
            for (int i = 0; i < codepoints.Length; i++)
            {
                // Keep each glyph's picture as the window library's own loader does (drawing text into images uses it).
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            int w = atlas.Width, h = atlas.Height;
            var top = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
            var pixels = top.ToArray();
            var rects = new Rectangle[codepoints.Length];
            for (int i = 0; i < rects.Length; i++) rects[i] = recs[i];
            // Growing the glyphs takes a tenth of a second or so; the first frames need not wait for it.
            var outline = Task.Run(() =>
            {
                fixed (byte* p = pixels) Grow(p, w, h, rects, OutlineShare * BaseSize);
                return MipChain.Make(pixels, w, h, 2);
            });
            return new FontAtlas
            {
                Glyphs = glyphs,
                Recs = recs,
                Width = w,
                Height = h,
                Levels = MipChain.Make(top, w, h, 2),
                LevelCount = MipChain.Levels(w, h),
                Outline = outline,
            };
        }
        finally { Raylib.UnloadImage(atlas); }
    }

    /// <summary>
    /// Grows every glyph of a grey-alpha atlas by <paramref name="radius"/> pixels, in place: a pixel's
    /// alpha becomes how far it lies within the radius of the nearest inked pixel, with a pixel of
    /// soft edge. Each glyph is worked inside its padding, which keeps neighbours apart. Runs once at
    /// start-up, before the first frame, so it is spread over the cores and compiled optimised at once.
    /// </summary>
    internal static void Grow(byte* data, int width, int height, Rectangle[] rects, float radius)
    {
        // Glyph regions do not overlap, so they can be worked side by side.
        nint at = (nint)data;
        Parallel.For(0, rects.Length, () => new Scratch(), (g, _, scratch) =>
        {
            GrowGlyph((byte*)at, width, height, rects[g], radius, scratch);
            return scratch;
        }, _ => { });
    }

    private sealed class Scratch
    {
        public float[] F = new float[0], D = new float[0], Z = new float[0], Dist = new float[0];
        public int[] V = new int[0];
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void GrowGlyph(byte* data, int width, int height, Rectangle r, float radius, Scratch s)
    {
        int x0 = Math.Max(0, (int)r.X - GlyphPadding), y0 = Math.Max(0, (int)r.Y - GlyphPadding);
        int x1 = Math.Min(width, (int)(r.X + r.Width) + GlyphPadding), y1 = Math.Min(height, (int)(r.Y + r.Height) + GlyphPadding);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        int n = Math.Max(w, h);
        if (s.F.Length < n) { s.F = new float[n]; s.D = new float[n]; s.V = new int[n]; s.Z = new float[n + 1]; }
        if (s.Dist.Length < w * h) s.Dist = new float[w * h];
        float[] f = s.F, d = s.D, z = s.Z, dist = s.Dist;
        int[] v = s.V;
        // Squared distance to the nearest inked pixel: down each column, then along each row. The
        // glyph is copied out first, as the atlas's rows lie far apart for going down a column.
        for (int y = 0; y < h; y++)
        {
            byte* row = data + ((y0 + y) * width + x0) * 2 + 1;
            for (int x = 0; x < w; x++) dist[y * w + x] = row[x * 2] >= 128 ? 0f : Far;
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = dist[y * w + x];
            Distance1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) dist[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = dist[y * w + x];
            Distance1D(f, w, d, v, z);
            for (int x = 0; x < w; x++)
            {
                float a = Math.Clamp(radius + 1f - MathF.Sqrt(d[x]), 0f, 1f) * 255f;
                int at = ((y0 + y) * width + x0 + x) * 2;
                data[at] = 255;
                data[at + 1] = (byte)Math.Max(data[at + 1], (int)(a + 0.5f));
            }
        }
    }

    /// <summary>The exact 1D squared distance transform of f: the lower envelope of parabolas rooted at each sample.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Distance1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }

    private static float Meet(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}

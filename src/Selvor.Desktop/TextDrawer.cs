using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The game's font and text drawing with outlines. Strings are turned into UTF-8 once and kept, so
/// drawing the same HUD texts every frame allocates nothing, and their widths are kept too.
/// The outline comes from a second copy of the glyph atlas with every glyph grown by the outline
/// width, so an outlined text costs two passes over its pixels instead of nine.
/// </summary>
internal sealed unsafe class TextDrawer : ITextMeasure, IDisposable
{
    private const int BaseSize = 96;
    // Outline width as a share of the text size, and room around each glyph in the atlas for it.
    private const float OutlineShare = 0.07f;
    private const int GlyphPadding = 10;
    // "No ink in reach" for the distance transform: far past any glyph, small enough to add exactly.
    private const float Far = 1e6f;
    private readonly Dictionary<string, byte[]> utf8 = new();
    // Width of a line at size 1: a line's width grows in step with its size.
    private readonly Dictionary<string, float> widths = new();
    private readonly List<string> lineScratch = new();
    private readonly bool ownsFont;
    private Font outlineFont;
    private bool hasOutlineFont;
    // The grown atlas being made in the background: until it is ready, outlines are eight offset copies.
    private Task<byte[]>? outlineJob;
    private int atlasWidth, atlasHeight;
    public Font Font { get; }

    public TextDrawer()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(path) && Load(path, out var font, out var atlas))
        {
            Font = font;
            ownsFont = true;
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                // Growing the glyphs takes a tenth of a second or so; the first frames need not wait.
                var pixels = new byte[atlas.Width * atlas.Height * 2];
                new ReadOnlySpan<byte>(atlas.Data, pixels.Length).CopyTo(pixels);
                var rects = new Rectangle[font.GlyphCount];
                for (int i = 0; i < rects.Length; i++) rects[i] = font.Recs[i];
                (atlasWidth, atlasHeight) = (atlas.Width, atlas.Height);
                int w = atlas.Width, h = atlas.Height;
                outlineJob = Task.Run(() =>
                {
                    fixed (byte* p = pixels) Grow(p, w, h, rects, OutlineShare * BaseSize);
                    return pixels;
                });
            }
            Raylib.UnloadImage(atlas);
            return;
        }
        Log.Write("host: font file missing or unreadable at " + path + ", using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The font at <see cref="BaseSize"/> with mipmaps, and its atlas (the caller unloads it).</summary>
    private static bool Load(string path, out Font font, out Image atlas)
    {
        font = default;
        atlas = default;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        // Latin-1 covers the game's texts; the percent sign, digits and accents included.
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            // Keep each glyph's picture as raylib's own loader does (drawing text into images uses it).
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Upload(atlas),
        };
        if (font.Texture.Id != 0) return true;
        Raylib.UnloadFont(font);
        Raylib.UnloadImage(atlas);
        atlas = default;
        return false;
    }

    /// <summary>Takes the grown atlas to the GL once the background job has it ready.</summary>
    private void TakeOutlineAtlas()
    {
        var job = outlineJob;
        if (job == null || !job.IsCompleted) return;
        outlineJob = null;
        if (!job.IsCompletedSuccessfully)
        {
            Log.Write("host: making the text outline failed (" + job.Exception?.GetBaseException().Message + "), outlines stay drawn as copies");
            return;
        }
        fixed (byte* p = job.Result)
        {
            var image = new Image { Data = p, Width = atlasWidth, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Upload(image);
            if (tex.Id == 0) return;
            outlineFont = Font with { Texture = tex };
            hasOutlineFont = true;
        }
    }

    private static Texture2D Upload(Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        if (tex.Id == 0) return tex;
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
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

    private byte[] Bytes(string s)
    {
        if (utf8.TryGetValue(s, out var b)) return b;
        // Counters change every frame; keep the cache from growing without end.
        if (utf8.Count > 2048) utf8.Clear();
        int n = Encoding.UTF8.GetByteCount(s);
        b = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        utf8[s] = b;
        return b;
    }

    public float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size)
    {
        if (text.IndexOf('\n') >= 0)
            fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        if (!widths.TryGetValue(text, out float unit))
        {
            if (widths.Count > 2048) widths.Clear();
            fixed (byte* p = Bytes(text)) unit = Raylib.MeasureTextEx(Font, (sbyte*)p, BaseSize, Spacing(BaseSize)).X / BaseSize;
            widths[text] = unit;
        }
        return new Vector2(unit * size, size);
    }

    private static void Raw(Font font, byte[] bytes, Vector2 pos, float size, RColor color)
    {
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, size * 0.02f, color);
    }

    /// <summary>One line at a window position (top-left of the line), with an optional dark outline.</summary>
    public void DrawLine(string text, Vector2 topLeft, float size, RColor color, bool outline)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var bytes = Bytes(text);
        if (outline)
        {
            if (outlineJob != null) TakeOutlineAtlas();
            float t = size * OutlineShare;
            if (hasOutlineFont && t >= 1f)
            {
                // Solid under opaque text; under fading text it fades faster than the letters, or a
                // fading label would turn into a dark smudge of outline round pale letters.
                float a = color.A / 255f;
                float cover = a * a;
                Raw(outlineFont, bytes, topLeft, size, new RColor((byte)28, (byte)22, (byte)30, (byte)(255 * cover)));
            }
            else
            {
                // Tiny text: eight offset copies, as the grown atlas would make the outline too wide.
                t = MathF.Max(1f, t);
                float a = color.A / 255f;
                var oc = new RColor((byte)28, (byte)22, (byte)30, (byte)(255 * 0.9f * a * a));
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * MathF.PI / 4f;
                    Raw(Font, bytes, topLeft + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * t, size, oc);
                }
            }
        }
        Raw(Font, bytes, topLeft, size, color);
    }

    /// <summary>Text (several lines allowed) aligned in a window rectangle, centred vertically.</summary>
    public void DrawInRect(string text, Rectangle rect, float size, TextAlign align, RColor color, bool outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        lineScratch.Clear();
        if (text.IndexOf('\n') < 0) lineScratch.Add(text);
        else foreach (var l in text.Split('\n')) lineScratch.Add(l.TrimEnd('\r'));
        float lineHeight = size * 1.05f;
        float total = lineHeight * lineScratch.Count;
        float y = rect.Y + (rect.Height - total) * 0.5f;
        foreach (var line in lineScratch)
        {
            float w = Measure(line, size).X;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            DrawLine(line, new Vector2(x, y), size, color, outline);
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        outlineJob = null;
        if (hasOutlineFont) Raylib.UnloadTexture(outlineFont.Texture);
        if (ownsFont) Raylib.UnloadFont(Font);
    }
}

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
internal sealed unsafe class TextDrawer : IDisposable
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
    private readonly Font outlineFont;
    private readonly bool hasOutlineFont;
    public Font Font { get; }

    public TextDrawer()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(path) && Load(path, out var font, out var outline))
        {
            Font = font;
            ownsFont = true;
            outlineFont = outline;
            hasOutlineFont = outline.Texture.Id != 0;
            return;
        }
        Log.Write("host: font file missing or unreadable at " + path + ", using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The font at <see cref="BaseSize"/> with mipmaps, and the same glyphs grown by the outline.</summary>
    private static bool Load(string path, out Font font, out Font outline)
    {
        font = default;
        outline = default;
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
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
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
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            Grow((byte*)atlas.Data, atlas.Width, atlas.Height, recs, codepoints.Length, OutlineShare * BaseSize);
            outline = font with { Texture = Upload(atlas) };
        }
        Raylib.UnloadImage(atlas);
        return font.Texture.Id != 0;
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
    /// soft edge. Glyphs are worked one at a time inside their padding, which keeps neighbours apart.
    /// </summary>
    internal static void Grow(byte* data, int width, int height, Rectangle* recs, int count, float radius)
    {
        var f = new float[0];
        var d = new float[0];
        var v = new int[0];
        var z = new float[0];
        for (int g = 0; g < count; g++)
        {
            var r = recs[g];
            int x0 = Math.Max(0, (int)r.X - GlyphPadding), y0 = Math.Max(0, (int)r.Y - GlyphPadding);
            int x1 = Math.Min(width, (int)(r.X + r.Width) + GlyphPadding), y1 = Math.Min(height, (int)(r.Y + r.Height) + GlyphPadding);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) continue;
            var dist = new float[w * h];
            int n = Math.Max(w, h);
            if (f.Length < n) { f = new float[n]; d = new float[n]; v = new int[n]; z = new float[n + 1]; }
            // Squared distance to the nearest inked pixel: down each column, then along each row.
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++) f[y] = data[((y0 + y) * width + x0 + x) * 2 + 1] >= 128 ? 0f : Far;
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
    }

    /// <summary>The exact 1D squared distance transform of f: the lower envelope of parabolas rooted at each sample.</summary>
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
            float t = size * OutlineShare;
            if (hasOutlineFont && t >= 1f)
            {
                // As dark as eight overlapping copies at 0.9 of the text's opacity would be.
                float a = color.A / 255f;
                float cover = 1f - MathF.Pow(1f - 0.9f * a, 6f);
                Raw(outlineFont, bytes, topLeft, size, new RColor((byte)28, (byte)22, (byte)30, (byte)(255 * cover)));
            }
            else
            {
                // Tiny text: eight offset copies, as the grown atlas would make the outline too wide.
                t = MathF.Max(1f, t);
                var oc = new RColor((byte)28, (byte)22, (byte)30, (byte)(color.A * 0.9f));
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
        if (hasOutlineFont) Raylib.UnloadTexture(outlineFont.Texture);
        if (ownsFont) Raylib.UnloadFont(Font);
    }
}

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
    private const int BaseSize = FontAtlas.BaseSize;
    private const float OutlineShare = FontAtlas.OutlineShare;
    private readonly Dictionary<string, byte[]> utf8 = new();
    // Width of a line at size 1: a line's width grows in step with its size.
    private readonly Dictionary<string, float> widths = new();
    private readonly List<string> lineScratch = new();
    private readonly bool ownsFont;
    private Font outlineFont;
    private bool hasOutlineFont;
    // The grown atlas being made in the background: until it is ready, outlines are eight offset copies.
    private Task<byte[]>? outlineJob;
    private int atlasWidth, atlasHeight, levelCount;
    public Font Font { get; }

    /// <summary>The font of <paramref name="atlas"/> (made in the background, waited for here), or the built-in one without it.</summary>
    public TextDrawer(Task<FontAtlas?> atlas)
    {
        FontAtlas? made = null;
        try { made = atlas.Result; }
        catch (AggregateException e) { Log.Write("host: making the font failed (" + e.GetBaseException().Message + ")"); }
        if (made != null)
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = FontAtlas.GlyphCount,
                GlyphPadding = FontAtlas.GlyphPadding,
                Glyphs = made.Glyphs,
                Recs = made.Recs,
                Texture = Upload(made.Levels, made.Width, made.Height, made.LevelCount),
            };
            if (font.Texture.Id != 0)
            {
                Font = font;
                ownsFont = true;
                (atlasWidth, atlasHeight, levelCount) = (made.Width, made.Height, made.LevelCount);
                outlineJob = made.Outline;
                return;
            }
            Raylib.UnloadFont(font);
        }
        Log.Write("host: font file missing or unreadable at " + FontPath + ", using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The HUD font shipped beside the game.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");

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
        var tex = Upload(job.Result, atlasWidth, atlasHeight, levelCount);
        if (tex.Id == 0) return;
        outlineFont = Font with { Texture = tex };
        hasOutlineFont = true;
    }

    /// <summary>A grey-alpha texture with all its levels given, filtered across them.</summary>
    private static Texture2D Upload(byte[] levels, int width, int height, int count)
    {
        Texture2D tex;
        fixed (byte* p = levels)
            tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedGrayAlpha });
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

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

using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The game's font and text drawing with outlines. Strings are turned into UTF-8 once and kept, so
/// drawing the same HUD texts every frame allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private const int BaseSize = 96;
    private readonly Dictionary<string, byte[]> utf8 = new();
    private readonly List<string> lineScratch = new();
    private readonly bool ownsFont;
    public Font Font { get; }

    public TextDrawer()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(path))
        {
            // Latin-1 covers the game's texts; the percent sign, digits and accents included.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var tex = font.Texture;
                Raylib.GenTextureMipmaps(&tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.Texture = tex;
                Font = font;
                ownsFont = true;
                return;
            }
        }
        Log.Write("host: font file missing at " + path + ", using the built-in font");
        Font = Raylib.GetFontDefault();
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
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    private void Raw(byte[] bytes, Vector2 pos, float size, RColor color)
    {
        fixed (byte* p = bytes) Raylib.DrawTextEx(Font, (sbyte*)p, pos, size, Spacing(size), color);
    }

    /// <summary>One line at a window position (top-left of the line), with an optional dark outline.</summary>
    public void DrawLine(string text, Vector2 topLeft, float size, RColor color, bool outline)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var bytes = Bytes(text);
        if (outline)
        {
            float t = MathF.Max(1f, size * 0.07f);
            var oc = new RColor((byte)28, (byte)22, (byte)30, (byte)(color.A * 0.9f));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Raw(bytes, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t, size, oc);
            }
        }
        Raw(bytes, topLeft, size, color);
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
        if (ownsFont) Raylib.UnloadFont(Font);
    }
}

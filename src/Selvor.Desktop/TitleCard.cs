using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// What the window shows while no scene camera exists yet (the boot scene's tenth of a second):
/// the game's name on a warm background, instead of empty sky.
/// </summary>
internal static class TitleCard
{
    private static readonly RColor Back = new(38, 30, 24, 255);
    private static readonly RColor Title = new(255, 200, 60, 255);

    public static void Draw(Letterbox box, TextDrawer text)
    {
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, Back);
        float size = box.Height * 0.08f;
        var r = new Rectangle(box.X, box.Y + box.Height * 0.38f, box.Width, size * 1.4f);
        text.DrawInRect("SELVOR", r, size, TextAlign.Center, Title, outline: false);
        var sub = new Rectangle(box.X, r.Y + size * 1.4f, box.Width, size * 0.8f);
        text.DrawInRect("loading...", sub, size * 0.4f, TextAlign.Center, new RColor(255, 255, 255, 170), outline: false);
    }
}

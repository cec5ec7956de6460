namespace Selvor.Host;

/// <summary>The game viewport inside the window: the largest centred 9:16 portrait rectangle.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectW = 9;
    public const int AspectH = 16;

    /// <summary>Fits the portrait viewport into a window of the given size (top-left origin, like the window).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * AspectH > (long)windowHeight * AspectW)
        {
            // Too wide: bars left and right.
            h = windowHeight;
            w = (int)Math.Round(h * (double)AspectW / AspectH);
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Round(w * (double)AspectH / AspectW);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// Where the 3D world is drawn: in a window wider than the game's shape, the viewport of
    /// <see cref="Fit"/> widened to the whole window at the same height, so the world fills the sides
    /// instead of dark bars while the screen layer keeps its 9:16 frame. With the same height and
    /// vertical field of view, its middle shows exactly what the portrait viewport shows.
    /// </summary>
    public static Letterbox Scene(int windowWidth, int windowHeight)
    {
        var box = Fit(windowWidth, windowHeight);
        return box.X > 0 ? new Letterbox(0, box.Y, Math.Max(1, windowWidth), box.Height) : box;
    }

    /// <summary>A window point (origin top left) in viewport pixels with the origin at the bottom left.</summary>
    public Vector2 ToViewport(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A viewport point (origin bottom left) in window pixels (origin top left).</summary>
    public Vector2 ToWindow(Vector2 viewport) => new(X + viewport.X, Y + Height - viewport.Y);
}

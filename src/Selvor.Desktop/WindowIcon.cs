using Raylib_cs;
using Selvor.Host.Icon;

namespace Selvor.Desktop;

/// <summary>Gives the open window the game's icon, drawn in code.</summary>
internal static unsafe class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        byte[] rgba = GameIcon.Rgba(Size);
        fixed (byte* pixels = rgba)
        {
            // The window library copies the pixels, so the image may live on the managed heap for the call.
            var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}

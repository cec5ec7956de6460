namespace Selvor.Host.Icon;

/// <summary>--write-icon: the icon as a PNG for a desktop entry to point at.</summary>
internal static class IconFile
{
    public const int Size = 256;

    public static int Write(string path)
    {
        try
        {
            PngFile.Write(path, GameIcon.Rgba(Size), Size, Size);
            Console.WriteLine("wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: writing the icon failed: " + e.Message);
            return 1;
        }
    }
}

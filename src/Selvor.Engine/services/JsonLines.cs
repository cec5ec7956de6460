using System.Text.Json;

namespace Selvor.Engine;

internal static class JsonLines
{
    public static void Append(string path, object record)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Could not record an analytics event in " + path + ": " + e.Message);
        }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvor.Engine;

internal static class JsonLines
{
    public static void Append<T>(string path, T record, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, JsonSerializer.Serialize(record, type) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Could not record an analytics event in " + path + ": " + e.Message);
        }
    }
}

/// <summary>One line of the progression stand-in's file.</summary>
internal sealed record ProgressionLine(string Status, string[] Progression, string Timestamp);

/// <summary>One line of the app-events stand-in's file.</summary>
internal sealed record AppEventLine(string Name, IReadOnlyDictionary<string, object> Parameters, string Timestamp);

/// <summary>The engine's JSON written without looking at types at run time. Event parameter values
/// are numbers, flags or text.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ProgressionLine))]
[JsonSerializable(typeof(AppEventLine))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class EngineJson : JsonSerializerContext { }

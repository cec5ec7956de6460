using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvor.Host.Playtest;

/// <summary>The results file's form, written and read without looking at types at run time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    Converters = new[] { typeof(SnakeCaseNames<RunOutcome>), typeof(SnakeCaseNames<FailCause>) })]
[JsonSerializable(typeof(PlaytestReport.ReportFile))]
internal sealed partial class PlaytestJson : JsonSerializerContext { }

/// <summary>An enum written by its name in snake case ("machine_fall_back").</summary>
internal sealed class SnakeCaseNames<T> : JsonStringEnumConverter<T> where T : struct, Enum
{
    public SnakeCaseNames() : base(JsonNamingPolicy.SnakeCaseLower) { }
}

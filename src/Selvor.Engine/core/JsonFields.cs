using System.Globalization;
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>
/// Typed reads of the values in a content file (levels, their placements, animation controllers),
/// so every reader words a wrong value the same way. A wrong value goes to the reader's fault sink as
/// (place, reason) and reads as null; the sink may collect it and go on, or throw. The reason starts
/// with the subject when one is given ("reach must be a number"), else with the verb ("must be a number").
/// </summary>
public sealed class JsonFields
{
    private readonly Action<string, string> fault;

    public JsonFields(Action<string, string> fault) { this.fault = fault; }

    /// <summary>Content files may carry comments and trailing commas.</summary>
    public static readonly JsonDocumentOptions ContentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public void Fault(string place, string reason) => fault(place, reason);

    /// <summary>A finite number that fits a float; anything else "must be a number".</summary>
    public float? Number(JsonElement e, string place, string? subject = null) =>
        Report(CheckNumber(e, subject, out var v), place) ? v : null;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float? NumberBetween(JsonElement e, string place, string? subject, float min, float max) =>
        Report(CheckNumberBetween(e, subject, min, max, out var v), place) ? v : null;

    /// <summary>A number without fraction that fits an int.</summary>
    public int? Whole(JsonElement e, string place, string? subject = null) =>
        Report(CheckWhole(e, subject, out var v), place) ? v : null;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int? WholeBetween(JsonElement e, string place, string? subject, int min, int max) =>
        Report(CheckWholeBetween(e, subject, min, max, out var v), place) ? v : null;

    /// <summary>A whole number of at least 0: how many of something.</summary>
    public int? Count(JsonElement e, string place, string? subject = null) =>
        Report(CheckCount(e, subject, out var v), place) ? v : null;

    public bool? Bool(JsonElement e, string place, string? subject = null) =>
        Report(CheckBool(e, subject, out var v), place) ? v : null;

    /// <summary>A string with something in it; <paramref name="noun"/> is the word the file's readers know it by.</summary>
    public string? Text(JsonElement e, string place, string? subject = null, string noun = "text") =>
        Report(CheckText(e, subject, noun, out var v), place) ? v : null;

    private bool Report(string? reason, string place)
    {
        if (reason == null) return true;
        Fault(place, reason);
        return false;
    }

    // The checks behind the reads: each gives the reason a value is wrong (null when it is fine), for
    // callers that answer with a reason rather than report to a sink.

    public static string? CheckNumber(JsonElement e, string? subject, out float value) =>
        IsFloat(e, out value) ? null : Say(subject, "must be a number");

    public static string? CheckNumberBetween(JsonElement e, string? subject, float min, float max, out float value)
    {
        if (CheckNumber(e, subject, out value) is string reason) return reason;
        return value >= min && value <= max ? null
            : Say(subject, "must be between " + Fmt(min) + " and " + Fmt(max) + " (it is " + Fmt(value) + ")");
    }

    public static string? CheckWhole(JsonElement e, string? subject, out int value)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value)) return null;
        value = 0;
        return Say(subject, "must be a whole number");
    }

    public static string? CheckWholeBetween(JsonElement e, string? subject, int min, int max, out int value)
    {
        if (CheckWhole(e, subject, out value) is string reason) return reason;
        return value >= min && value <= max ? null : Say(subject, "must be between " + min.ToString(CultureInfo.InvariantCulture) + " and " + max.ToString(CultureInfo.InvariantCulture) + " (it is " + value.ToString(CultureInfo.InvariantCulture) + ")");
    }

    public static string? CheckCount(JsonElement e, string? subject, out int value)
    {
        if (CheckWhole(e, subject, out value) is string reason) return reason;
        return value >= 0 ? null : Say(subject, "must not be negative (got " + value.ToString(CultureInfo.InvariantCulture) + ")");
    }

    public static string? CheckBool(JsonElement e, string? subject, out bool value)
    {
        bool ok = e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        value = ok && e.GetBoolean();
        return ok ? null : Say(subject, "must be true or false");
    }

    public static string? CheckText(JsonElement e, string? subject, string noun, out string value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
        return value.Length > 0 ? null : Say(subject, "must be a non-empty " + noun);
    }

    /// <summary>Reports every property of <paramref name="obj"/> not named in <paramref name="known"/>, each at its own place.</summary>
    public void UnknownProps(JsonElement obj, string where, string[] known)
    {
        foreach (var prop in obj.EnumerateObject())
            if (Array.IndexOf(known, prop.Name) < 0)
                Fault(where.Length == 0 ? prop.Name : where + "." + prop.Name, "unknown property (known: " + string.Join(", ", known) + ")");
    }

    /// <summary>The value as a float when it is a finite number that fits one (no fault either way).</summary>
    public static bool IsFloat(JsonElement e, out float value)
    {
        // TryGetSingle refuses numbers beyond the float range instead of reading them as infinite.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value)) return true;
        value = 0f;
        return false;
    }

    /// <summary>A number as the messages write it: up to three decimals, invariant culture.</summary>
    public static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Say(string? subject, string reason) => subject == null ? reason : subject + " " + reason;
}

using System.Globalization;
using System.Text.Json;

namespace Selvor.Placements;

/// <summary>What sort of value a <see cref="PlacementField"/> holds.</summary>
public enum FieldType { Number, Whole, Flag, Choice, Colour, List }

/// <summary>
/// One value a placement kind takes, described once: the loader checks a written value with it and
/// the level schema is written from it, so what an editor offers and what the game accepts are the same.
/// </summary>
public sealed class PlacementField
{
    public required string Name { get; init; }
    public required FieldType Type { get; init; }
    /// <summary>A short line for the designer: what the value does, in the game's words.</summary>
    public required string Description { get; init; }
    /// <summary>Numbers and whole numbers: the least and most allowed. Lists: the fewest and most entries.</summary>
    public double Min { get; init; }
    public double Max { get; init; }
    /// <summary>What the kind builds with when the file gives none (null: none, or it depends on other values).</summary>
    public object? Default { get; init; }
    /// <summary>Choices: the texts allowed.</summary>
    public IReadOnlyList<string> Choices { get; init; } = Array.Empty<string>();
    public bool Required { get; init; }
    /// <summary>A whole number under <see cref="Min"/> is refused with this reason instead of the range (when a low value has a reason of its own).</summary>
    public string? TooFew { get; init; }
    /// <summary>Lists: the values of each entry (an object), and what one entry is called in a reason.</summary>
    public IReadOnlyList<PlacementField> Items { get; init; } = Array.Empty<PlacementField>();
    public string ItemNoun { get; init; } = "";
    /// <summary>Lists: said after the count in a reason (", one per lane").</summary>
    public string CountNote { get; init; } = "";

    public static PlacementField Number(string name, float min, float max, float? fallback, string description) =>
        new() { Name = name, Type = FieldType.Number, Min = min, Max = max, Default = fallback, Description = description };

    public static PlacementField Whole(string name, int min, int max, int? fallback, string description) =>
        new() { Name = name, Type = FieldType.Whole, Min = min, Max = max, Default = fallback, Description = description };

    public static PlacementField Flag(string name, bool fallback, string description) =>
        new() { Name = name, Type = FieldType.Flag, Default = fallback, Description = description };

    public static PlacementField Choice(string name, string[] choices, string fallback, string description) =>
        new() { Name = name, Type = FieldType.Choice, Choices = choices, Default = fallback, Description = description };

    public static PlacementField Colour(string name, string description) =>
        new() { Name = name, Type = FieldType.Colour, Description = description };

    /// <summary>The reason a written value is wrong, or null; <paramref name="subject"/> names it in the reason.</summary>
    public string? Check(JsonElement v, string subject)
    {
        switch (Type)
        {
            case FieldType.Number:
                return JsonFields.CheckNumberBetween(v, subject, (float)Min, (float)Max, out _);
            case FieldType.Whole:
                if (TooFew != null && JsonFields.CheckWhole(v, subject, out int n) == null && n < Min) return subject + " is " + n.ToString(CultureInfo.InvariantCulture) + ": " + TooFew;
                return JsonFields.CheckWholeBetween(v, subject, (int)Min, (int)Max, out _);
            case FieldType.Flag:
                return JsonFields.CheckBool(v, subject, out _);
            case FieldType.Choice:
                return v.ValueKind == JsonValueKind.String && Choices.Contains(v.GetString()!) ? null
                    : subject + " must be " + string.Join(" or ", Choices.Select(c => "\"" + c + "\""));
            case FieldType.Colour:
                return v.ValueKind == JsonValueKind.String && ParseColour(v.GetString()!) != null ? null : subject + " must be a colour written \"#RRGGBB\"";
            default:
                return CheckList(v, subject);
        }
    }

    /// <summary>"#RRGGBB" as a colour, or null when it is not one.</summary>
    public static Color? ParseColour(string text)
    {
        if (text.Length != 7 || text[0] != '#') return null;
        if (!int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int rgb)) return null;
        return Color.Rgb((rgb >> 16) & 0xff, (rgb >> 8) & 0xff, rgb & 0xff);
    }

    /// <summary>The reason a set of values is wrong, or null: unknown names first (with what <paramref name="noun"/> takes), then each field in order.</summary>
    internal static string? CheckValues(IEnumerable<KeyValuePair<string, JsonElement>> values, IReadOnlyList<PlacementField> fields, string noun, string prefix)
    {
        var known = fields.Select(f => f.Name).ToArray();
        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            if (Array.IndexOf(known, key) < 0)
                return (prefix.Length == 0 ? "" : prefix + ": ") + "\"" + key + "\" is not a value of " + noun
                    + (known.Length == 0 ? " (it takes none)" : " (it takes: " + string.Join(", ", known) + ")");
            given[key] = value;
        }
        string at = prefix.Length == 0 ? "" : prefix + ".";
        foreach (var field in fields)
        {
            if (!given.TryGetValue(field.Name, out var v))
            {
                if (field.Required) return at + field.Name + " is missing: " + field.Description;
                continue;
            }
            if (field.Check(v, at + field.Name) is string reason) return reason;
        }
        return null;
    }

    private string? CheckList(JsonElement v, string subject)
    {
        if (v.ValueKind != JsonValueKind.Array) return subject + " must be a list of " + ItemNoun + "s";
        int count = v.GetArrayLength();
        if (count < Min || count > Max)
            return subject + " must list " + Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture) + " " + ItemNoun + "s" + CountNote + " (it lists " + count.ToString(CultureInfo.InvariantCulture) + ")";
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            string at = subject + "[" + i + "]";
            if (item.ValueKind != JsonValueKind.Object)
                return at + " must be an object with " + string.Join(" and ", Items.Where(f => f.Required).Select(f => f.Name));
            if (CheckValues(item.EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value)), Items, "a " + ItemNoun, at) is string reason) return reason;
            i++;
        }
        return null;
    }
}

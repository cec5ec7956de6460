using System.Globalization;
using System.Text.Json;
using Selvor.Content;

namespace Selvor.Placements;

/// <summary>
/// The placement kind "machines" that level files may use: a group of up to four wall machines
/// across the track, each with its steps, its cost and optionally its colour.
/// </summary>
public static class MachinePlacements
{
    /// <summary>The most a machine may cost: a fully powered-up gauge holds a little more than 100 %.</summary>
    public const int MaxPercentage = 200;
    /// <summary>Machine colours by place in the group when the file gives none.</summary>
    internal static readonly Color[] GroupColors = { Palette.Red, Palette.Blue, Palette.Gold, Palette.Green };

    public static IEnumerable<PlacementKind> Kinds()
    {
        yield return new PlacementKind
        {
            Name = MachinePrefabs.GroupKind,
            // A group spans the whole track, one lane a machine.
            Build = ctx => TrackPlacing.Put(ctx, MachinePrefabs.Group(ctx.TrackWidth, MachinesOf(ctx.Placement)), x: 0.5f),
            Validate = CheckGroup,
        };
    }

    /// <summary>The machines a group placement lists; only called on a checked placement.</summary>
    internal static List<MachineSpec> MachinesOf(Placement p)
    {
        var list = new List<MachineSpec>();
        int i = 0;
        foreach (var m in p.Values["machines"].EnumerateArray())
        {
            var color = m.TryGetProperty("color", out var c) ? ParseColor(c.GetString()!)!.Value : GroupColors[i % GroupColors.Length];
            list.Add(new MachineSpec(m.GetProperty("woods").GetInt32(), m.GetProperty("percentage").GetInt32(), color));
            i++;
        }
        return list;
    }

    /// <summary>Why a group placement is wrong, or null: every machine needs its steps and its cost, within range.</summary>
    internal static string? CheckGroup(Placement p)
    {
        if (PlacementChecks.Unknown(p, "machines") is string unknown) return unknown;
        if (!p.Values.TryGetValue("machines", out var list))
            return "machines is missing: a list of 1 to " + MachinePrefabs.MaxGroupSize + " machines, each { \"woods\": steps, \"percentage\": cost }";
        if (list.ValueKind != JsonValueKind.Array) return "machines must be a list of machines";
        int n = list.GetArrayLength();
        if (n < 1 || n > MachinePrefabs.MaxGroupSize) return "machines must list 1 to " + MachinePrefabs.MaxGroupSize + " machines, one per lane (it lists " + n + ")";
        int i = 0;
        foreach (var m in list.EnumerateArray())
        {
            string at = "machines[" + i + "]";
            if (m.ValueKind != JsonValueKind.Object) return at + " must be an object with woods and percentage";
            foreach (var prop in m.EnumerateObject())
                if (prop.Name is not ("woods" or "percentage" or "color"))
                    return at + ": \"" + prop.Name + "\" is not a value of a machine (it takes: woods, percentage, color)";
            if (!m.TryGetProperty("woods", out var woods)) return at + ".woods is missing: its steps, also its score";
            if (JsonFields.CheckWholeBetween(woods, at + ".woods", 1, MachinePrefabs.MaxSteps, out _) is string w) return w;
            if (!m.TryGetProperty("percentage", out var cost)) return at + ".percentage is missing: the share of the gauge it costs";
            if (JsonFields.CheckWholeBetween(cost, at + ".percentage", 1, MaxPercentage, out _) is string c) return c;
            if (m.TryGetProperty("color", out var col) && (col.ValueKind != JsonValueKind.String || ParseColor(col.GetString()!) == null))
                return at + ".color must be a colour written \"#RRGGBB\"";
            i++;
        }
        return null;
    }

    /// <summary>"#RRGGBB" as a colour, or null when it is not one.</summary>
    internal static Color? ParseColor(string text)
    {
        if (text.Length != 7 || text[0] != '#') return null;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) return null;
        return Color.Rgb((rgb >> 16) & 0xff, (rgb >> 8) & 0xff, rgb & 0xff);
    }
}

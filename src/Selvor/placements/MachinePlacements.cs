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

    /// <summary>The values of one machine in a group.</summary>
    internal static readonly PlacementField[] MachineFields =
    {
        new() { Name = "woods", Type = FieldType.Whole, Min = 1, Max = MachinePrefabs.MaxSteps, Required = true, Description = "its steps, also its score" },
        new() { Name = "percentage", Type = FieldType.Whole, Min = 1, Max = MaxPercentage, Required = true, Description = "the share of the gauge it costs" },
        PlacementField.Colour("color", "its colour (default red, blue, yellow, green by place in the list)"),
    };

    internal static readonly PlacementField[] GroupFields =
    {
        new()
        {
            Name = "machines", Type = FieldType.List, Min = 1, Max = MachinePrefabs.MaxGroupSize, Required = true,
            Items = MachineFields, ItemNoun = "machine", CountNote = ", one per lane",
            Description = "a list of 1 to " + MachinePrefabs.MaxGroupSize + " machines, each { \"woods\": steps, \"percentage\": cost }",
        },
    };

    public static IEnumerable<PlacementKind> Kinds()
    {
        yield return new PlacementKind
        {
            Name = MachinePrefabs.GroupKind,
            Description = "a group of wall machines across the whole track, one lane each; x is not used",
            // A group spans the whole track, one lane a machine.
            Build = ctx => TrackPlacing.Put(ctx, MachinePrefabs.Group(ctx.TrackWidth, MachinesOf(ctx.Placement)), x: 0.5f),
            Fields = GroupFields,
        };
    }

    /// <summary>The machines a group placement lists; only called on a checked placement.</summary>
    internal static List<MachineSpec> MachinesOf(Placement p)
    {
        var list = new List<MachineSpec>();
        int i = 0;
        foreach (var m in p.Values["machines"].EnumerateArray())
        {
            var color = m.TryGetProperty("color", out var c) ? PlacementField.ParseColour(c.GetString()!)!.Value : GroupColors[i % GroupColors.Length];
            list.Add(new MachineSpec(m.GetProperty("woods").GetInt32(), m.GetProperty("percentage").GetInt32(), color));
            i++;
        }
        return list;
    }
}

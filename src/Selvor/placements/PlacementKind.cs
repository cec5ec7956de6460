namespace Selvor.Placements;

/// <summary>
/// A kind of placement: how it is checked and built.
/// <para>
/// Holes: the track builder leaves the ground out from <c>at</c> to <c>at + length</c> of a
/// "hole" placement (<c>length</c> 3 when the file gives none) and puts water below the gap; the
/// loader keeps holes on straight, walked stages and inside their stage. The "hole" kind builds
/// only the gameplay objects (the "Hole" volume over the gap, the "HoleEnd" marker at the end of
/// the span, the "Ledge" volume with its <c>HoleEnd</c> on the far wall), from the pose at
/// <c>at</c> in the middle of the track, running forward along the stage.
/// </para>
/// </summary>
public sealed class PlacementKind
{
    public required string Name { get; init; }
    /// <summary>Builds the placed objects (detached template nodes under <see cref="PlacementContext.StageNode"/>).</summary>
    public required Action<PlacementContext> Build { get; init; }
    /// <summary>One line for the designer: what it places.</summary>
    public string Description { get; init; } = "";
    /// <summary>
    /// The values the kind takes, described once: the loader refuses other names, wrong types and
    /// values out of range from them, and the level schema is written from them. Null: the kind
    /// checks its values itself in <see cref="Validate"/>, and the schema leaves them open.
    /// </summary>
    public IReadOnlyList<PlacementField>? Fields { get; init; }
    /// <summary>Returns the reason a placement of this kind is wrong, or null when it is fine; runs once <see cref="Fields"/> found nothing.</summary>
    public Func<Placement, string?>? Validate { get; init; }

    /// <summary>The reason a placement of this kind is wrong, or null when it is fine.</summary>
    public string? Check(Placement p) =>
        (Fields == null ? null : PlacementField.CheckValues(p.Values, Fields, "a \"" + Name + "\"", "")) ?? Validate?.Invoke(p);
}

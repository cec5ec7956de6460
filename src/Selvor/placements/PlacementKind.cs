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
    /// <summary>Returns the reason a placement of this kind is wrong, or null when it is fine.</summary>
    public Func<Placement, string?>? Validate { get; init; }
}

namespace Selvor.Content.Levels;

/// <summary>A point on the track's centre line: position and heading in degrees (0 = the level's start direction, +90 = turned right).</summary>
internal readonly record struct TrackPose(Vector3 Position, float Heading)
{
    public Vector3 Forward => TrackLayout.Forward(Heading);
    public Vector3 Right => TrackLayout.Right(Heading);
    public Quaternion Rotation => MathX.Yaw(Heading);
}

/// <summary>Where one piece lies: its centre line, its cross-section lines and its direction class.</summary>
internal sealed class PieceGeometry
{
    public required PieceDefinition Piece { get; init; }
    public required TrackPose Start { get; init; }
    public required TrackPose End { get; init; }
    /// <summary>Length of the centre line.</summary>
    public required float Length { get; init; }
    /// <summary>Distances along the centre line of the cross-section lines, from 0 to <see cref="Length"/>.</summary>
    public required float[] LineDistances { get; init; }
    public required float DirectionAbsolute { get; init; }
    public bool Turning => Piece.Type == PieceType.Turn;

    /// <summary>The centre-line pose at a distance along the piece (clamped to the piece).</summary>
    public TrackPose At(float distance)
    {
        float d = MathX.Clamp(distance, 0f, Length);
        if (!Turning) return new TrackPose(Start.Position + Start.Forward * d, Start.Heading);
        float sign = Piece.TurnRight ? 1f : -1f;
        float r = Piece.Radius;
        var centre = Start.Position + Start.Right * (sign * r);
        float heading = Start.Heading + sign * (d / r) * MathX.Rad2Deg;
        return new TrackPose(centre - TrackLayout.Right(heading) * (sign * r), heading);
    }
}

/// <summary>
/// Lays the pieces end to end from the origin, heading 0. Lines lie about 10 units apart on
/// straights and about 3 units along the arc on turns: the runner crosses one segment in
/// 1/0.6 s on straights and 1/2 s on turns, so both come to a steady ~6 units a second.
/// </summary>
internal static class TrackLayout
{
    public const float StraightSpacing = 10f;
    public const float TurnSpacing = 3f;
    /// <summary>Gap between the visible edge and the edge of the steer range on each side.</summary>
    public const float SteerMargin = 0.6f;

    public static Vector3 Forward(float heading)
    {
        float r = heading * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The runner's right in a left-handed world: heading 0 faces +z, its right is +x.</summary>
    public static Vector3 Right(float heading)
    {
        float r = heading * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    /// <summary>Half the width of the steer range: point 0 lies this far right of the centre, point 3 this far left.</summary>
    public static float SteerHalfWidth(float trackWidth) => trackWidth / 2f - SteerMargin;

    /// <summary>A position across the track by steer value: 0 at the runner's right edge of the steer range, 1 at its left.</summary>
    public static Vector3 Across(TrackPose pose, float steer, float trackWidth) =>
        pose.Position + pose.Right * (SteerHalfWidth(trackWidth) * (1f - 2f * steer));

    /// <summary>0 for the level's start direction, 90 when turned right, -90 when turned left; other headings count as 0.</summary>
    public static float DirectionClass(float heading)
    {
        float h = heading % 360f;
        if (h > 180f) h -= 360f;
        if (h <= -180f) h += 360f;
        if (MathF.Abs(h - 90f) < 0.5f) return 90f;
        if (MathF.Abs(h + 90f) < 0.5f) return -90f;
        return 0f;
    }

    public static List<PieceGeometry> Lay(IReadOnlyList<PieceDefinition> pieces, float trackWidth)
    {
        var list = new List<PieceGeometry>(pieces.Count);
        var pose = new TrackPose(Vector3.Zero, 0f);
        foreach (var piece in pieces)
        {
            float length, endHeading;
            int segments;
            if (piece.Type == PieceType.Straight)
            {
                length = piece.Length;
                endHeading = pose.Heading;
                segments = Math.Max(1, (int)MathF.Round(length / StraightSpacing, MidpointRounding.AwayFromZero));
            }
            else
            {
                length = piece.Radius * piece.Angle * MathX.Deg2Rad;
                endHeading = pose.Heading + (piece.TurnRight ? piece.Angle : -piece.Angle);
                segments = Math.Max(1, (int)MathF.Round(length / TurnSpacing, MidpointRounding.AwayFromZero));
            }
            var distances = new float[segments + 1];
            for (int i = 0; i <= segments; i++) distances[i] = length * i / segments;
            var start = pose;
            var g = new PieceGeometry
            {
                Piece = piece,
                Start = start,
                // Filled below once At can be asked.
                End = start,
                Length = length,
                LineDistances = distances,
                DirectionAbsolute = piece.Direction ?? DirectionClass(endHeading),
            };
            var end = new TrackPose(g.At(length).Position, endHeading);
            g = new PieceGeometry
            {
                Piece = piece, Start = start, End = end, Length = length, LineDistances = distances,
                DirectionAbsolute = g.DirectionAbsolute,
            };
            list.Add(g);
            pose = end;
        }
        return list;
    }
}

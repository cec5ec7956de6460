namespace Selvor.Engine;

/// <summary>One key of a <see cref="Curve"/>: time, value and the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An authored function from float to float: cubic Hermite segments between keyframes,
/// clamped to the first and last key's value outside their range.
/// </summary>
[PlainData]
public sealed class Curve
{
    private Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line through two points, flat outside them.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth rise and fall: 0 at t0, <paramref name="height"/> at the middle, 0 at t1.</summary>
    public static Curve Arc(float height, float t0 = 0f, float t1 = 1f)
    {
        float mid = (t0 + t1) / 2f;
        float slope = 2f * height / (mid - t0);
        return new Curve(new Keyframe(t0, 0f, slope, slope), new Keyframe(mid, height), new Keyframe(t1, 0f, -slope, -slope));
    }

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

/// <summary>An authored colour ramp over 0..1, linear between its stops.</summary>
[PlainData]
public sealed class Gradient
{
    private (float t, Color c)[] stops;

    public Gradient(params (float t, Color c)[] stops)
    {
        this.stops = stops.OrderBy(s => s.t).ToArray();
    }

    public Color Evaluate(float t)
    {
        if (stops.Length == 0) return Color.White;
        if (t <= stops[0].t) return stops[0].c;
        if (t >= stops[^1].t) return stops[^1].c;
        int i = 0;
        while (i < stops.Length - 2 && t > stops[i + 1].t) i++;
        var (t0, c0) = stops[i];
        var (t1, c1) = stops[i + 1];
        return Color.Lerp(c0, c1, t1 == t0 ? 1f : (t - t0) / (t1 - t0));
    }
}

/// <summary>The runner, the figure it grows and its growth curves, as the runner's builder made them.</summary>
public sealed class AvatarScalerRefs
{
    public required Player Player;
    public required Node Avatar;
    public required Curve SizeCurve, SizeCurveY;
}

/// <summary>Grows the runner's body with the wood it has filled into the gauge.</summary>
public sealed class AvatarScaler : Behaviour
{
    internal Player? player;
    internal Node? avatar;
    internal Curve sizeCurve = Curve.Constant(1f);
    internal Curve sizeCurveY = Curve.Constant(1f);

    /// <summary>Takes the runner, its figure and the growth curves (the runner's builder's designer values).</summary>
    internal void Bind(AvatarScalerRefs r)
    {
        player = r.Player;
        avatar = r.Avatar;
        sizeCurve = r.SizeCurve;
        sizeCurveY = r.SizeCurveY;
    }

    public void UpdateScale()
    {
        var gauge = player?.GameManager?.FillUiSystem;
        if (gauge == null || avatar == null) return;
        float a = gauge.Amount;
        float wide = sizeCurve.Evaluate(a);
        avatar.LocalScale = new Vector3(wide, sizeCurveY.Evaluate(a), wide);
    }
}

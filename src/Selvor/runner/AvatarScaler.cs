/// <summary>Grows the runner's body with the wood it has filled into the gauge.</summary>
public sealed class AvatarScaler : Behaviour
{
    internal Player? player;
    internal Node? avatar;
    internal Curve sizeCurve = Curve.Constant(1f);
    internal Curve sizeCurveY = Curve.Constant(1f);

    public void UpdateScale()
    {
        var gauge = player?.GameManager?.FillUiSystem;
        if (gauge == null || avatar == null) return;
        float a = gauge.Amount;
        float wide = sizeCurve.Evaluate(a);
        avatar.LocalScale = new Vector3(wide, sizeCurveY.Evaluate(a), wide);
    }
}

/// <summary>Where the wood classes reach the runner's side (kept in one place while it lands).</summary>
internal static class WoodLinks
{
    public static FillUiSystem? Gauge(Player? player) => null;
    public static void SubscribeHoles(BridgeSystem bridge) { }
    public static void UnsubscribeHoles(BridgeSystem bridge) { }
}

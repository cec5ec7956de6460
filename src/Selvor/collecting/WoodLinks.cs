/// <summary>Where the wood classes reach the runner's side.</summary>
internal static class WoodLinks
{
    /// <summary>The fill gauge behind the runner's controller, if the scene has one.</summary>
    public static FillUiSystem? Gauge(Player? player)
    {
        if (!player.Alive()) return null;
        var gm = player!.GameManager;
        return gm.Alive() ? gm.FillUiSystem : null;
    }

    public static void SubscribeHoles(BridgeSystem bridge)
    {
        PlayerCollider.ChangeHoleState.Subscribe(bridge.ChangeHoleState);
        PlayerCollider.EnterHoleEnd.Subscribe(bridge.EnterHoleEnd);
    }

    public static void UnsubscribeHoles(BridgeSystem bridge)
    {
        PlayerCollider.ChangeHoleState.Unsubscribe(bridge.ChangeHoleState);
        PlayerCollider.EnterHoleEnd.Unsubscribe(bridge.EnterHoleEnd);
    }
}

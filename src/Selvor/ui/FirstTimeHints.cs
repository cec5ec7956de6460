/// <summary>Where the <see cref="FirstTimeHints"/> write.</summary>
public sealed class FirstTimeHintsRefs
{
    public required GameManager GameManager;
    public required Node Panel;
    public required UiText Text;
}

/// <summary>
/// A short line the first time something new comes up in the player's game: a wall of machines it
/// can pay for, a hole, the meter of the finale. Each is shown once per player (kept in the progress
/// file), for a few seconds, or for the meter while it swings.
/// </summary>
public sealed class FirstTimeHints : Behaviour
{
    internal const string WallHint = "STEER INTO A WALL YOU CAN PAY FOR";
    internal const string HoleHint = "A HOLE TAKES PLANKS FROM YOUR STACK";
    internal const string MeterHint = "TAP TO STOP THE METER";
    private const float ShowSeconds = 3.5f;
    // How far ahead a hole or a wall is told of: about three seconds of running.
    private const float Ahead = 18f;

    private GameManager gameManager = null!;
    private Node panel = null!;
    private UiText text = null!;
    private readonly List<HoleScript> holes = new();
    private float left;

    internal void Bind(FirstTimeHintsRefs r)
    {
        gameManager = r.GameManager;
        panel = r.Panel;
        text = r.Text;
    }

    /// <summary>The hint on screen, or null.</summary>
    internal string? Showing => panel.ActiveSelf ? text.Text : null;

    protected override void Start()
    {
        panel.SetActive(false);
        Objects.FindAll(holes);
    }

    protected override void Update()
    {
        var player = gameManager.Player;
        if (player == null) return;
        if (panel.ActiveSelf)
        {
            if (text.Text == MeterHint)
            {
                if (gameManager.UiManager.AccurracyChoosed) panel.SetActive(false);
                return;
            }
            left -= Time.UnscaledDeltaTime;
            if (left <= 0f) panel.SetActive(false);
            return;
        }
        if (player.pState == PlayState.EndBridge)
        {
            var finale = player.endBridgeSystem;
            if (finale != null && finale.canChooseAccuracy && !gameManager.UiManager.AccurracyChoosed)
                Offer(SaveSystem.hintMeterKey, MeterHint);
            return;
        }
        if (player.pState != PlayState.Run) return;
        if (!FirstTimes.Seen(SaveSystem.hintHoleKey) && HoleAhead(player)) Offer(SaveSystem.hintHoleKey, HoleHint);
        else if (!FirstTimes.Seen(SaveSystem.hintWallKey) && PayableWallAhead(player)) Offer(SaveSystem.hintWallKey, WallHint);
    }

    private void Offer(string key, string hint)
    {
        if (!FirstTimes.Take(key)) return;
        text.Text = hint;
        left = ShowSeconds;
        // The meter's hint sits just above the meter; the others high, clear of the runner.
        var rect = panel.GetComponent<UiRect>();
        if (rect != null)
        {
            float y = hint == MeterHint ? 0.26f : 0.795f;
            rect.AnchorMin = new Vector2(0.5f, y);
            rect.AnchorMax = new Vector2(0.5f, y);
        }
        panel.SetActive(true);
    }

    private bool HoleAhead(Player player)
    {
        for (int i = 0; i < holes.Count; i++)
            if (holes[i].Alive() && holes[i].Node.ActiveInHierarchy && Within(player, holes[i].Node.Position)) return true;
        return false;
    }

    /// <summary>A machine ahead whose cost the gauge covers now.</summary>
    private bool PayableWallAhead(Player player)
    {
        var manager = player.machinesManager;
        var gauge = gameManager.FillUiSystem;
        if (manager == null || gauge == null) return false;
        var machines = manager.AllMachines;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (m.Alive() && m.Node.ActiveInHierarchy && gauge.Amount >= m.Percentage / 100f && Within(player, m.Node.Position)) return true;
        }
        return false;
    }

    private static bool Within(Player player, Vector3 point)
    {
        var f = player.Node.Forward;
        f = new Vector3(f.X, 0f, f.Z);
        if (f.LengthSquared() < 1e-6f) return false;
        f = Vector3.Normalize(f);
        var d = point - player.Node.Position;
        float ahead = Vector3.Dot(d, f);
        float side = MathF.Abs(d.X * f.Z - d.Z * f.X);
        return ahead > 0f && ahead < Ahead && side < 8f;
    }
}

/// <summary>The controller and the text a <see cref="FailureNotice"/> writes.</summary>
public sealed class FailureNoticeRefs
{
    public required GameManager GameManager;
    public required UiText CauseText;
}

/// <summary>
/// Sits on the restart control: when it shows, the failure screen says in a few words what lost
/// the run, beside its title.
/// </summary>
public sealed class FailureNotice : Behaviour
{
    private GameManager gameManager = null!;
    private UiText causeText = null!;

    internal void Bind(FailureNoticeRefs r)
    {
        gameManager = r.GameManager;
        causeText = r.CauseText;
    }

    protected override void OnEnable()
    {
        var player = gameManager.Alive() ? gameManager.Player : null;
        causeText.Text = Words(player != null && player.Alive() ? player.FailCause : FailCause.None);
    }

    /// <summary>What the player reads for a cause; nothing when none was noted.</summary>
    public static string Words(FailCause cause) => cause switch
    {
        FailCause.Water => "FELL INTO THE WATER",
        FailCause.Hole => "FELL INTO A HOLE",
        FailCause.Obstacle => "HIT BY AN OBSTACLE",
        FailCause.Mud => "OUT OF WOOD IN THE MUD",
        FailCause.MachineFallBack => "FELL OFF A WALL",
        _ => "",
    };
}

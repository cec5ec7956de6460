/// <summary>The state tags of the runner's controller (runner.json) the game tells its poses by.</summary>
public static class AnimatorStateTags
{
    public const string Aerial = "Aerial";
    public const string Ledge = "Ledge";
    public const string Landing = "Landing";
    public const string Running = "Running";
    public const string Die = "Die";

    public static readonly string[] All = { Aerial, Ledge, Landing, Running, Die };
}

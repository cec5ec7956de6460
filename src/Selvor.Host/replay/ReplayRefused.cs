namespace Selvor.Host.Replay;

/// <summary>A replay that cannot be played, with the reason in the player's words.</summary>
internal sealed class ReplayRefused : Exception
{
    public ReplayRefused(string message) : base(message) { }
}

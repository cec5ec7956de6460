namespace Vintrak.Managers;

/// <summary>Whether a service manager logs, and the name its log lines carry (left out, one made from its node).</summary>
public sealed class SDKManagerRefs
{
    public required bool VerboseLogging;
    public string? ManagerName;
}

/// <summary>Base of the service managers: an enabled flag and a verbose log with the manager's prefix.</summary>
public abstract class SDKManager : Behaviour
{
    protected bool verboseLogging;
    protected string? managerName;
    private bool _enabled;

    public bool IsEnabled => _enabled;

    public void ToggleEnabled()
    {
        _enabled = !_enabled;
        Log.Write("Enabled is: " + (_enabled ? "True" : "False"));
    }

    public abstract void Init();

    protected void DebugLog(string message)
    {
        if (verboseLogging) Log.Write("[Vintrak/" + managerName + "] " + message);
    }

    /// <summary>Takes the boot scene's designer values.</summary>
    internal void Bind(SDKManagerRefs r)
    {
        verboseLogging = r.VerboseLogging;
        managerName = r.ManagerName;
    }

    protected void DefaultName()
    {
        if (string.IsNullOrEmpty(managerName)) managerName = "Unknown Manager (" + Node.Name + ")";
    }
}

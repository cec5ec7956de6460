/*
 * Turns haptic requests into log lines: each public request builds a message and hands it to the
 * base class's DebugLog, which writes it only while verboseLogging is on. Init names the manager
 * and registers it in the world's Services, where callers reach it through instance. OnDestroy
 * takes that registration back.
 */
using System.Globalization;

namespace Vintrak.Managers;

/// <summary>Accepts haptic requests; there is no vibration on this platform, so each is only logged.</summary>
public sealed class VibrationManager : SDKManager
{
    public enum ImpactType { Rigid = 0, Soft = 1, Light = 2, Medium = 3, Heavy = 4 }

    /// <summary>The current world's manager; set when it starts, cleared when it is destroyed.</summary>
    public static VibrationManager? instance
    {
        // Gives null when no world is current, so callers must allow for null.
        get => World.CurrentOrNull?.Services.Get<VibrationManager>();
        private set => World.Current.Services.Set(value);
    }

    public override void Init()
    {
        // Runs before the first DebugLog, whose prefix would otherwise be blank for a manager
        // bound without a name.
        DefaultName();
        DebugLog("Initializing...");
        instance = this;
        Objects.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        // Another manager may have registered since; its entry must survive this one's end.
        if (instance == this) instance = null;
    }

    public void Impact(ImpactType impactType)
    {
        switch (impactType)
        {
            case ImpactType.Rigid: DebugLog("Rigid impact"); break;
            case ImpactType.Soft: DebugLog("Soft impact"); break;
            case ImpactType.Light: DebugLog("Light impact"); break;
            case ImpactType.Medium: DebugLog("Medium impact"); break;
            case ImpactType.Heavy: DebugLog("Heavy impact"); break;
        }
    }

    public void CustomImpact(float intensity, float sharpness) =>
        DebugLog("Custom impact - intensity: " + F(intensity) + " sharpness: " + F(sharpness));

    public void ContinuousVibration(float intensity, float sharpness, float duration) =>
        DebugLog("Continuous vibration - intensity: " + F(intensity) + " sharpness: " + F(sharpness) + " duration: " + F(duration));

    public void Selection() => DebugLog("Selection");
    public void Success() => DebugLog("Success pattern");
    public void Warning() => DebugLog("Warning pattern");
    public void Failure() => DebugLog("Fail pattern");
    public void Explosion() => DebugLog("Explosion effect");

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the system's language: 0.5f logs as
    /// "0.5", not "0,5".
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

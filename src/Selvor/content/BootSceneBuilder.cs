using Vintrak.Initializer;
using Vintrak.Managers;

namespace Selvor.Content;

/// <summary>The boot scene: the service managers (verbose logging on) and the initializer that loads the gameplay scene.</summary>
public static class BootSceneBuilder
{
    public static void Build()
    {
        // The managers move to the top level when they are initialised, so they survive the load of the game.
        var root = new Node("Boot");
        var services = new Node("Services");
        services.SetParent(root, false);

        var analyticsNode = new Node("AnalyticsManager");
        analyticsNode.SetParent(services, false);
        var analytics = analyticsNode.AddComponent<AnalyticsManager>();
        analytics.Bind(new SDKManagerRefs { VerboseLogging = true, ManagerName = "AnalyticsManager" });

        var vibrationNode = new Node("VibrationManager");
        vibrationNode.SetParent(services, false);
        var vibration = vibrationNode.AddComponent<VibrationManager>();
        vibration.Bind(new SDKManagerRefs { VerboseLogging = true, ManagerName = "VibrationManager" });

        var initNode = new Node("Initialize");
        initNode.SetParent(root, false);
        initNode.AddComponent<Initialize>().Bind(new InitializeRefs { Managers = new SDKManager[] { analytics, vibration } });

        Objects.Spawn(root);
    }
}

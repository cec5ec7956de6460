namespace Selvor.Content;

/// <summary>The boot scene: the service managers and the initializer that loads the gameplay scene.</summary>
public static class BootSceneBuilder
{
    public static void Build()
    {
        // Filled in with the services.
    }
}

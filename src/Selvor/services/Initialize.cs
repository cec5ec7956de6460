using Vintrak.Managers;

namespace Vintrak.Initializer;

/// <summary>The service managers the boot scene starts, in order.</summary>
public sealed class InitializeRefs
{
    public required SDKManager[] Managers;
}

/// <summary>The boot scene's start-up: frame rate, the service managers, then the gameplay scene.</summary>
public sealed class Initialize : Behaviour
{
    private SDKManager[] managers = Array.Empty<SDKManager>();

    /// <summary>Takes the managers to initialise, in order (the boot scene builder's designer values).</summary>
    internal void Bind(InitializeRefs r) => managers = r.Managers;

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        foreach (var m in managers) m.Init();
        StartSequence(LoadGame());
    }

    private IEnumerator LoadGame()
    {
        yield return Wait.Seconds(0.1f);
        Scenes.Load(SceneNames.Gameplay);
    }
}

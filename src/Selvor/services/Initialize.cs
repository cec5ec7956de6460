using Vintrak.Managers;

namespace Vintrak.Initializer;

/// <summary>The boot scene's start-up: frame rate, the service managers, then the gameplay scene.</summary>
public sealed class Initialize : Behaviour
{
    private SDKManager[] managers = Array.Empty<SDKManager>();

    internal void SetManagers(params SDKManager[] list) => managers = list;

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

using System.Globalization;

namespace Selvor.Content;

/// <summary>The game's state in one line, for the host's summary and the bot.</summary>
public static class RunSummary
{
    /// <summary>"level=L state=STATE stage=I/N woods=K gauge=G axes=A hits=H mud=M machines=C/M completed=N failed=F score=S" (machines of this level crossed of those climbed), or empty when there is no runner.</summary>
    public static string Describe(World world)
    {
        var players = world.FindAll<Player>();
        if (players.Count == 0)
            return world.Scenes.ActiveName == PrototypeSceneBuilder.SceneName ? Prototype.PlaygroundCounts.Of(world).Describe() : "";
        var player = players[0];
        var inv = CultureInfo.InvariantCulture;
        int level = world.Store.GetInt(SaveSystem.levelKey, 0) + 1;
        int stageCount = player.stages?.Count ?? 0;
        var line = "level=" + level.ToString(inv) + " state=" + player.pState + " stage=" + player.activeStage.ToString(inv) + "/" + stageCount.ToString(inv);
        int woods = player.itemCollector != null ? player.itemCollector.TotalWoods : 0;
        var gauge = player.gameManager?.fillUiSystem;
        float amount = gauge != null ? gauge.Amount : 0f;
        line += " woods=" + woods.ToString(inv) + " gauge=" + amount.ToString("0.00", inv) + " axes=" + world.Store.GetInt(SaveSystem.axeKey, 0).ToString(inv);
        var obstacles = player.obstacleSystem;
        line += " hits=" + (obstacles != null ? obstacles.Hits : 0).ToString(inv) + " mud=" + (obstacles != null ? obstacles.MudContacts : 0).ToString(inv);
        var machines = player.machinesManager;
        line += " machines=" + (machines != null ? machines.MachinesCrossed : 0).ToString(inv) + "/" + (machines != null ? machines.MachinesMet : 0).ToString(inv);
        var run = RunRecord.Of(world);
        line += " completed=" + run.Completed.ToString(inv) + " failed=" + run.Failed.ToString(inv) + " score=" + run.LastScore.ToString(inv);
        return line;
    }
}

using System.Globalization;

namespace Selvor.Content;

/// <summary>
/// A fingerprint of the state that matters for a run: the frame, the stored progress, the runner's
/// pose (exact float bits: the same input must give the same numbers, not nearly the same), its
/// state and stage, the stack, the gauge, the hazard and machine counters, and the run's tally. Two
/// runs of the same input share it frame by frame; a replay proves itself by it.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>FNV-1a over a fixed list of the world's values.</summary>
    public static ulong Of(World world)
    {
        ulong h = Offset;
        void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= Prime;
            }
        }
        void AddFloat(float f) => Add(BitConverter.SingleToInt32Bits(f));

        var store = world.Store;
        Add(world.FrameCount);
        Add(store.GetInt(SaveSystem.levelKey, 0));
        Add(store.GetInt(SaveSystem.axeKey, 0));
        Add(store.GetInt(SaveSystem.powerKey, 0));
        Add(store.GetInt(SaveSystem.extraScoreKey, 0));
        var run = RunRecord.Of(world);
        Add(run.Completed);
        Add(run.Failed);
        Add(run.LastScore);
        Add((long)run.LastFailCause);

        var players = world.FindAll<Player>();
        if (players.Count == 0) return h;
        var player = players[0];
        var node = player.Node;
        var p = node.Position;
        var q = node.Rotation;
        AddFloat(p.X); AddFloat(p.Y); AddFloat(p.Z);
        AddFloat(q.X); AddFloat(q.Y); AddFloat(q.Z); AddFloat(q.W);
        Add((long)player.pState);
        Add(player.activeStage);
        Add(player.itemCollector != null ? player.itemCollector.TotalWoods : 0);
        var gauge = player.gameManager?.fillUiSystem;
        AddFloat(gauge != null ? gauge.Amount : 0f);
        var obstacles = player.obstacleSystem;
        Add(obstacles != null ? obstacles.Hits : 0);
        Add(obstacles != null ? obstacles.MudContacts : 0);
        var machines = player.machinesManager;
        Add(machines != null ? machines.MachinesCrossed : 0);
        Add(machines != null ? machines.MachinesMet : 0);
        return h;
    }

    /// <summary>The hash as the summary line writes it: 16 hex digits.</summary>
    public static string Text(World world) => Of(world).ToString("x16", CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace Prototype;

/// <summary>What the playground is doing, counted from the scene: for its status line and the host's summary.</summary>
public readonly record struct PlaygroundCounts(int Creatures, int Flung, int Released, int SpawnersArmed, int LeftToRelease)
{
    // Counted every frame by the status line: the world keeps the lists rather than making them anew.
    private sealed class Lists
    {
        public readonly List<chicken> Creatures = new();
        public readonly List<setpiece> Spawners = new();
    }

    public static PlaygroundCounts Of(World world)
    {
        int creatures = 0, flung = 0, released = 0, armed = 0, left = 0;
        var lists = world.Services.GetOrAdd<Lists>();
        var cs = lists.Creatures;
        var ss = lists.Spawners;
        world.FindAll(cs);
        world.FindAll(ss);
        foreach (var c in cs)
        {
            creatures++;
            if (c.Shooted) flung++;
            if (c.Spawned) released++;
        }
        cs.Clear();
        foreach (var s in ss)
        {
            if (!s.Actived) armed++;
            left += Math.Max(0, s.Count);
        }
        ss.Clear();
        return new PlaygroundCounts(creatures, flung, released, armed, left);
    }

    /// <summary>"creatures=N flung=K released=R spawners_armed=A to_release=L".</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        return "creatures=" + Creatures.ToString(inv) + " flung=" + Flung.ToString(inv) + " released=" + Released.ToString(inv)
            + " spawners_armed=" + SpawnersArmed.ToString(inv) + " to_release=" + LeftToRelease.ToString(inv);
    }
}

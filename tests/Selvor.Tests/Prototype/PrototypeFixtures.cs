/*
 * Builds the small scenes that the creature and spawner tests share. Each helper makes a node,
 * finishes its setup and only then spawns it, so a test world must exist first; Released
 * afterwards counts the creatures that spawners let out.
 */
using Prototype;
using Selvor.Content;

namespace Selvor.Tests.Prototype;

/// <summary>Small scenes for the prototype pieces: flat ground with its top at y = 0, a player, creatures, volumes.</summary>
internal static class PrototypeFixtures
{
    public static void Ground()
    {
        // A box one unit high centred at -0.5 has its top at exactly 0.
        var n = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        n.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Objects.Spawn(n);
    }

    public static Node Player(Vector3 at)
    {
        // A bare node with a tag and no components: it has no body or behaviour, so it stays where
        // a test puts it.
        var n = new Node("Player") { Tag = "Player", Position = at };
        Objects.Spawn(n);
        return n;
    }

    /// <summary>The playground's creature, placed in the scene.</summary>
    public static chicken Chicken(Vector3 at)
    {
        var n = PrototypeSceneBuilder.BuildChicken("Chicken");
        n.Position = at;
        Objects.Spawn(n);
        return n.GetComponent<chicken>()!;
    }

    /// <summary>A tagged trigger volume.</summary>
    public static Node Volume(string tag, Vector3 centre, Vector3 size)
    {
        var n = new Node(tag) { Tag = tag, Position = centre };
        var c = n.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        Objects.Spawn(n);
        return n;
    }

    public static setpiece Spawner(Vector3 at)
    {
        var n = new Node("Spawner") { Position = at };
        var s = n.AddComponent<setpiece>();
        // The sample serves as a template and is not spawned itself.
        s.sample = PrototypeSceneBuilder.BuildChicken("Released").GetComponent<chicken>();
        Objects.Spawn(n);
        return s;
    }

    /// <summary>
    /// Counts only creatures marked as spawned, so those a test placed with Chicken are left out.
    /// </summary>
    public static int Released(World world) => world.FindAll<chicken>().Count(c => c.Spawned);
}

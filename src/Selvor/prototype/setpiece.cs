#pragma warning disable CS8981 // the designers' lower-case names are the names the scenes use

namespace Prototype;

/// <summary>
/// A spawner: when the player first comes within <see cref="range"/>, it releases <see cref="count"/>
/// copies of its creature template, one every <see cref="delay"/> seconds. It stays spent until reset.
/// </summary>
public sealed class setpiece : Behaviour
{
    internal const int BatchSize = 10;

    internal chicken? sample;
    internal float delay = 0.5f;
    internal bool actived;
    internal Node? target;
    internal float range = 8f;
    internal int count = BatchSize;

    public bool Actived => actived;
    public int Count => count;
    public float Range => range;

    protected override void Start()
    {
        target = Objects.FindWithTag(NodeTags.Player);
    }

    protected override void Update()
    {
        if (actived || !target.Alive()) return;
        if (Vector3.Distance(target!.Position, Node.Position) < range)
        {
            actived = true;
            StartSequence(Active());
        }
    }

    private IEnumerator Active()
    {
        count -= 1;
        if (sample.Alive())
        {
            var copy = Instantiate(sample!.Node, Node.Position, Node.Rotation);
            copy.GetComponent<chicken>()?.SetSpawned();
        }
        yield return Wait.Seconds(delay);
        if (count > 0) StartSequence(Active());
    }

    /// <summary>Re-arms for a full batch; a release still under way stops, so nothing comes out until the player is back in range.</summary>
    public void ResetMe()
    {
        StopAllSequences();
        count = BatchSize;
        actived = false;
    }
}

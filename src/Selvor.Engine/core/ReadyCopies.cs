namespace Selvor.Engine;

/// <summary>
/// Copies of one template made ahead, while a level is built, and placed later in the order they
/// were made, each once: placing one does what <see cref="Objects.Instantiate(Node, Vector3, Quaternion, Node?)"/>
/// at the top level does, without making anything. The copies wait outside the scene, so until
/// placed they run no steps and nobody finds them; they join the scene (creation order, top-level
/// order) only when placed, as a fresh copy would. Once they run out a fresh copy is made.
/// </summary>
public sealed class ReadyCopies
{
    private readonly Node template;
    private readonly Queue<Node> ready = new();

    public ReadyCopies(Node template) => this.template = template;

    /// <summary>How many copies wait to be placed.</summary>
    public int Ready => ready.Count;

    /// <summary>Makes <paramref name="count"/> more copies now.</summary>
    public void Prepare(int count)
    {
        if (count <= 0) return;
        ready.EnsureCapacity(ready.Count + count);
        for (int i = 0; i < count; i++)
        {
            var copy = Copier.Copy(template);
            // The poses of its parts are first read once it is placed: the lists that note them are made now.
            ReserveReadChildren(copy);
            ready.Enqueue(copy);
        }
    }

    /// <summary>The next copy, in the scene at the top level at this world pose.</summary>
    public Node Place(Vector3 position, Quaternion rotation)
    {
        if (!ready.TryDequeue(out var copy)) return Objects.Instantiate(template, position, rotation);
        copy.Position = position;
        copy.Rotation = rotation;
        return Objects.Spawn(copy);
    }

    private static void ReserveReadChildren(Node n)
    {
        if (n.ChildCount == 0) return;
        n.ReserveChildren(n.ChildCount);
        for (int i = 0; i < n.ChildCount; i++) ReserveReadChildren(n.GetChild(i));
    }
}

namespace Selvor.Engine;

public enum Space { Self = 0, World = 1 }

/// <summary>
/// A place in the scene: name, tag, layer, active flag, parent and children, a local pose and
/// the components that live on it. A node built with <c>new Node(..)</c> is detached (a template or
/// a piece of content under construction); it joins the running scene through
/// <see cref="Objects.Spawn"/>, <see cref="Objects.Instantiate(Node, Node?)"/> or by being parented
/// under a node that is already in the scene.
/// </summary>
public sealed class Node
{
    // Most of a level's nodes are leaves and many carry nothing: they share these empty lists
    // (never added to) until their first child or component.
    private static readonly List<Node> NoChildren = new(0);
    private static readonly List<Component> NoComponents = new(0);
    private List<Node> children = NoChildren;
    private List<Component> components = NoComponents;
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private byte layer; // 0..31: a byte keeps the node, of which a long level has tens of thousands, a size class smaller

    // Cached world pose; when a node is dirty so is its whole subtree.
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    // Children whose world pose was worked out since this node last moved: only they need telling
    // when it moves again (a runner's stack of 2,000 anchors, mostly unread, costs nothing).
    private List<Node>? cleanChildren;
    // Whose list of clean children holds this node (stale once it has moved to another parent).
    private Node? listedClean;

    internal World? world;
    // Colliders of this node the physics world holds: it hears when the node's world pose changes,
    // so a level's thousands of fixed volumes are not looked at every step.
    internal int physicsVolumes;
    internal int rootIndex = -1;          // slot in the world's top-level list, -1 when not at the top
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool surviveLoads;

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer == value) return;
            layer = (byte)value;
            world?.Physics.LayerChanged(this);
        }
    }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;

    /// <summary>Makes room for <paramref name="count"/> children now, so adopting them (and working out their pose) later makes no garbage.</summary>
    public void ReserveChildren(int count)
    {
        if (children == NoChildren) children = new List<Node>(count);
        if (children.Capacity < count) children.Capacity = count;
        // The children whose world pose was read are listed too, once read.
        cleanChildren ??= new List<Node>(count);
        if (cleanChildren.Capacity < count) cleanChildren.Capacity = count;
    }
    public int ChildCount => children.Count;
    public Node GetChild(int i) => children[i];
    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    /// <summary>True while the node is part of the running scene.</summary>
    public bool InScene => world != null && !destroyed;

    /// <summary>False once the node has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf) return false;
            return true;
        }
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    // ---------------------------------------------------------------- pose

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            parent.UpdateWorld();
            var rel = Vector3.Transform(value - parent.worldPosition, Quaternion.Inverse(parent.worldRotation));
            LocalPosition = SafeDivide(rel, parent.worldScale);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parent == null) { LocalRotation = value; return; }
            parent.UpdateWorld();
            LocalRotation = Quaternion.Inverse(parent.worldRotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (the product of local scales up the chain).</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return worldScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        return SafeDivide(Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)), worldScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Node target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>World pose as a matrix (scale, rotation, translation) for drawing.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (physicsVolumes > 0) world?.Physics.VolumesMoved(this);
        MarkCleanChildrenDirty();
    }

    // A dirty node's children are all dirty, so only those cleaned since the last time can be clean.
    private void MarkCleanChildrenDirty()
    {
        var clean = cleanChildren;
        if (clean == null || clean.Count == 0) return;
        for (int i = 0; i < clean.Count; i++)
        {
            var c = clean[i];
            if (c.listedClean != this) continue;
            c.listedClean = null;
            c.MarkDirty();
        }
        clean.Clear();
    }

    // A child's world pose from its parent's: the one formula, for kept and passing reads alike.
    private void Compose(Vector3 parentPosition, Quaternion parentRotation, Vector3 parentScale,
        out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = parentPosition + Vector3.Transform(localPosition * parentScale, parentRotation);
        rotation = Quaternion.Normalize(parentRotation * localRotation);
        scale = parentScale * localScale;
    }

    /// <summary>
    /// The world pose of a node about to leave its parent. A parent not read since it last moved is
    /// worked out without being kept: nobody asks where a stack's emptied anchor is, and one that
    /// was never read costs nothing when its holder moves again.
    /// </summary>
    private void WorldPoseLeaving(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var p = parent;
        if (p == null || !p.worldDirty)
        {
            UpdateWorld();
            position = worldPosition;
            rotation = worldRotation;
            scale = worldScale;
            return;
        }
        Vector3 pp = p.localPosition, ps = p.localScale;
        Quaternion pr = p.localRotation;
        if (p.parent != null)
        {
            p.parent.UpdateWorld();
            p.Compose(p.parent.worldPosition, p.parent.worldRotation, p.parent.worldScale, out pp, out pr, out ps);
        }
        // Below a parent not worked out, the node is not worked out either.
        Compose(pp, pr, ps, out position, out rotation, out scale);
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            Compose(parent.worldPosition, parent.worldRotation, parent.worldScale, out worldPosition, out worldRotation, out worldScale);
            if (listedClean != parent)
            {
                // Room for every child from the first: a stage's markers are read one by one as the runner nears them.
                (parent.cleanChildren ??= new List<Node>(parent.children.Count)).Add(this);
                listedClean = parent;
            }
        }
        worldDirty = false;
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> (null: top level). With
    /// <paramref name="keepWorldPose"/> the world pose stays; otherwise the local pose stays.
    /// A detached node parented into the scene joins it.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var n = newParent; n != null; n = n.parent)
            if (n == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant");
        if (destroyed) return;

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) WorldPoseLeaving(out pos, out rot, out scale);
        bool wasActive = ActiveInHierarchy;

        world?.HierarchyChanged();
        parent?.children.Remove(this);
        // Its entry in the old parent's list of clean children no longer stands for it.
        listedClean = null;
        parent = newParent;
        newParent?.AddChildToLists(this);
        if (newParent == null && world != null) world.AddRoot(this);
        else world?.RemoveRoot(this);
        MarkDirtyForce();
        world?.Physics.Reparented(this);

        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = SafeDivide(scale, ps);
        }

        if (world == null && newParent?.world != null && !newParent.destroyed)
        {
            newParent.world.SpawnSubtree(this);
        }
        else if (world != null)
        {
            bool nowActive = ActiveInHierarchy;
            if (wasActive != nowActive) world.ActiveChanged(this, nowActive);
        }
    }

    // Physics hears of the node itself through the reparenting; of its subtree through the children.
    private void MarkDirtyForce()
    {
        worldDirty = true;
        MarkCleanChildrenDirty();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        bool after = ActiveInHierarchy;
        if (world != null && before != after) world.ActiveChanged(this, after);
    }

    /// <summary>A direct child by name, or a path of child names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            for (int i = 0; i < node.children.Count; i++)
                if (node.children[i].Name == part) { next = node.children[i]; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first node of this subtree (this one included) with the given name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = children[i].FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>Visits this node and its descendants, depth first, parents before children.</summary>
    public void Visit(Action<Node> visitor)
    {
        visitor(this);
        for (int i = 0; i < children.Count; i++) children[i].Visit(visitor);
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Puts a component made ahead (with <c>new</c>, never on a node) on this node: it joins exactly as
    /// one made by <see cref="AddComponent{T}()"/> now would, so a game can make what a burst of play
    /// needs while a level is built rather than in the frame that needs it.
    /// </summary>
    public T AddComponent<T>(T made) where T : Component
    {
        if (made.node is not null) throw new InvalidOperationException($"{made.GetType().Name} is already on node '{made.node.Name}'");
        AttachComponent(made);
        return made;
    }

    internal void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed node '{Name}'");
        c.node = this;
        OwnComponents().Add(c);
        world?.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    // The copier attaches components before the node joins the scene.
    internal void AttachComponentRaw(Component c) => OwnComponents().Add(c);

    private List<Node> OwnChildren() => children == NoChildren ? children = new List<Node>() : children;

    private List<Component> OwnComponents() => components == NoComponents ? components = new List<Component>() : components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this node or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!includeInactive && !c.activeSelf) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same, added to <paramref name="into"/> (not cleared), for callers that search every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(into, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Used by the copier and the world; children are appended in order.
    internal void AdoptChildRaw(Node child)
    {
        child.parent = this;
        AddChildToLists(child);
    }

    // The list of clean children keeps room for every child, so reading their poses later makes no garbage.
    private void AddChildToLists(Node child)
    {
        OwnChildren().Add(child);
        cleanChildren?.EnsureCapacity(children.Count);
    }

    internal void RemoveChildRaw(Node child) => children.Remove(child);
    internal void ClearParentRaw() => parent = null;
    internal void SetActiveRaw(bool value) => activeSelf = value;
    internal void SetLayerRaw(int value) => layer = (byte)value;

    public override string ToString() => Name;
}

/*
 * Checks what a copy made by Objects.Instantiate shares with its template, what it owns, and when
 * destruction takes hold. Each test opens a TestWorld, builds a few nodes with components, copies
 * or destroys them, and compares both sides afterwards. References into the copied tree must lead
 * to the copy's own counterparts, while references out of it stay as they were. A template built
 * with new Node stays out of the scene, so lifecycle lines found in a journal come from its
 * copies. Linker carries the reference fields under test, Counter counts calls, and Noter writes
 * its steps to a Journal that the copies share.
 */
namespace Selvor.Tests.Engine;

public class CopyAndDestroyTests
{
    /// <summary>
    /// The PlainData mark gives a copy its own Tuning, and references inside it are redirected too:
    /// the first test finds Marker on the copied child. Journal further down has no such mark and
    /// stays one shared object.
    /// </summary>
    [PlainData]
    private sealed class Tuning
    {
        public float Speed;
        public Node? Marker;
        public List<float> Steps = new();
    }

    /// <summary>
    /// The fields cover separate rules of copying: inner and sibling are redirected, outer is kept,
    /// nodes and linkers become new collections whose elements follow those same rules, and tuning
    /// and curve become new objects with equal content.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public Node? inner;
        public Node? outer;
        public Linker? sibling;
        public List<Node> nodes = new();
        public Linker[] linkers = Array.Empty<Linker>();
        public Tuning tuning = new();
        public Curve curve = Curve.Linear(0, 0, 1, 1);
        public int[] numbers = { 1, 2 };
    }

    [Fact]
    public void A_copy_redirects_inner_references_keeps_outer_ones_and_owns_its_data()
    {
        using var w = new TestWorld();
        var outside = Objects.NewNode("Outside");
        var template = new Node("Template");
        var child = new Node("Child");
        child.SetParent(template, false);
        var root = template.AddComponent<Linker>();
        var childLinker = child.AddComponent<Linker>();
        root.inner = child;
        root.outer = outside;
        root.sibling = childLinker;
        // One element lies inside the template and one outside, so the copy's list must hold the
        // copied child and then the same outside node, in that order.
        root.nodes = new List<Node> { child, outside };
        // The array also holds root itself, so a component must be mapped to its own copy as well:
        // the result reads c.sibling, then c.
        root.linkers = new[] { childLinker, root };
        root.tuning = new Tuning { Speed = 2f, Marker = child, Steps = { 1f } };

        var copy = Objects.Instantiate(template);
        var c = copy.GetComponent<Linker>()!;
        var copyChild = copy.Find("Child")!;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, c.inner);
        Assert.Same(outside, c.outer);
        Assert.Same(copyChild.GetComponent<Linker>(), c.sibling);
        Assert.Equal(new[] { copyChild, outside }, c.nodes);
        Assert.NotSame(root.nodes, c.nodes);
        Assert.Equal(new[] { c.sibling, c }, c.linkers);
        Assert.NotSame(root.tuning, c.tuning);
        Assert.Same(copyChild, c.tuning.Marker);
        Assert.Equal(2f, c.tuning.Speed);

        // Changing the copy's data leaves the template alone.
        c.tuning.Speed = 9f;
        c.tuning.Steps.Add(5f);
        // An int has no identity to compare, so writing through the copy shows whether the array
        // is shared: the template must still read 1.
        c.numbers[0] = 42;
        Assert.Equal(2f, root.tuning.Speed);
        Assert.Single(root.tuning.Steps);
        Assert.Equal(1, root.numbers[0]);
        Assert.NotSame(root.curve, c.curve);
        Assert.Equal(0.5f, c.curve.Evaluate(0.5f), 4);
        // Copying must not pull the template into the scene as a side effect.
        Assert.False(template.InScene);
    }

    private sealed class Counter : Behaviour
    {
        public int clicks;
        public void Click() => clicks++;
    }

    [Fact]
    public void A_button_bound_inside_the_template_clicks_the_copy_and_one_bound_outside_keeps_its_target()
    {
        using var w = new TestWorld();
        var outside = w.Add<Counter>("Outside");
        var template = new Node("Panel");
        var own = template.AddComponent<Counter>();
        var button = template.AddComponent<UiButton>();
        // OnClick ends up with two targets, and a copy has to treat them one by one: the call on
        // own moves to the copied Counter, the call on outside stays. One Invoke on the copy
        // therefore gives 0 for own, 1 for the copy and 1 for outside.
        button.OnClick = own.Click;
        button.OnClick += outside.Click;

        var copy = Objects.Instantiate(template);
        copy.GetComponent<UiButton>()!.OnClick!.Invoke();
        Assert.Equal((0, 1, 1), (own.clicks, copy.GetComponent<Counter>()!.clicks, outside.clicks));
    }

    // Copies own their lists, so copies report into a journal object they keep sharing.
    private sealed class Journal { public readonly List<string> Lines = new(); }

    private sealed class Noter : Behaviour
    {
        /// <summary>
        /// Has to be set before the node enters the scene, because Awake already uses it. A copy
        /// meets this only because its fields are filled in before its steps run.
        /// </summary>
        public Journal journal = null!;
        protected override void Awake() => journal.Lines.Add(Name + ":Awake");
        protected override void OnEnable() => journal.Lines.Add(Name + ":OnEnable");
    }

    [Fact]
    public void A_copy_gets_its_creation_and_enable_steps_at_once_and_keeps_flags_and_pose()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var template = new Node("T") { LocalPosition = new(1, 0, 0), Tag = "Obstacle" };
        template.Layer = 7;
        template.AddComponent<Noter>().journal = journal;
        var off = new Node("Off");
        off.SetParent(template, false);
        off.AddComponent<Noter>().journal = journal;
        // Switched off itself, so its copy gets the creation step but no enable step; that is why
        // the expected lines hold two Awakes and one OnEnable.
        off.SetActive(false);

        var parent = Objects.NewNode("Parent");
        parent.Position = new(10, 0, 0);
        // The template's local position is kept under the new parent: 10 + 1 gives x = 11.
        var copy = Objects.Instantiate(template, parent);
        Assert.Equal(new[] { "T:Awake", "Off:Awake", "T:OnEnable" }, journal.Lines);
        Assert.Equal(new Vector3(11, 0, 0), copy.Position);
        Assert.Equal("Obstacle", copy.Tag);
        Assert.Equal(7, copy.Layer);
        Assert.False(copy.Find("Off")!.ActiveSelf);

        // With a pose given, it replaces the template's own position instead of adding to it, so x
        // is 0 and not 1.
        var placed = Objects.Instantiate(template, new Vector3(0, 5, 0), MathX.Yaw(90));
        Assert.Equal(new Vector3(0, 5, 0), placed.Position);
        Assert.True(MathX.Angle(MathX.Yaw(90), placed.Rotation) < 0.01f);
    }

    [Fact]
    public void Copies_made_ahead_join_the_scene_only_when_placed_in_the_order_made_each_once()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var template = new Node("A");
        template.AddComponent<Noter>().journal = journal;
        var ready = new ReadyCopies(template);
        ready.Prepare(1);
        // A copy keeps the name the template had when it was made, so the rename tells the copies
        // apart and shows that the oldest is handed out first.
        template.Name = "B";
        ready.Prepare(1);
        // Until it is placed, a prepared copy has run no step and cannot be found by FindAll.
        Assert.Empty(journal.Lines);
        Assert.Empty(Objects.FindAll<Noter>());

        var first = ready.Place(new Vector3(0, 5, 0), MathX.Yaw(90));
        // A line starting with B here would mean that placing one copy had woken another.
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, journal.Lines);
        Assert.Equal(new Vector3(0, 5, 0), first.Position);
        Assert.True(MathX.Angle(MathX.Yaw(90), first.Rotation) < 0.01f);
        var second = ready.Place(Vector3.Zero, Quaternion.Identity);
        // Out of ready copies: a fresh one, as Instantiate would make.
        var third = ready.Place(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "A", "B", "B" }, new[] { first, second, third }.Select(n => n.Name));
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.All(new[] { first, second, third }, n => Assert.True(n.InScene && n.Parent == null));
        Assert.Equal(0, ready.Ready);
    }

    [Fact]
    public void A_copy_of_nodes_without_components_keeps_names_flags_children_and_pose()
    {
        using var w = new TestWorld();
        var marker = new Node("Marker") { LocalPosition = new(1, 0, 0), LocalScale = new(3, 3, 3), Tag = "Ledge" };
        marker.Layer = 4;
        var inner = new Node("Inner") { LocalPosition = new(0, 2, 0) };
        // With false the local position stays as set, so it is read in the parent's scaled space
        // from now on.
        inner.SetParent(marker, false);
        inner.SetActive(false);

        var copy = Objects.Instantiate(marker, new Vector3(0, 0, 9), Quaternion.Identity);

        Assert.Equal(("Marker", "Ledge", 4), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(3, 3, 3), copy.LocalScale);
        var innerCopy = Assert.Single(copy.Children);
        Assert.NotSame(inner, innerCopy);
        Assert.Equal("Inner", innerCopy.Name);
        Assert.False(innerCopy.ActiveSelf);
        Assert.True(innerCopy.InScene);
        // The marker's scale of 3 stretches inner's local height of 2 to 6, and z = 9 comes from
        // the pose given to Instantiate.
        Assert.Equal(new Vector3(0, 6, 9), innerCopy.Position);
        Assert.Same(marker, inner.Parent);
    }

    [Fact]
    public void A_copy_of_a_nested_node_under_a_new_parent_keeps_the_template_local_pose()
    {
        using var w = new TestWorld();
        var holder = Objects.NewNode("Holder");
        holder.Position = new Vector3(0, 0, 50);
        var piece = new Node("Piece") { LocalPosition = new(1, 2, 0), LocalScale = new(2, 2, 2) };
        piece.SetParent(holder, false);
        var parent = Objects.NewNode("Parent");
        parent.Position = new Vector3(10, 0, 0);

        var copy = Objects.Instantiate(piece, parent);
        // Holder's z of 50 plays no part: the local pose is carried over and then read under
        // Parent, so x becomes 10 + 1 = 11.
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 0), copy.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.LocalScale);

        // Without a parent the copy stands where the original stands.
        Assert.Equal(piece.Position, Objects.Instantiate(piece).Position);
    }

    [Fact]
    public void Own_materials_are_never_shared_between_renderers_or_copies()
    {
        using var w = new TestWorld();
        var shared = new Material("Wood", Color.White);
        var a = new Node("A").AddComponent<MeshRenderer>();
        var b = new Node("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives the renderer a material of its own on first use, so the red lands
        // there and neither the shared one nor b sees it.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.Material);
        Assert.Same(a.Material, a.Material); // made once

        // The copy starts from a's red but must have a separate material, or the alpha set below
        // would change a as well.
        var copy = Objects.Instantiate(a.Node).GetComponent<MeshRenderer>()!;
        Assert.NotSame(a.Material, copy.Material);
        Assert.Equal(Color.Red, copy.Material.Color);
        copy.Material.SetFloat("_set_alpha", 0.5f);
        Assert.Equal(1f, a.Material.Opacity);
        Assert.True(copy.Material.IsTransparent);

        // Nothing has read b.Material, so b still draws with the shared one and its copy goes on
        // sharing it.
        var copyOfShared = Objects.Instantiate(b.Node).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copyOfShared.SharedMaterial);
    }

    [Fact]
    public void A_material_readied_ahead_becomes_the_renderers_own_and_a_copy_readies_its_own()
    {
        using var w = new TestWorld();
        var shared = new Material("Glass", Color.White, ShaderKind.LitTransparent);
        var a = new Node("A").AddComponent<MeshRenderer>();
        a.ReadyOwnMaterial(shared);
        // Copied while a's material is readied but not yet in use, so this covers the readied
        // state being carried over to a copy without sharing the object.
        var copy = Objects.Instantiate(a.Node).GetComponent<MeshRenderer>()!;

        var own = a.UseReadyMaterial(shared);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(own, a.Material); // its own already: no further copy
        own.SetFloat("_set_alpha", 0.25f);
        Assert.Equal(1f, shared.Opacity);

        var copyOwn = copy.UseReadyMaterial(shared);
        Assert.NotSame(own, copyOwn);
        Assert.NotSame(shared, copyOwn);
        // a's own material is at 0.25 by now; an opacity of 1 shows the copy's was not made from
        // it.
        Assert.Equal(1f, copyOwn.Opacity);

        // With nothing readied, the switch copies the shared one there and then.
        var late = new Node("B").AddComponent<MeshRenderer>().UseReadyMaterial(shared);
        Assert.NotSame(shared, late);
        Assert.Equal(ShaderKind.LitTransparent, late.Kind);
    }

    [Fact]
    public void Delayed_destruction_takes_the_subtree_after_scaled_seconds_disabling_before_destroying()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var top = new Node("Top");
        top.AddComponent<Recorder>().Journal = journal;
        var child = new Node("Kid");
        child.SetParent(top, false);
        var kid = child.AddComponent<Recorder>();
        kid.Journal = journal;
        w.Spawn(top);
        w.Step();
        w.World.TimeScale = 0.5f;
        Objects.Destroy(top, 0.5f); // one real second at half speed
        journal.Clear();

        // A step adds 1/120 s of scaled time, so 59 steps reach about 0.492 s and the 60th reaches
        // the 0.5 s delay.
        w.Step(59);
        Assert.True(top.Alive());
        w.Step();
        Assert.False(top.Alive());
        Assert.False(child.Alive());
        Assert.False(kid.Alive());
        Assert.Null(Objects.FindAll<Recorder>().FirstOrDefault());
        // The filter keeps OnDisable and OnDestroy and drops the update lines. Parent and child
        // are both disabled before either is destroyed, so an OnDisable can still count on the
        // rest of the subtree.
        Assert.Equal(new[] { "Top:OnDisable", "Kid:OnDisable", "Top:OnDestroy", "Kid:OnDestroy" },
            journal.Where(l => l.Contains("OnD")).ToArray());
    }

    [Fact]
    public void Destroy_without_delay_waits_for_the_end_of_the_frame()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var victim = w.Add<Recorder>("Victim");
        victim.Journal = journal;
        var killer = w.Add<Recorder>("Killer");
        killer.OnUpdate = _ => Objects.Destroy(victim.Node);
        w.Step();
        // Victim was created first, so it updated before the kill, and it still got its late step.
        Assert.Contains("Victim:LateUpdate", journal);
        Assert.False(victim.Node.Alive());
        // Being the last line, it places the destruction after the late step but still within the
        // same Step call.
        Assert.Equal("Victim:OnDestroy", journal[^1]);

        var template = new Node("Template");
        var part = new Node("Part");
        part.SetParent(template, false);
        var partLinker = part.AddComponent<Linker>();
        // No Step comes before the checks: outside the scene the whole subtree dies at once
        // instead of at the end of a frame.
        Objects.Destroy(template); // a template that never entered the scene
        Assert.False(template.Alive());
        Assert.False(part.Alive());
        Assert.False(partLinker.Alive());

        var comp = w.Add<Recorder>("Keeper");
        Objects.Destroy(comp);
        // Killer is still running, so its hook calls Destroy for the dead victim again during this
        // step; a repeated call must do no harm.
        w.Step();
        Assert.False(comp.Alive());
        Assert.True(comp.Node.Alive());
        Assert.Null(comp.Node.GetComponent<Recorder>());
    }
}

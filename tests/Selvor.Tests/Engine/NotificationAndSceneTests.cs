/*
 * Checks how listener lists, scene loads and world-wide searches behave while their contents
 * change. A scene is registered as a builder callback; LoadNow runs it on the spot, while Load
 * only notes the request and the swap happens as the step ends. Nodes at the top level form an
 * ordered list, and the searches walk it and the nodes below in that order, so the order in which
 * the tests create, release and destroy nodes decides the expected results.
 */
namespace Selvor.Tests.Engine;

public class NotificationAndSceneTests
{
    [Fact]
    public void Raising_calls_listeners_in_order_and_an_empty_list_does_nothing()
    {
        using var w = new TestWorld();
        var empty = new Notification<int>();
        empty.Raise(1);

        var seen = new List<string>();
        var n = new Notification<string, int>();
        Action<string, int> first = (s, i) => seen.Add($"first {s}{i}");
        n.Subscribe(first);
        n.Subscribe((s, i) => seen.Add($"second {s}{i}"));
        n.Raise("a", 1);
        n.Unsubscribe(first);
        n.Unsubscribe(first); // twice is harmless
        n.Raise("b", 2);
        Assert.Equal(new[] { "first a1", "second a1", "second b2" }, seen);
    }

    [Fact]
    public void A_listener_may_unsubscribe_itself_while_the_list_is_raised()
    {
        using var w = new TestWorld();
        var n = new Notification();
        var seen = new List<string>();
        // The variable is declared before the lambda so that the lambda can name itself; by the
        // time it runs, once holds the delegate to remove.
        Action? once = null;
        once = () => { seen.Add("once"); n.Unsubscribe(once!); };
        n.Subscribe(once);
        n.Subscribe(() => seen.Add("always"));
        n.Raise();
        n.Raise();
        // The listener after the leaving one is not skipped.
        Assert.Equal(new[] { "once", "always", "always" }, seen);
        Assert.Equal(1, n.Count);
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Static, so it outlives any world or scene; a listener that did not unsubscribe in
        /// OnDisable would stay reachable here after its node was destroyed.
        /// </summary>
        public static readonly Notification<int> Scored = new();
        public int Total;
        protected override void OnEnable() => Scored.Subscribe(Add);
        /// <summary>
        /// Naming Add here makes a new delegate, which still matches the subscribed one because
        /// delegates are equal when target and method are.
        /// </summary>
        protected override void OnDisable() => Scored.Unsubscribe(Add);
        private void Add(int v) => Total += v;
    }

    [Fact]
    public void Loading_a_scene_takes_effect_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var w = new TestWorld();
        var built = new List<string>();
        w.World.Scenes.Register("Menu", () => { built.Add("Menu"); Objects.NewNode("MenuRoot"); });
        w.World.Scenes.Register("Game", () => { built.Add("Game"); Objects.NewNode("GameRoot"); });
        w.World.Scenes.LoadNow("Menu");
        Assert.Equal("Menu", Scenes.ActiveName);

        var listener = w.Add<Listener>("Listener");
        var keeper = Objects.NewNode("Keeper");
        Objects.DontDestroyOnLoad(keeper);
        var keeperChild = new Node("KeeperChild");
        keeperChild.SetParent(keeper, false);
        var loader = w.Add<Recorder>("Loader");
        bool loaded = false;
        loader.OnUpdate = _ =>
        {
            if (loaded) return;
            loaded = true;
            Scenes.Load("Game");
            // Nothing changes within the frame.
            Assert.Equal("Menu", Scenes.ActiveName);
            Assert.True(Objects.FindAll<Listener>().Count == 1);
        };
        w.Step();
        Assert.Equal("Game", Scenes.ActiveName);
        Assert.Equal(new[] { "Menu", "Game" }, built);
        // The survivor keeps its place ahead of what the new builder adds, while MenuRoot,
        // Listener and Loader have gone. KeeperChild is spared through its parent, without a mark
        // of its own.
        Assert.Equal(new[] { "Keeper", "GameRoot" }, w.World.Roots.Select(r => r.Name));
        Assert.True(keeperChild.Alive());
        Assert.False(listener.Alive());

        // The destroyed listener left the class-level list.
        Listener.Scored.Raise(5);
        Assert.Equal(0, listener.Total);
        Assert.Equal(0, Listener.Scored.Count);

        Assert.Throws<ArgumentException>(() => Scenes.Load("Nowhere"));
    }

    [Fact]
    public void Top_level_nodes_keep_the_order_they_joined_through_releases_reparenting_and_destruction()
    {
        using var w = new TestWorld();
        string Names() => string.Join(" ", w.World.Roots.Select(r => r.Name));
        var a = Objects.NewNode("A");
        var b = Objects.NewNode("B");
        var c = Objects.NewNode("C");
        var kids = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            var k = new Node($"K{i}");
            k.SetParent(b, false);
            kids.Add(k);
        }
        Assert.Equal("A B C", Names());

        // Released children join at the end; releasing one twice or parenting it to the top again changes nothing.
        kids[1].SetParent(null);
        kids[0].SetParent(null);
        kids[0].SetParent(null);
        // Order of release counts, not order of creation, so K1 comes before K0.
        Assert.Equal("A B C K1 K0", Names());

        // A top-level node that goes under another leaves the list; back at the top it joins at the end.
        a.SetParent(c);
        Assert.Equal("B C K1 K0", Names());
        kids[2].SetParent(a);
        a.SetParent(null);
        // K2 went under A and so does not appear here, even though A came back to the top.
        Assert.Equal("B C K1 K0 A", Names());

        w.World.DestroyNow(kids[1]);
        w.World.DestroyNow(b);
        var d = Objects.NewNode("D");
        // Removals from the middle and the front must not disturb the order of the rest, and D
        // still joins behind A.
        Assert.Equal("C K0 A D", Names());
        Assert.Equal(new[] { c, kids[0], a, d }, w.World.Roots);
    }

    [Fact]
    public void Find_all_into_a_list_replaces_its_contents_in_hierarchy_order()
    {
        using var w = new TestWorld();
        var first = w.Add<Recorder>("First");
        var inner = new Node("Inner");
        var innerRec = inner.AddComponent<Recorder>();
        inner.SetParent(first.Node, false);
        var off = w.Add<Recorder>("Off");
        off.Node.SetActive(false);
        var last = w.Add<Recorder>("Last");
        // A destroyed top-level node leaves a hole in the list that searches must step over.
        w.World.DestroyNow(Objects.NewNode("Gone"));

        // The list starts with a wrong entry, so a search that only appended would be caught.
        var found = new List<Recorder> { off };
        Objects.FindAll(found);
        Assert.Equal(new[] { first, innerRec, last }, found);
        Objects.FindAll(found, includeInactive: true);
        Assert.Equal(new[] { first, innerRec, off, last }, found);
        Assert.Same(first, Objects.FindFirst<Recorder>());
        first.Node.SetActive(false);
        // Switching First off also hides Inner below it, and Off is still inactive, so Last is the
        // first active match.
        Assert.Same(last, Objects.FindFirst<Recorder>());
    }
}

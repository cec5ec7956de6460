/// <summary>What the runner's builder hands the stack: the bag and runner it works for, its flight arc, the anchor template and the axe's target and glint.</summary>
public sealed class ItemCollectorRefs
{
    public required BagSystem Bag;
    public required Player PlayerScript;
    public Curve? YCurve;
    public Node? DotSample;
    public Node? AxePosition;
    public ParticleEffect? AxeEffect;
}

/// <summary>
/// The stack of wood on the runner's back. Picked-up items fly to the runner along an arc and join
/// the stack (wood) or vanish into the bag (jewels); axes fly to the axe counter. The stack sits on a
/// grid of anchor points made once as the level starts, so stacking never creates nodes.
/// </summary>
public sealed class ItemCollector : Behaviour
{
    internal BagSystem bag = null!;
    internal Player playerScript = null!;
    internal float speed = 5f;
    internal Curve yCurve = Curve.Constant(0f);
    internal List<Node> collected = new();
    internal List<Node> dots = new();
    internal Node? dotSample;
    internal Node? axePosition;
    internal ParticleEffect? axeEffect;
    internal int periud = 20;
    internal float dotDist = 0.12f;
    internal float itemEndScale = 0.75f;
    internal bool gameOver;
    // Wood flights not landed yet, and how many anchors from the first have ever held an item:
    // the drop only has to look there, and only until the last flight is in.
    private int woodFlights;
    private int anchorsUsed;

    public int TotalWoods => collected.Count;

    internal void Bind(ItemCollectorRefs r)
    {
        bag = r.Bag;
        playerScript = r.PlayerScript;
        if (r.YCurve != null) yCurve = r.YCurve;
        dotSample = r.DotSample;
        axePosition = r.AxePosition;
        axeEffect = r.AxeEffect;
    }

    // Flights in the air at once on a run: a few; the big tree's cut sends more, which then stay.
    private const int FlightsReady = 16;

    protected override void Awake()
    {
        ReserveSequences<DropSequence>(1);
        if (axeEffect.Alive())
        {
            axeEffect!.ReserveBuffers(1);
            // Its pose is first read when an axe arrives: the list that notes its parent's read children is made now.
            axeEffect.Node.Parent?.ReserveChildren(axeEffect.Node.Parent.ChildCount);
        }
        // The list that notes the read poses of what flies into the bag is made now.
        if (bag.Alive()) bag.BagHolder.ReserveChildren(FlightsReady);
    }

    protected override void Start()
    {
        BuildGrid();
        for (int i = spareFlights.Count; i < FlightsReady; i++) spareFlights.Push(new Flight(this));
        // An axe picked up flies one at a time: its flight is made now too.
        if (spareAxeFlights.Count == 0) spareAxeFlights.Push(new AxeFlight(this));
        ReserveSequences(FlightsReady + 1);
    }

    // Names of stacked logs and of the anchors by stack place, shared by every level the world
    // plays: made once, so stacking a log makes no new text and each level's grid none either.
    private sealed class StackNames
    {
        public string[] Woods = Array.Empty<string>();
        public string[] Dots = Array.Empty<string>();

        public void Prepare(int count)
        {
            if (Woods.Length >= count && Dots.Length >= count) return;
            var names = new string[count];
            var anchors = new string[count];
            for (int i = 0; i < count; i++)
            {
                names[i] = i + ") Wood";
                anchors[i] = i + ") dot";
            }
            Woods = names;
            Dots = anchors;
        }

        public string Wood(int n) => n < Woods.Length ? Woods[n] : n + ") Wood";
    }

    private StackNames names = new();

    // The grid's spots under this node, fixed when the level starts; the anchors themselves are
    // made a batch a frame from there (the runner waits at the start long before it stacks), so the
    // level's first frame does not carry thousands of new nodes.
    private Vector3[] anchorSpots = Array.Empty<Vector3>();
    private int anchorCount;
    private const int AnchorsPerFrame = 250;

    /// <summary>How many logs the stack's grid holds, and so the most a drop throws off.</summary>
    public int GridPlaces => periud * 100;

    private void BuildGrid()
    {
        if (dotSample == null) return;
        var b = bag.BagPosition;
        int count = GridPlaces;
        names = World.Current.Services.GetOrAdd<StackNames>();
        names.Prepare(count);
        if (collected.Capacity < count) collected.Capacity = count;
        if (dots.Capacity < count) dots.Capacity = count;
        // The anchors are this node's children: room for them, and for the drop working out all their poses at once.
        Node.ReserveChildren(count);
        // Each log passes through the bag on its way to its anchor: room for it there too.
        var holder = bag.BagHolder;
        holder.ReserveChildren(holder.ChildCount + 1);
        anchorSpots = new Vector3[count];
        for (int i = 0; i < count; i++)
            anchorSpots[i] = Node.InverseTransformPoint(new Vector3(b.X, b.Y + dotDist * (i % periud), b.Z - dotDist * (i / periud)));
        anchorCount = count;
    }

    protected override void Update()
    {
        if (dots.Count < anchorCount) MakeAnchors(Math.Min(anchorCount, dots.Count + AnchorsPerFrame));
    }

    /// <summary>Makes sure the first <paramref name="count"/> anchors exist.</summary>
    private void MakeAnchors(int count)
    {
        var dotNames = names.Dots;
        for (int i = dots.Count; i < count; i++)
        {
            var dot = Instantiate(dotSample!, Node);
            // Each anchor holds one log; room for it now, not when the log lands.
            dot.ReserveChildren(1);
            dots.Add(dot);
            dot.Name = dotNames[i];
            dot.LocalPosition = anchorSpots[i];
        }
    }

    /// <summary>The anchor of stack place <paramref name="n"/>, made now if the grid has not reached it yet.</summary>
    private Node Anchor(int n)
    {
        if (n >= dots.Count) MakeAnchors(n + 1);
        return dots[n];
    }

    /// <summary>Flies <paramref name="count"/> items of a kind to the runner: the item itself, then copies of it.</summary>
    public void Collect(Node colItem, CollectingKind kind, int count)
    {
        if (gameOver) return;
        if (kind == CollectingKind.BigTree) kind = CollectingKind.Wood;
        if (count <= 0) return;
        for (int i = 0; i < count; i++)
        {
            var item = i == 0 ? colItem : Instantiate(colItem, colItem.Position, colItem.Rotation);
            if (kind != CollectingKind.Jewel) woodFlights++;
            RunSequence(NewFlight(item, kind, i * 0.05f));
        }
    }

    // A tree falls every second or so, each with a flight or more: the flights are kept and reused.
    private readonly Stack<Flight> spareFlights = new();

    private Flight NewFlight(Node item, CollectingKind kind, float delay)
    {
        var flight = spareFlights.Count > 0 ? spareFlights.Pop() : new Flight(this);
        flight.Begin(item, kind, delay);
        return flight;
    }

    /// <summary>
    /// One item's arc to the runner: after <c>delay</c> it moves each frame toward the next stack
    /// place (wood) or the bag (jewels), shrinking and turning as it goes, then lands.
    /// </summary>
    private sealed class Flight : IEnumerator
    {
        private readonly ItemCollector owner;
        private Node item = null!;
        private CollectingKind kind;
        private float delay;
        private int step;
        private Vector3 start, startScale, endScale;
        private Quaternion startRotation, endRotation;
        private float t;

        public Flight(ItemCollector owner) => this.owner = owner;

        public object? Current { get; private set; }

        public void Begin(Node item, CollectingKind kind, float delay)
        {
            this.item = item;
            this.kind = kind;
            this.delay = delay;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (delay > 0f)
                    {
                        step = 1;
                        Current = Wait.Seconds(delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    TakeOff();
                    step = 2;
                    return Fly();
                case 2:
                    return t < 1f ? Fly() : Arrive();
                default:
                    return false;
            }
        }

        private void TakeOff()
        {
            start = item.Position;
            startScale = item.LocalScale;
            startRotation = item.Rotation;
            endScale = startScale;
            endRotation = startRotation;
            if (kind == CollectingKind.Wood)
            {
                endScale = startScale * owner.itemEndScale;
                endRotation = MathX.Euler(0f, 0f, 90f);
            }
            t = 0f;
        }

        private bool Fly()
        {
            if (!item.Alive())
            {
                owner.Landed(kind);
                return End();
            }
            var target = kind == CollectingKind.Jewel ? owner.bag.BagPosition : owner.NextItemPose();
            t += Time.DeltaTime * owner.speed;
            float ct = MathX.Clamp01(t);
            item.Position = start + (target - start) * ct + new Vector3(0f, owner.yCurve.Evaluate(t), 0f);
            item.LocalScale = startScale + (endScale - startScale) * ct;
            item.Rotation = MathX.Slerp(startRotation, endRotation, t);
            Current = null;
            return true;
        }

        private bool Arrive()
        {
            owner.Landed(kind);
            if (!item.Alive()) return End();
            if (kind == CollectingKind.Jewel)
            {
                Sound.Play(SoundCues.JewelPickup);
                item.SetActive(false);
            }
            else
            {
                owner.Stack(item, endScale);
            }
            owner.bag.Collect();
            return End();
        }

        private bool End()
        {
            step = 3;
            item = null!;
            Current = null;
            owner.spareFlights.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Landed(CollectingKind kind)
    {
        if (kind != CollectingKind.Jewel) woodFlights--;
    }

    private void Stack(Node item, Vector3 endScale)
    {
        int n = TotalWoods;
        item.LocalScale = endScale;
        item.Rotation = NextitemRotation(item);
        item.Name = names.Wood(n);
        item.SetParent(bag.BagHolder, keepWorldPose: true);
        item.Position = NextItemPose();
        if (n < anchorCount)
        {
            anchorsUsed = Math.Max(anchorsUsed, n + 1);
            item.SetParent(Anchor(n), keepWorldPose: true);
            item.LocalPosition = Vector3.Zero;
            item.LocalScale = endScale;
            if (collected.Count > 0) item.LocalScale = collected[0].LocalScale;
            item.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }
        collected.Add(item);
        Sound.Play(SoundCues.LogStack, 0.8f);
        Gauge?.AddWood();
    }

    private FillUiSystem? Gauge => WoodLinks.Gauge(playerScript);

    /// <summary>Flies an axe pick-up to the axe point, then counts it.</summary>
    public void CollectAxe(Node axeIcon)
    {
        var flight = spareAxeFlights.Count > 0 ? spareAxeFlights.Pop() : new AxeFlight(this);
        flight.Begin(axeIcon);
        RunSequence(flight);
    }

    private readonly Stack<AxeFlight> spareAxeFlights = new();

    /// <summary>An axe's arc to the axe point; on arrival the axe counts and the point sparkles.</summary>
    private sealed class AxeFlight : IEnumerator
    {
        private readonly ItemCollector owner;
        private Node axeIcon = null!;
        private Vector3 start;
        private float t;
        private bool flying;

        public AxeFlight(ItemCollector owner) => this.owner = owner;

        public object? Current => null;

        public void Begin(Node axeIcon)
        {
            this.axeIcon = axeIcon;
            flying = false;
        }

        public bool MoveNext()
        {
            if (axeIcon == null) return false;
            if (!flying)
            {
                flying = true;
                start = axeIcon.Position;
                t = 0f;
            }
            else if (t >= 1f) return Arrive();
            if (!axeIcon.Alive()) return End();
            var target = owner.axePosition.Alive() ? owner.axePosition!.Position : start;
            t += Time.DeltaTime * owner.speed;
            axeIcon.Position = start + (target - start) * MathX.Clamp01(t) + new Vector3(0f, owner.yCurve.Evaluate(t), 0f);
            return true;
        }

        private bool Arrive()
        {
            if (axeIcon.Alive()) axeIcon.SetActive(false);
            if (owner.playerScript.Alive()) owner.playerScript.GameManager?.AddAxe();
            if (owner.axeEffect.Alive()) owner.axeEffect!.Play();
            Sound.Play(SoundCues.AxePickup);
            return End();
        }

        private bool End()
        {
            axeIcon = null!;
            owner.spareAxeFlights.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Takes the top wood off the stack; the wood stays where it is.</summary>
    public Node? GetWood()
    {
        if (collected.Count == 0) return null;
        var top = collected[^1];
        collected.RemoveAt(collected.Count - 1);
        return top;
    }

    /// <summary>A machine takes one wood: it vanishes from the top of the stack.</summary>
    public bool UseWoodsForMachine()
    {
        var wood = GetWood();
        if (wood == null) return false;
        if (wood.Alive()) wood.SetActive(false);
        return true;
    }

    /// <summary>The run is over: every stacked item falls off the runner as a loose body.</summary>
    public void DropAllItems()
    {
        if (gameOver) return;
        gameOver = true;
        RunSequence<DropSequence>();
    }

    /// <summary>Each frame until the last flight has landed, whatever hangs on the anchors falls off.</summary>
    private sealed class DropSequence : Sequence<ItemCollector>
    {
        protected override bool Next()
        {
            var stack = Owner;
            if (!stack.gameOver) return Done;
            stack.ReleaseAnchored();
            // No flight can start after the drop: once the last one has landed and been thrown
            // off, every later pass would find nothing, so the stack stops walking its anchors.
            if (stack.woodFlights == 0) return Done;
            return NextFrame();
        }
    }

    /// <summary>Throws off whatever hangs on the anchors ever used, in anchor order.</summary>
    private void ReleaseAnchored()
    {
        for (int i = 0; i < anchorsUsed; i++)
        {
            var dot = dots[i];
            // Releasing a child takes it out of the list, so always take the first.
            while (dot.ChildCount > 0) Release(dot.GetChild(0));
        }
    }

    /// <summary>
    /// Makes ready, while the level is built, the bodies for a drop of up to <paramref name="woods"/>
    /// logs (no more than the grid holds), so the drop itself makes nothing.
    /// </summary>
    public void ReadyDrop(int woods)
    {
        // A stack without a grid throws nothing off.
        int count = dotSample == null ? 0 : Math.Min(woods, GridPlaces);
        Drops.Prepare(count);
        // Each log thrown off becomes a top-level node with a body and a volume of its own.
        var world = World.Current;
        world.ReserveRoots(count);
        world.Physics.ReserveSmallBodies(count);
    }

    /// <summary>How many logs the drop can throw off with bodies made ahead.</summary>
    public int DropReady => Drops.Ready;

    private DropBodies? drops;
    private DropBodies Drops => drops ??= World.Current.Services.GetOrAdd<DropBodies>();

    private void Release(Node item)
    {
        item.SetParent(null, keepWorldPose: true);
        var (body, volume) = Drops.Take();
        // The body first: a collider that joins before its body is filed as a fixed solid and
        // moved over on the next step, waking every log around it, which with the whole stack
        // in one heap costs tens of milliseconds.
        item.AddComponent(body);
        item.AddComponent(volume);
        // A log falling free throws its shadow; carried in the stack it does not.
        if (item.GetComponent<MeshRenderer>() is { } look) look.CastShadow = true;
        body.AddForce(item.Forward * -50f);
        body.AddForce(Vector3.UnitY * 50f);
    }

    internal Vector3 NextItemPose()
    {
        int n = TotalWoods;
        if (n < anchorCount) return Anchor(n).Position;
        return anchorCount > 0 ? Anchor(0).Position : bag.BagPosition;
    }

    internal Quaternion NextitemRotation(Node my) => collected.Count > 0 ? collected[0].Rotation : my.Rotation;
}

/// <summary>The runner whose trigger volume this is.</summary>
public sealed class PlayerColliderRefs
{
    public required Player Player;
}

/// <summary>
/// The runner's contact component: routes what its trigger volume touches by tag to the runner,
/// the item stack, trees and the hole bookkeeping that drives plank laying.
/// </summary>
public sealed class PlayerCollider : Behaviour
{
    /// <summary>Raised with true on every hole entry, with false once the runner is over no hole; the list is the live one.</summary>
    public static readonly Notification<bool, List<HoleScript?>> ChangeHoleState = new();
    /// <summary>Raised when the runner touches a hole's far ledge.</summary>
    public static readonly Notification<HoleScript?> EnterHoleEnd = new();

    internal Player playerScript = null!;
    internal float slashTimer;
    internal float slashSpeed = 3f;
    internal Tree? cTree;
    internal int holes;
    internal bool mudReset = true;
    // Room for the few holes the runner can be over at once, so the first one met makes no garbage.
    internal List<HoleScript?> holeScipts = new(4);
    internal MachineSystem? oldMachine;

    public List<HoleScript?> HoleScipts => holeScipts;

    protected override void Awake() => ReserveSequences<ResetMud>(1);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Node;
        var up = Vector3.UnitY;
        string tag = o.Tag;

        if (tag == NodeTags.Machine)
        {
            var machine = o.GetComponent<MachineSystem>();
            if (machine != null && machine != oldMachine)
            {
                playerScript.OnMachine(machine);
                oldMachine = machine;
            }
        }
        if (tag == NodeTags.Ledge)
        {
            var holeEnd = o.GetComponent<HoleEnd>();
            if (holeEnd != null)
            {
                EnterHoleEnd.Raise(holeEnd.HoleScript);
                if (Node.Position.Y > -0.2f) playerScript.ReachToEnd(holeEnd);
            }
            else
            {
                Log.Write("Ledge '" + o.Name + "' has no HoleEnd");
            }
            holes = 0;
        }
        if (tag == NodeTags.Iron)
        {
            var own = o.GetComponent<Collider>();
            if (own != null) own.Enabled = false;
            playerScript.CollectAxe(o);
        }
        if (tag == NodeTags.Tree)
        {
            var tree = o.GetComponent<Tree>();
            if (tree != null)
            {
                tree.Cut(Node.Position + 2f * up, 1);
                HandOutWood(tree, CollectingKind.Wood);
            }
        }
        if (tag == NodeTags.Hole)
        {
            holes += 1;
            var hole = o.GetComponent<HoleScript>();
            if (!holeScipts.Contains(hole)) holeScipts.Add(hole);
            ChangeHoleState.Raise(true, holeScipts);
        }
        if (tag == NodeTags.Obstacle) playerScript.CollideWithObstacle();
        if (tag == NodeTags.Water) playerScript.FallInTheHole(FailCause.Water);
        if (tag == NodeTags.HoleEnd)
        {
            holes = 0;
            playerScript.HoleEnd();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.Node;
        string tag = o.Tag;
        if (tag == NodeTags.BigTree)
        {
            var tree = o.GetComponent<Tree>();
            if (tree != null && tree.Alive && slashTimer == 0f)
            {
                cTree = tree;
                tree.Cut(Node.Position + 2f * Vector3.UnitY, 1);
                HandOutWood(tree, CollectingKind.BigTree);
            }
            slashTimer += Time.DeltaTime * slashSpeed;
            if (slashTimer >= 1f) slashTimer = 0f;
        }
        if (tag == NodeTags.Mud && mudReset)
        {
            playerScript.MudDrop();
            RunSequence<ResetMud>();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.Node;
        string tag = o.Tag;
        if (tag == NodeTags.BigTree)
        {
            var tree = o.GetComponent<Tree>();
            if (tree != null && tree == cTree) slashTimer = 0f;
        }
        if (tag == NodeTags.Hole)
        {
            holes -= 1;
            var hole = o.GetComponent<HoleScript>();
            holeScipts.Remove(hole);
            if (holes <= 0) ChangeHoleState.Raise(false, holeScipts);
        }
    }

    private void HandOutWood(Tree tree, CollectingKind kind)
    {
        var woods = tree.Woods;
        if (woods == null || woods.Count == 0) return;
        var piece = woods[0];
        woods.RemoveAt(0);
        piece.SetParent(null, keepWorldPose: true);
        piece.SetActive(true);
        playerScript.AddCollectingItem(piece, kind, 1);
    }

    /// <summary>After a mud drop the next one waits half a second.</summary>
    private sealed class ResetMud : Sequence<PlayerCollider>
    {
        protected override bool Next()
        {
            if (Step == 0)
            {
                Owner.mudReset = false;
                return After(0.5f, 1);
            }
            Owner.mudReset = true;
            return Done;
        }
    }

    /// <summary>Takes the runner the contacts are routed to.</summary>
    internal void Bind(PlayerColliderRefs r) => playerScript = r.Player;
}

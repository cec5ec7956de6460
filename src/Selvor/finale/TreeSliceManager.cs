using System.Globalization;

/// <summary>The floor template, poses, cameras and finale pieces of a big tree.</summary>
public sealed class TreeSliceRefs
{
    public required TreeSlicesSystem SampleSclice;
    public required Node PlayerPose, PlayerPivot, CameraHelper, SuccessCameraTrans;
    public TextLabel? FinalFloorScoreText;
    public ParticleEffect? Effects;
    public Node? Axe, Celebration;
    public required Curve MoveX, MoveY, Rotate;
}

/// <summary>
/// The big tree on the end stage: a trunk of stacked floors, each with a score label counting up
/// from the top. <see cref="Init"/> builds the floors for the level; <see cref="Slice"/> cuts the
/// tree down to a fraction while the runner rides its pose down.
/// </summary>
public sealed partial class TreeSliceManager : Behaviour
{
    private ParticleEffect? effects;
    // Wired by Bind before the tree enters the scene.
    private TreeSlicesSystem sampleSclice = null!;
    private TextLabel? finalFloorScoreText;
    private Node playerPose = null!;
    private Node playerPivot = null!;
    private Node cameraHelper = null!;
    private Node successCameraTrans = null!;
    private Node? axe_Obj;
    private Node? celebrationObject;
    private Curve moveX = Curve.Constant(0f);
    private Curve moveY = Curve.Constant(0f);
    private Curve rotate = Curve.Constant(0f);
    private float sliceSpeed = 3f;
    private List<TreeSlicesSystem> slices = new();
    private float sliceHeight = 4f;
    private float amount;
    private float score;
    private bool endSlice;
    // Content that keeps the runner's anchor where it shows (on top of the wood, then on the ground).
    private RunnerPivot? pivotPlacement;

    public bool EndSlice => endSlice;
    public Vector3 PlayerPivot => playerPivot.Position;
    public Node CameraHelper => cameraHelper;
    public Node SuccessCameraTrans => successCameraTrans;

    internal IReadOnlyList<TreeSlicesSystem> Slices => slices;
    internal float Amount => amount;
    internal Node PlayerPose => playerPose;
    internal float SliceHeight => sliceHeight;

    /// <summary>Takes the tree's floor template, poses and finale pieces (the big tree builder's designer values).</summary>
    protected override void Awake()
    {
        ReserveSequences<PlaySlice>(1);
        if (celebrationObject == null) return;
        // The chips still fly when the celebration's effects start: buffers for all of them at once.
        var together = new List<ParticleEffect?>(celebrationObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) { effects };
        ParticleEffect.ReserveTogether(together);
        // Its effects read their poses as they start: the list that notes them is made now.
        celebrationObject.ReserveChildren(celebrationObject.ChildCount);
    }

    internal void Bind(TreeSliceRefs r)
    {
        sampleSclice = r.SampleSclice;
        playerPose = r.PlayerPose;
        playerPivot = r.PlayerPivot;
        pivotPlacement = r.PlayerPivot.GetComponent<RunnerPivot>();
        cameraHelper = r.CameraHelper;
        successCameraTrans = r.SuccessCameraTrans;
        finalFloorScoreText = r.FinalFloorScoreText;
        effects = r.Effects;
        axe_Obj = r.Axe;
        celebrationObject = r.Celebration;
        moveX = r.MoveX;
        moveY = r.MoveY;
        rotate = r.Rotate;
    }

    /// <summary>Builds the floors, top floor first; the bottom floor's label carries the bonus and becomes the big score text.</summary>
    public void Init(int sliceCount, int baseScore, int lastFloorExtraScore, GameManager gameManager)
    {
        celebrationObject?.SetActive(false);
        axe_Obj?.SetActive(false);
        for (int index = sliceCount - 1; index >= 0; index--)
        {
            var copy = Instantiate(sampleSclice.Node, Node);
            copy.Translate(Vector3.UnitY * (sliceHeight * index), Space.Self);
            copy.Name = index + ") tree_slice_system";
            copy.SetActive(true);
            int floorScore = baseScore * (sliceCount - index) + (index == 0 ? lastFloorExtraScore : 0);
            if (index == 0 && finalFloorScoreText != null)
            {
                finalFloorScoreText.Text = floorScore.ToString(CultureInfo.InvariantCulture);
                gameManager?.SetBigScoreTextTrans(finalFloorScoreText.Node);
            }
            var floor = copy.GetComponent<TreeSlicesSystem>()!;
            floor.Init(floorScore, index / (float)sliceCount);
            slices.Add(floor);
        }
        sampleSclice.Node.SetActive(false);
        SetPose();
        effects?.Stop();
        // The chips, the axe and the floors are first read as the tree is cut: the list that notes them is made now.
        Node.ReserveChildren(Node.ChildCount);
    }

    /// <summary>Starts cutting the tree toward the fraction <paramref name="score"/> (limited to 0..1).</summary>
    public void Slice(float score)
    {
        axe_Obj?.SetActive(true);
        if (score > 1f || score < 0f)
        {
            Log.Write("*** Score must be between 0 and 1");
            score = MathX.Clamp01(score);
        }
        this.score = score;
        Sound.Play(SoundCues.Slicing);
        RunSequence<PlaySlice>();
    }

    public void ShowCelebration()
    {
        celebrationObject?.SetActive(true);
        Sound.Play(SoundCues.Celebration);
    }

    /// <summary>The cut moves down the tree a frame at a time until it reaches the score.</summary>
    private sealed class PlaySlice : Sequence<TreeSliceManager>
    {
        protected override bool Next()
        {
            var m = Owner;
            if (Step == 0) m.effects?.Play();
            if (m.amount < m.score)
            {
                m.amount += Time.DeltaTime * m.sliceSpeed;
                m.SetPose();
                return NextFrame(1);
            }
            m.amount = m.score;
            m.endSlice = true;
            m.SetPose();
            m.effects?.Stop();
            return Done;
        }
    }

    private void SetPose()
    {
        int n = slices.Count;
        for (int i = 0; i < n; i++)
            slices[i].Slice(MathF.Max(0f, amount * n - i), moveX, moveY, rotate);
        playerPose.LocalPosition = new Vector3(0f, sliceHeight * n - 4f * amount * n, 0f);
        pivotPlacement?.Place();
    }
}

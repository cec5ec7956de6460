using System.Globalization;

/// <summary>A machine's id in its group, its curves, and the nodes, renderers and materials of its wall, as the machine builder made them.</summary>
public sealed class MachineRefs
{
    public required int MyId;
    public required Curve StepCurve, WallHeightCurve;
    public required TextLabel LimitText;
    public required Node MachineHead, MachineStep, PiScaler, TextPivot, TextPoint1, TextPoint2;
    public required Node JumpHigh, JumpSpot1, JumpSpot2, GroundSpot, FallBack, WallTrans;
    public required MeshRenderer WallRenderer;
    public required MeshRenderer[] AllRenderer;
    public required Material WallMaterial, TransparentMaterial;
    public required Rigidbody[] BreakablePlatform;
    public required SpriteRenderer[] Sprites;
}

/// <summary>
/// A wall machine across the track that the runner climbs by paying wood. Every fill step raises
/// its head (where the runner is lifted to) by one step and counts the label down; the end of the
/// climb hides the step, lets the loose platform pieces fall and cheers the player on. It carries
/// the marker nodes of the jump over the wall and of the fall back, and fades its wall once the
/// camera comes near, so the runner stays in sight behind it.
/// </summary>
public sealed class MachineSystem : Behaviour
{
    /// <summary>Raised when a climb ends, to cheer the player on.</summary>
    public static readonly Notification ShowEncourage = new();

    /// <summary>Closer than this (in the horizontal plane) the camera starts to see through the wall.</summary>
    internal const float FadeDistance = 17f;

    internal Curve wallHeightCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal Curve stepCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal int myId;
    internal int maxFill = 200;
    internal TextLabel? limitText;
    internal Node? machineHead;
    internal Node? machineStep;
    internal Node? pi_scaler;
    internal Node? textPivot;
    internal Node? textPoint1;
    internal Node? textPoint2;
    internal Node? jumpHigh;
    internal Node? jumpSpot1;
    internal Node? jumpSpot2;
    internal Node? groundSpot;
    internal Node? fallBack;
    internal Node? wallTrans;
    internal MeshRenderer? wallRenderer;
    internal MeshRenderer[] allRenderer = Array.Empty<MeshRenderer>();
    internal Material? transparentMaterial;
    internal Material? wallMaterial;
    internal Rigidbody[] breakablePlatform = Array.Empty<Rigidbody>();
    internal bool materialChanged;
    internal Color myColor;
    internal float fakeAmount;
    internal int fillAmount;
    internal int limit;
    internal float stepDelay = 1.2f;
    internal SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    internal int percentage;
    internal float myAlpha = 1f;

    /// <summary>Takes the machine's parts (the machine builder's designer values).</summary>
    internal void Bind(MachineRefs r)
    {
        myId = r.MyId;
        stepCurve = r.StepCurve;
        wallHeightCurve = r.WallHeightCurve;
        limitText = r.LimitText;
        machineHead = r.MachineHead;
        machineStep = r.MachineStep;
        pi_scaler = r.PiScaler;
        textPivot = r.TextPivot;
        textPoint1 = r.TextPoint1;
        textPoint2 = r.TextPoint2;
        jumpHigh = r.JumpHigh;
        jumpSpot1 = r.JumpSpot1;
        jumpSpot2 = r.JumpSpot2;
        groundSpot = r.GroundSpot;
        fallBack = r.FallBack;
        wallTrans = r.WallTrans;
        wallRenderer = r.WallRenderer;
        allRenderer = r.AllRenderer;
        wallMaterial = r.WallMaterial;
        transparentMaterial = r.TransparentMaterial;
        breakablePlatform = r.BreakablePlatform;
        sprites = r.Sprites;
    }

    public int MaxFill => maxFill;
    public int FillAmount => fillAmount;
    public int Limit => limit;
    public Node MachineHead => machineHead!;
    public Node MachineStep => machineStep!;
    public Node JumpSpot1 => jumpSpot1!;
    public Node JumpSpot2 => jumpSpot2!;
    public Node FallBack => fallBack!;
    public Node GroundSpot => groundSpot!;
    /// <summary>Seconds one fill step takes: the whole climb's time shared over the steps.</summary>
    public float GetDelay => stepDelay / limit;
    public int Id => myId;
    public int Percentage => percentage;
    /// <summary>The wall's current opacity, 1 until the camera first comes near.</summary>
    public float Alpha => myAlpha;

    // (curve value × fill count) / limit, in single precision, in that order.
    private float MyStep => stepCurve.Evaluate(limit) * fillAmount / limit;

    private Node? LabelNode => limitText.Alive() ? limitText!.Node : null;

    /// <summary>Readies the machine for a level: empty, its label showing the step count, its wall as high as the count asks, in its colour.</summary>
    public void Init(int limit, Color myColor, int percentage, bool editMode)
    {
        this.percentage = percentage;
        fakeAmount = 0f;
        fillAmount = 0;
        this.limit = limit;
        SetLabel(limit.ToString(CultureInfo.InvariantCulture));
        if (pi_scaler != null) pi_scaler.LocalScale = WithY(pi_scaler.LocalScale, 0f);
        PoseHead();
        if (LabelNode != null && textPoint1 != null) LabelNode.Position = textPoint1.Position;
        SetWallHeight();
        materialChanged = false;

        if (editMode)
        {
            foreach (var sprite in sprites)
                if (sprite != null) sprite.Color = myColor;
            return;
        }
        foreach (var sprite in sprites)
            if (sprite != null) sprite.Node.SetActive(false);
        if (wallRenderer == null) return;
        if (wallMaterial != null) wallRenderer.SharedMaterial = wallMaterial;
        var own = wallRenderer.Material;
        this.myColor = myColor;
        own.SetColor("_Color", myColor);
        own.SetFloat("_set_alpha", 1f);
        // The wall keeps its own copy; the trim shares that same copy, so it wears the same colour.
        foreach (var r in allRenderer)
            if (r != null) r.SharedMaterial = own;
        // The wall's see-through copy is made now, not when the camera first comes near.
        if (transparentMaterial != null) wallRenderer.ReadyOwnMaterial(transparentMaterial);
    }

    /// <summary>One fill step: the head rises one step and the label counts down. True while the machine is not yet full.</summary>
    public bool Fill(float famount)
    {
        fillAmount += 1;
        fakeAmount += famount;
        SetLabel((limit - fakeAmount).ToString(CultureInfo.InvariantCulture));
        if (fakeAmount >= limit) SetLabel("");
        PoseHead();
        if (machineHead != null) SetStepPosition(machineHead.Position);
        return fakeAmount < limit;
    }

    /// <summary>Puts the step under the runner's feet; the column below grows to the step's height.</summary>
    public void SetStepPosition(Vector3 stepHeightPos)
    {
        if (machineStep != null) machineStep.Position = stepHeightPos;
        if (pi_scaler != null) pi_scaler.LocalScale = WithY(pi_scaler.LocalScale, stepHeightPos.Y);
        // The label stays upright whichever way the machine faces.
        if (textPivot != null) textPivot.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Fades the wall by the camera's horizontal distance: opaque at 17 units or more, then as
    /// see-through as the closest approach so far. The switch to the see-through material is never undone.
    /// </summary>
    public void SetAlpha(Node cam)
    {
        var c = cam.Position;
        var m = Node.Position;
        float dx = c.X - m.X, dz = c.Z - m.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d >= FadeDistance) return;
        if (wallRenderer == null) return;
        if (!materialChanged)
        {
            if (transparentMaterial != null) wallRenderer.UseReadyMaterial(transparentMaterial);
            materialChanged = true;
        }
        // The renderer's own copy is made once; setting it back would only drop and remake it every frame.
        var own = wallRenderer.Material;
        own.SetColor("_Color", myColor);
        float a = d / FadeDistance;
        if (a < myAlpha) myAlpha = a;
        own.SetFloat("_set_alpha", myAlpha);
    }

    /// <summary>The climb is over: the step goes, the display cheers, the loose platform pieces fall.</summary>
    public void HideHead()
    {
        var stepRenderer = machineStep != null ? machineStep.GetComponent<Renderer>() : null;
        if (stepRenderer != null) stepRenderer.Enabled = false;
        ShowEncourage.Raise();
        foreach (var piece in breakablePlatform)
            if (piece.Alive()) piece.IsKinematic = false;
    }

    /// <summary>Straightens the step and slides the label from its resting place towards its end place.</summary>
    public void Fall(float timer)
    {
        if (machineStep != null) machineStep.Rotation = Quaternion.Identity;
        float t = MathX.Clamp01(timer);
        if (LabelNode != null && textPoint1 != null && textPoint2 != null)
            LabelNode.Position = MathX.Lerp(textPoint1.Position, textPoint2.Position, t);
    }

    /// <summary>Back to a fresh five-step machine; what was paid so far is kept. No play path calls it.</summary>
    private void ResetEverything()
    {
        fillAmount = 0;
        limit = 5;
        SetLabel("5");
        if (pi_scaler != null) pi_scaler.LocalScale = WithY(pi_scaler.LocalScale, 0f);
        if (LabelNode != null && textPoint1 != null) LabelNode.Position = textPoint1.Position;
        if (machineStep != null) machineStep.Rotation = Quaternion.Identity;
        PoseHead();
        if (machineHead != null) SetStepPosition(machineHead.Position);
    }

    private void PoseHead()
    {
        if (machineHead != null) machineHead.LocalPosition = new Vector3(0f, MyStep, 0f);
    }

    private void SetWallHeight()
    {
        if (wallTrans != null)
        {
            var s = wallTrans.LocalScale;
            wallTrans.LocalScale = new Vector3(s.X, s.Y, wallHeightCurve.Evaluate(limit));
        }
        if (jumpHigh != null) jumpHigh.LocalPosition = WithY(jumpHigh.LocalPosition, stepCurve.Evaluate(limit));
    }

    private void SetLabel(string text)
    {
        if (limitText.Alive()) limitText!.Text = text;
    }

    private static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);
}

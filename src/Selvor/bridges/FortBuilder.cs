/// <summary>The highlight a fort blinks in and its pieces, as the fort builder made them.</summary>
public sealed class FortBuilderRefs
{
    public required Material SecondaryMaterial;
    public required List<FortBuilder.Part> Parts;
}

/// <summary>
/// A structure that builds itself when it first appears: every piece is thrown to a random spot
/// near its anchor, flies back to its place, and the whole blinks between a highlight and its own
/// material before it settles.
/// </summary>
public sealed class FortBuilder : Behaviour, IEnumerator
{
    /// <summary>One piece of the structure and what it needs to fly home.</summary>
    [PlainData]
    public sealed class Part
    {
        internal Node obj = null!;
        internal Node point = null!;
        internal Vector3 finalPos;
        internal Quaternion finalRotation = Quaternion.Identity;
        internal Vector3 startPos;
        internal Quaternion startRotation = Quaternion.Identity;
        internal Material? firstMat;
        internal Material? secondaryMat;
        internal Renderer? myRenderer;

        internal Part(Node obj, Node point)
        {
            this.obj = obj;
            this.point = point;
        }

        public Node Obj => obj;
        public Node Point => point;

        public void Init(Material? secondaryMat)
        {
            myRenderer = obj.GetComponent<Renderer>();
            firstMat = myRenderer?.SharedMaterial;
            if (myRenderer != null) myRenderer.SharedMaterial = secondaryMat;
            this.secondaryMat = secondaryMat;

            finalPos = obj.Position;
            finalRotation = obj.Rotation;

            float x = Rand.Range(-3f, 3f);
            float y = Rand.Range(-3f, 3f);
            float z = Rand.Range(-3f, 3f);
            obj.Position = point.Position + new Vector3(x, y, z);
            float rx = Rand.Range(-900f, 900f);
            float ry = Rand.Range(-900f, 900f);
            float rz = Rand.Range(-900f, 900f);
            obj.Rotation = MathX.Euler(rx, ry, rz);

            startPos = obj.Position;
            startRotation = obj.Rotation;
        }

        public void MoveToFinalPoint(float timer)
        {
            float t = MathX.Clamp01(timer);
            obj.Position = startPos + (finalPos - startPos) * t;
            obj.Rotation = MathX.Slerp(startRotation, finalRotation, t);
        }

        public void SetFinalMaterial()
        {
            if (myRenderer != null) myRenderer.SharedMaterial = firstMat;
        }

        public void SetSecondMaterial()
        {
            if (myRenderer != null) myRenderer.SharedMaterial = secondaryMat;
        }
    }

    internal Material? secondaryMaterial;
    internal List<Part> parts = new();
    internal float speed = 5f;

    /// <summary>Takes the highlight and the pieces (the fort builder's designer values).</summary>
    internal void Bind(FortBuilderRefs r)
    {
        secondaryMaterial = r.SecondaryMaterial;
        // The pieces switch to the highlight as the fort appears.
        secondaryMaterial.ReadyToShare();
        parts = r.Parts;
    }

    // Where the build is: the flight's clock, then how many blinks are done. The build steps itself
    // as its own sequence, so a fort that appears mid-run makes no garbage.
    private float flightTime;
    private int blinks;
    private bool begun;

    protected override void Start()
    {
        begun = false;
        RunSequence(this);
    }

    // Shared by every fort (a wait never changes), so the first blink of the level makes nothing.
    private static readonly WaitSeconds BlinkGap = new(0.07f);

    object? IEnumerator.Current => blinks > 0 ? BlinkGap : null;

    bool IEnumerator.MoveNext()
    {
        if (!begun)
        {
            begun = true;
            flightTime = 0f;
            blinks = 0;
            // A piece that lost its node cannot fly; the rest still build.
            parts.RemoveAll(p => p == null || !p.obj.Alive() || !p.point.Alive());
            foreach (var p in parts) p.Init(secondaryMaterial);
        }
        else if (blinks == 0 && flightTime < 1f) { }
        else if (blinks >= 5) return false;
        else return Blink();

        flightTime += Time.DeltaTime * speed;
        foreach (var p in parts) p.MoveToFinalPoint(flightTime);
        return true;
    }

    // Home: the whole blinks between its own material and the highlight.
    private bool Blink()
    {
        bool own = blinks % 2 == 0;
        foreach (var p in parts)
        {
            if (own) p.SetFinalMaterial();
            else p.SetSecondMaterial();
        }
        blinks++;
        return true;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}

/// <summary>A press's travel (the heights its middle moves between) and its pause at each end, besides what every obstacle has.</summary>
public sealed class ButtonObstacleRefs : ObstacleRefs
{
    public required float Down, Up, Delay;
}

/// <summary>
/// A press that rises and falls between two heights and pauses at each end. It starts at one end,
/// chosen at random, heading for the other, with no pause.
/// </summary>
public sealed class ButtonObstacle : Obstacle
{
    internal float down = -2f;
    internal float up = 2f;
    internal float delay = 2f;
    internal Node center = null!;
    internal bool toUp;
    internal Vector3 target;
    internal float delayTimer;

    /// <summary>Takes the press's values and block (the obstacle builder's designer values).</summary>
    internal void Bind(ButtonObstacleRefs r)
    {
        BindMotion(r);
        down = r.Down;
        up = r.Up;
        delay = r.Delay;
        center = r.Center;
    }

    public ButtonObstacle()
    {
        activeRange = 10f;
        speed = 1f;
    }

    public override void Init()
    {
        if (!center.Alive())
        {
            Log.Write("'" + Node.Name + "' has no center to move and stays still");
            return;
        }
        toUp = Rand.Value > 0.5f;
        var p = center.Position;
        if (toUp)
        {
            center.Position = new Vector3(p.X, down, p.Z);
            target = new Vector3(p.X, up, p.Z);
        }
        else
        {
            center.Position = new Vector3(p.X, up, p.Z);
            target = new Vector3(p.X, down, p.Z);
        }
    }

    public override void VirtualUpdate()
    {
        if (!center.Alive()) return;
        if (delayTimer > 0f)
        {
            delayTimer -= Time.DeltaTime;
            return;
        }
        var p = center.Position;
        float y = p.Y;
        float m = Time.DeltaTime * speed;
        if (toUp)
        {
            y += m;
            if (y > up)
            {
                toUp = false;
                delayTimer = delay;
            }
        }
        else
        {
            y -= m;
            if (y < down)
            {
                toUp = true;
                delayTimer = delay;
            }
        }
        // The turning frame keeps its overshoot; the way back starts from there.
        center.Position = new Vector3(p.X, y, p.Z);
    }
}

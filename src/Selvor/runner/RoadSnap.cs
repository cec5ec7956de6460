/// <summary>The four lanes the runner snaps to while it lays planks over a hole.</summary>
public static class RoadSnap
{
    public static float Snap(float steer)
    {
        if (steer < 0.25f) return 0f;
        if (steer < 0.5f) return 1f / 3f;
        if (steer < 0.75f) return 2f / 3f;
        return 1f;
    }
}

/// <summary>What kind of animation the runner plays, from its current state's tag.</summary>
public enum AnimState
{
    Ground = 0,
    Aerial = 1,
    Ledge = 2,
    Landing = 3,
    Running = 4,
    Die = 5,
}

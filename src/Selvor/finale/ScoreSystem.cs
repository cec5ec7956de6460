/// <summary>The level's machine score and its on-screen count-up.</summary>
public sealed class ScoreSystem : Behaviour
{
    private GameManager gameManager;

    public void Init(GameManager gameManager) => this.gameManager = gameManager;
}

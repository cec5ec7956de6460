/// <summary>The level's machine score. For now it keeps the controller; the count-up comes with the machines.</summary>
public sealed class ScoreSystem : Behaviour
{
    internal GameManager gameManager;

    public void Init(GameManager gameManager) => this.gameManager = gameManager;
}

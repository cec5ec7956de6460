/// <summary>Switches the prop in the runner's hands between the axe and the plank.</summary>
public sealed class AccessorySystem : Behaviour
{
    internal Node? axe;
    internal Node? plan;

    public void ShowAxe()
    {
        axe?.SetActive(true);
        plan?.SetActive(false);
    }

    public void ShowPlan()
    {
        axe?.SetActive(false);
        plan?.SetActive(true);
    }

    public void HideAll()
    {
        axe?.SetActive(false);
        plan?.SetActive(false);
    }

    internal void Setup(Node axe, Node plan)
    {
        this.axe = axe;
        this.plan = plan;
    }
}

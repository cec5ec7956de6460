/// <summary>The axe and the plank in the runner's hand, as the runner's builder made them.</summary>
public sealed class AccessoryRefs
{
    public required Node Axe, Plan;
}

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

    /// <summary>Takes the two props (the runner's builder's designer values).</summary>
    internal void Bind(AccessoryRefs r)
    {
        axe = r.Axe;
        plan = r.Plan;
    }
}

/// <summary>Drives the runner's climbs over wall machines and fades machine walls near the camera.</summary>
public sealed class MachinesManager : Behaviour
{
    private Player player;

    public void SetAllMachineAlpha() { }
    public void OnMachine(MachineSystem machine) { }
}

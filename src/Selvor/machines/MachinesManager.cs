/// <summary>
/// Drives the runner's climbs over wall machines and fades machine walls near the camera.
/// For now it knows the runner only; the climbs come with the machines.
/// </summary>
public sealed class MachinesManager : Behaviour
{
    internal Player player;

    public void SetAllMachineAlpha() { }

    public void OnMachine(MachineSystem machine) { }
}

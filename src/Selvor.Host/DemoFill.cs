namespace Selvor.Host;

/// <summary>Sweeps an image's fill amount, as the wood gauge does in play.</summary>
internal sealed class DemoFill : Behaviour
{
    protected override void Update()
    {
        var image = Node.GetComponent<UiImage>();
        if (image != null) image.FillAmount = 0.65f + 0.3f * MathF.Sin(Time.SinceStart * 1.5f);
    }
}

/// <summary>Feeds each slider's value into the opacity ("_set_alpha") of the renderer at the same index.</summary>
public sealed class TestMaterial : Behaviour
{
    internal Renderer?[] renderers = Array.Empty<Renderer?>();
    internal UiSlider?[] sliders = Array.Empty<UiSlider?>();

    protected override void Update()
    {
        // Pairs only as far as both lists go: a renderer without a slider keeps its opacity.
        int n = Math.Min(renderers.Length, sliders.Length);
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            var s = sliders[i];
            if (!r.Alive() || !s.Alive()) continue;
            var m = r!.Material;
            m.SetFloat("_set_alpha", s!.Value);
            r.Material = m;
        }
    }
}

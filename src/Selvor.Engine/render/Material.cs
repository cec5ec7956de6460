namespace Selvor.Engine;

public enum ShaderKind { Lit = 0, LitTransparent = 1, Unlit = 2 }

/// <summary>What a surface is made of, so the host can give it its look (grain, ripples) on a lit material.</summary>
public enum SurfaceKind { Plain = 0, Wood = 1, Water = 2 }

/// <summary>
/// How a surface is drawn: a shader kind and named colour and float properties.
/// "_Color" tints; "_set_alpha" is opacity 0 to 1.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();

    public Material(string name, Color color, ShaderKind kind = ShaderKind.Lit)
    {
        Name = name;
        Kind = kind;
        colors["_Color"] = color;
    }

    public string Name { get; set; }
    public ShaderKind Kind { get; set; }
    /// <summary>Wood shows grain and water ripples; an unlit material stays a flat colour whatever it is made of.</summary>
    public SurfaceKind Surface { get; set; }

    /// <summary>Bumped on every change, so the host can cache what it derives from a material.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>Opacity from "_set_alpha" (1 when unset) times the tint's alpha.</summary>
    public float Opacity => (floats.TryGetValue("_set_alpha", out var a) ? a : 1f) * Color.A;

    public bool IsTransparent => Kind == ShaderKind.LitTransparent || Opacity < 0.999f;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color c) { colors[name] = c; Version++; }
    public bool HasColor(string name) => colors.ContainsKey(name);
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public bool HasFloat(string name) => floats.ContainsKey(name);

    // The one-material list that every renderer drawing with only this material shares (a long
    // level has tens of thousands of renderers, and a list each is a megabyte).
    private Material[]? alone;
    internal Material[] Alone => alone ??= new[] { this };

    /// <summary>Makes that list now: for a material renderers are first switched to mid-run (a highlight).</summary>
    public void ReadyToShare() => _ = Alone;

    public Material Clone()
    {
        var m = new Material(Name + " (Instance)", Color, Kind) { Surface = Surface };
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}

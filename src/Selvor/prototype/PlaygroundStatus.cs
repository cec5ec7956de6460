using System.Globalization;

namespace Prototype;

/// <summary>Shows the playground's counts on a screen text, rewritten only when they change.</summary>
public sealed class PlaygroundStatus : Behaviour
{
    internal UiText? text;
    private PlaygroundCounts shown = new(-1, -1, -1, -1, -1);

    protected override void Update()
    {
        if (!text.Alive()) return;
        var now = PlaygroundCounts.Of(World.Current);
        if (now == shown) return;
        shown = now;
        var inv = CultureInfo.InvariantCulture;
        text!.Text = "creatures " + now.Creatures.ToString(inv) + "   flung " + now.Flung.ToString(inv)
            + "   to release " + now.LeftToRelease.ToString(inv);
    }
}

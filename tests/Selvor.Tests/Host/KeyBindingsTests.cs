using Selvor.Host.Input;

namespace Selvor.Tests.Host;

public class KeyBindingsTests
{
    /// <summary>A --keys script read at one frame, as the window reads it beside the keyboard.</summary>
    private sealed class ScriptAt(KeyScript script, long frame) : IKeyReader
    {
        public bool Pressed(string key) => script.Pressed(key, frame);
        public bool Held(string key) => script.Held(key, frame);
    }

    [Theory]
    [InlineData("5:escape", false, InputActions.Pause)]
    [InlineData("5:p,5:s", false, InputActions.Pause | InputActions.MenuDown)]
    [InlineData("5:w", false, InputActions.MenuUp)]
    [InlineData("5:enter", false, InputActions.Confirm)]
    [InlineData("5:space,5:p", true, InputActions.Pause)] // the bot's pointer is its own: no confirm taps
    [InlineData("4:space,6:p", false, InputActions.None)]
    public void Scripted_keys_press_the_screens_actions_on_their_frame(string keys, bool botPlays, InputActions expected)
    {
        var script = KeyScript.Parse(keys, out var error)!;
        Assert.Null(error);
        Assert.Equal(expected, KeyBindings.Read(new ScriptAt(script, 5), botPlays));
    }
}

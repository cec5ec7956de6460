/*
 * Checks line wrapping with a measure of one unit a character, so the expected lines can be
 * counted by hand.
 */
using Selvor.Host;

namespace Selvor.Tests.Host;

public class TextWrapTests
{
    // One unit per character, so widths read as character counts.
    private static float Chars(string s) => s.Length;

    /// <summary>
    /// A word longer than the line is cut at the width, here 12 characters. With two lines allowed,
    /// the text left over turns the last into "three...", whose 8 characters include the dots and
    /// still fit in 9.
    /// </summary>
    [Theory]
    [InlineData("short", 10, 3, new[] { "short" })]
    [InlineData("Saved progress could not be read", 12, 5, new[] { "Saved", "progress", "could not be", "read" })]
    [InlineData("kept as progress.json.damaged-20261223", 12, 5, new[] { "kept as", "progress.jso", "n.damaged-20", "261223" })]
    [InlineData("one two three four five six", 9, 2, new[] { "one two", "three..." })]
    public void Lines_fit_the_width_break_at_spaces_and_end_in_an_ellipsis_past_the_last(string text, float width, int maxLines, string[] expected)
    {
        var lines = TextWrap.Wrap(text, Chars, width, maxLines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, $"'{l}' is wider than {width}"));
    }
}

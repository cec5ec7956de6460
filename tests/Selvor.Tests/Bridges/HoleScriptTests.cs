/*
 * Follows a hole from the content prefab through its number, the number's flash, the materials of
 * its boards and their fall at the ledge. BuiltHole spawns it, and one step lets it set itself up.
 * The tests then call ReduceNumber or Explode directly, without runner or bridge, and step on to
 * let the timed resets and the removal come due.
 */
namespace Selvor.Tests.Bridges;

public class HoleScriptTests
{
    private static HoleScript BuiltHole(float length = 4f, int number = 12)
    {
        var n = Selvor.Content.HolePrefabs.Hole(length, 5f, number);
        Objects.Spawn(n);
        return n.GetComponentInChildren<HoleScript>()!;
    }

    [Fact]
    public void The_number_counts_down_per_plank_and_stays_blank_from_zero_on()
    {
        using var w = new TestWorld();
        var hole = BuiltHole(number: 12);
        w.Step();
        Assert.Equal("12", hole.numberText!.Text);
        var shown = new List<string>();
        // Thirteen calls on a hole of 12: the twelfth reaches 0 and blanks the text, the
        // thirteenth goes on to -1. Only the text stops at zero, not the count.
        for (int i = 0; i < 13; i++) { hole.ReduceNumber(); shown.Add(hole.numberText.Text); }

        Assert.Equal(new[] { "11", "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "", "" }, shown);
        Assert.Equal(-1, hole.Lenght);
    }

    [Fact]
    public void The_number_flashes_with_each_plank_and_settles_half_a_second_after_the_last()
    {
        using var w = new TestWorld();
        var hole = BuiltHole();
        w.Step();
        Assert.Equal(hole.passive, hole.numberText!.Color);
        hole.ReduceNumber();
        Assert.Equal(hole.active, hole.numberText.Color);
        // The checks stand at 0.45 s and 0.55 s, on either side of the reset at half a second.
        w.StepSeconds(0.45f);
        Assert.Equal(hole.active, hole.numberText.Color);
        w.StepSeconds(0.1f);
        Assert.Equal(hole.passive, hole.numberText.Color);

        // Each plank starts its own reset: the earlier one is not put off by a later plank.
        hole.ReduceNumber();
        w.StepSeconds(0.3f);
        hole.ReduceNumber();
        // Now 0.55 s after the first plank and 0.25 s after the second. The first reset has come
        // and the second is not due for another 0.25 s, so the passive colour is the first one's
        // work.
        w.StepSeconds(0.25f);
        Assert.Equal(hole.passive, hole.numberText.Color);
    }

    [Fact]
    public void A_broken_hole_counts_on_without_flashing_back()
    {
        using var w = new TestWorld();
        var hole = BuiltHole();
        w.Step();
        // With the root hidden the count still falls and the label still takes the flash colour,
        // but the reset due after half a second does not come.
        hole.root!.SetActive(false);
        hole.ReduceNumber();
        w.StepSeconds(0.7f);
        Assert.Equal(11, hole.Lenght);
        Assert.Equal(hole.active, hole.numberText!.Color);
    }

    /// <summary>
    /// The indices fit 3 - lenght / 6 in whole numbers, held between 0 and 2: 17 gives 3 - 2 = 1,
    /// 30 gives -2 and so 0, and 5 gives 3 and so 2.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(18, 0)]
    [InlineData(17, 1)]
    [InlineData(12, 1)]
    [InlineData(6, 2)]
    [InlineData(5, 2)] // one past the end: the last material
    [InlineData(0, 2)]
    public void Boards_take_materials_nearer_the_front_the_longer_the_hole(int lenght, int index)
    {
        using var w = new TestWorld();
        var hole = BuiltHole(number: lenght);
        w.Step();
        Assert.All(hole.boards, b => Assert.Same(hole.boardMats[index], b.SharedMaterial));
    }

    [Fact]
    public void Reaching_the_ledge_hides_the_hole_and_drops_its_boards_which_go_two_seconds_later()
    {
        using var w = new TestWorld();
        var hole = BuiltHole();
        w.Step();
        // Kept in a local because the boards leave the hole when it explodes and are followed on
        // their own from then on.
        var boards = hole.boardTrans!;
        Assert.False(boards.ActiveSelf);

        hole.Explode();
        Assert.False(hole.root!.ActiveSelf);
        Assert.True(boards.ActiveSelf);
        Assert.Null(boards.Parent);
        w.StepSeconds(1.9f);
        Assert.True(boards.Alive());
        w.StepSeconds(0.2f);
        Assert.False(boards.Alive());
    }
}

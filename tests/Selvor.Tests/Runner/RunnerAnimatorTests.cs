/*
 * Drives the runner's real animation controller on a bare Animator, without player or level, and
 * checks which state each cue leads to. Make loads the controller into a new world; a test then
 * sets flags and triggers as the game would, steps frames and reads the current state's name or
 * tags. Nearly all paths start by setting the Runnung flag and stepping two frames, which takes
 * the runner from Idle to running. Parameter and state names are plain strings that must match the
 * controller's data exactly.
 */
using Selvor.Content;
namespace Selvor.Tests.Runner;

/// <summary>The runner's controller: every cue the game sets is answered, and only the obstacle path ends the run.</summary>
public class RunnerAnimatorTests
{
    /// <summary>
    /// Hands the world to the caller, which has to dispose it; the tests do so with "using var _ =
    /// w".
    /// </summary>
    private static (TestWorld w, Animator a) Make()
    {
        var w = new TestWorld();
        var a = w.Add<Animator>("Runner");
        a.Controller = GameAnimators.Load("runner");
        return (w, a);
    }

    [Fact]
    public void Starts_idle_untagged_and_runs_on_Runnung()
    {
        var (w, a) = Make();
        using var _ = w;
        w.Step(2);
        Assert.Equal("Idle", a.CurrentState.Name);
        Assert.Empty(a.CurrentState.Tags);
        a.SetBool("Runnung", true);
        w.Step(2);
        Assert.True(a.CurrentState.IsTag("Running"));
    }

    /// <summary>
    /// One frame must be enough to enter the tagged state, and the trigger must be used up by then,
    /// or it could fire the same transition again later.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Aerial")]
    [InlineData("Fall", "Landing")]
    [InlineData("Ledge", "Ledge")]
    [InlineData("Obstacle", "Running")]
    [InlineData("SlashRun", "Running")]
    [InlineData("Slash", "Running")]
    [InlineData("Architect", "Running")]
    [InlineData("EpicJump", "Aerial")]
    public void Running_answers_each_trigger_with_a_tagged_state(string trigger, string tag)
    {
        var (w, a) = Make();
        using var _ = w;
        a.SetBool("Runnung", true);
        w.Step(2);
        a.SetTrigger(trigger);
        w.Step(1);
        Assert.True(a.CurrentState.IsTag(tag), trigger + " gave " + a.CurrentState.Name);
        Assert.False(a.IsTriggerSet(trigger));
    }

    /// <summary>
    /// The same Obstacle trigger has two outcomes, and the Runnung flag decides between them: still
    /// set, the stumble returns to Run within a second; cleared in the same frame as the trigger,
    /// the runner is in a Die state half a second later.
    /// </summary>
    [Fact]
    public void Mud_stumble_returns_to_running_but_a_stopped_run_dies()
    {
        var (w, a) = Make();
        using var _ = w;
        a.SetBool("Runnung", true);
        w.Step(2);
        a.SetTrigger("Obstacle");
        w.StepSeconds(1f);
        Assert.Equal("Run", a.CurrentState.Name);
        a.SetTrigger("Obstacle");
        a.SetBool("Runnung", false);
        w.StepSeconds(0.5f);
        Assert.True(a.CurrentState.IsTag("Die"));
    }

    [Fact]
    public void Ledge_hang_climbs_back_to_running()
    {
        var (w, a) = Make();
        using var _ = w;
        a.SetBool("Runnung", true);
        w.Step(2);
        a.SetTrigger("Ledge");
        w.Step(1);
        Assert.True(a.CurrentState.IsTag("Ledge"));
        // No further cue is given, so the climb has to finish by itself; StepUntil gives up after
        // 3 seconds.
        Assert.True(w.StepUntil(() => a.CurrentState.IsTag("Running"), 3f));
    }

    [Fact]
    public void Machine_climb_steps_flips_over_and_lands_running()
    {
        var (w, a) = Make();
        using var _ = w;
        a.SetBool("Runnung", true);
        w.Step(2);
        a.SetBool("OnMachine", true);
        w.Step(1);
        Assert.Equal("Climb", a.CurrentState.Name);
        a.SetBool("OnMachine", false);
        a.SetTrigger("Step");
        w.Step(1);
        Assert.Equal("Step", a.CurrentState.Name);
        // Setting both triggers at once must not cut the flip short: half a second later the
        // runner is still in the air, and only the second FallFromMachine brings it back to Run.
        a.SetTrigger("Flip");
        a.SetTrigger("FallFromMachine");
        w.StepSeconds(0.5f);
        Assert.True(a.CurrentState.IsTag("Aerial"));
        a.SetTrigger("FallFromMachine");
        Assert.True(w.StepUntil(() => a.CurrentState.Name == "Run", 2f));
    }

    /// <summary>
    /// Architect starts the building and the Build flag keeps it going, so the state outlasts a
    /// full second and ends within two frames of the flag being cleared.
    /// </summary>
    [Fact]
    public void Building_holds_while_the_flag_is_set_and_finale_cues_end_in_celebrate_or_hang()
    {
        var (w, a) = Make();
        using var _ = w;
        a.SetBool("Runnung", true);
        w.Step(2);
        a.SetTrigger("Architect");
        a.SetBool("Build", true);
        w.StepSeconds(1f);
        Assert.Equal("Build", a.CurrentState.Name);
        a.SetBool("Build", false);
        w.Step(2);
        Assert.Equal("Run", a.CurrentState.Name);
        a.SetTrigger("Celebrate");
        w.Step(1);
        Assert.Equal("Celebrate", a.CurrentState.Name);
        // Hanging is answered from Celebrate, so the finale may play one after the other.
        a.SetTrigger("Hanging");
        w.Step(1);
        Assert.Equal("Hang", a.CurrentState.Name);
        // The final hang carries no Ledge tag, which keeps it apart from the ledge hang that
        // climbs back to running.
        Assert.False(a.CurrentState.IsTag("Ledge"));
    }
}

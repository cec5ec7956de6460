/*
 * Checks the Animator state machine and the loading of the controllers that drive it. The run-time
 * tests give an Animator a controller parsed from JSON, set parameters or call Play, step the
 * TestWorld and read CurrentState. A frame takes at most one transition, any-state transitions are
 * tried before those of the current state, and a taken transition clears the trigger it tested.
 * The later tests cover refusal messages, the controllers in the game's content and which
 * AnimatorLibrary answers a Load. A controller is shared between animators, while parameter values
 * and the current state belong to each Animator.
 */
using Selvor.Content;
namespace Selvor.Tests.Engine;

public class AnimatorTests
{
    // A small runner-like controller: a looping run, a one-shot jump back by exit time,
    // a die state reachable from anywhere, and value-driven states.
    private const string Sample = """
    {
      "name": "sample",
      "parameters": [
        { "name": "Runnung", "type": "bool" },
        { "name": "Speed", "type": "float", "default": 1.0 },
        { "name": "Lives", "type": "int", "default": 3 },
        { "name": "Jump", "type": "trigger" },
        { "name": "Obstacle", "type": "trigger" },
        { "name": "Celebrate", "type": "trigger" }
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "tags": ["Landing"], "length": 1.0, "loop": true },
        { "name": "Run", "tags": ["Running"], "length": 0.5, "loop": true, "speed": 2.0 },
        { "name": "Jump", "tags": ["Aerial", "Air"], "length": 0.5 },
        { "name": "Die", "tags": ["Die"], "length": 1.0 },
        { "name": "Dance", "length": 1.0, "loop": true }
      ],
      "transitions": [
        { "from": "*", "to": "Die", "conditions": [ { "parameter": "Obstacle", "is": "set" } ] },
        { "from": "*", "to": "Dance", "conditions": [ { "parameter": "Celebrate", "is": "set" } ], "canReenter": true },
        { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Runnung", "is": "true" } ] },
        { "from": "Run", "to": "Idle", "conditions": [ { "parameter": "Runnung", "is": "false" } ] },
        { "from": "Run", "to": "Jump", "conditions": [ { "parameter": "Jump", "is": "set" } ] },
        { "from": "Jump", "to": "Run", "exitTime": 1.0, "conditions": [ { "parameter": "Runnung", "is": "true" } ] },
        { "from": "Jump", "to": "Idle", "exitTime": 1.0 }
      ]
    }
    """;

    /// <summary>
    /// The source name given here, sample.json, turns up in the log lines about ignored calls, and
    /// the test of those lines looks for it.
    /// </summary>
    private static Animator NewAnimator(TestWorld w, string json = Sample)
    {
        var a = w.Add<Animator>("Runner");
        a.Controller = AnimatorController.FromJson(json, "sample.json");
        return a;
    }

    [Fact]
    public void Starts_in_the_default_state_with_parameter_defaults()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        Assert.Equal("Idle", a.CurrentState.Name);
        Assert.True(a.CurrentState.IsTag("Landing"));
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.Equal(3, a.GetInteger("Lives"));
        Assert.False(a.GetBool("Runnung"));
    }

    [Fact]
    public void A_trigger_set_in_update_switches_state_before_late_update_and_is_consumed()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        a.SetBool("Runnung", true);
        w.Step();
        Assert.Equal("Run", a.CurrentState.Name);

        // The probe is added once the animator is in Run, the only state in Sample with a
        // transition to Jump, so the trigger can be taken in the next frame.
        var probe = a.Node.AddComponent<TriggerProbe>();
        probe.Animator = a;
        w.Step();
        Assert.Equal("Jump", probe.StateInLateUpdate);
        Assert.False(a.IsTriggerSet("Jump"));
        Assert.Equal(new[] { "Aerial", "Air" }, a.CurrentState.Tags);
    }

    /// <summary>
    /// Sets Jump once, in its first Update, and records the state seen in LateUpdate. The animator
    /// must evaluate between the two for the probe to see Jump in the same frame. The fired flag
    /// keeps later frames from setting the trigger again after it was consumed.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        public Animator Animator = null!;
        public string StateInLateUpdate = "";
        private bool fired;
        protected override void Update()
        {
            if (!fired) Animator.SetTrigger("Jump");
            fired = true;
        }
        protected override void LateUpdate() => StateInLateUpdate = Animator.CurrentState.Name;
    }

    [Fact]
    public void A_trigger_no_transition_tests_stays_set_until_reset()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        a.SetTrigger("Jump"); // Idle has no jump transition
        // Time alone does not clear a trigger: after thirty frames in Idle, where no transition
        // tests it, Jump is still waiting.
        w.Step(30);
        Assert.True(a.IsTriggerSet("Jump"));
        Assert.Equal("Idle", a.CurrentState.Name);

        a.SetBool("Runnung", true);
        w.Step(); // Idle -> Run
        w.Step(); // the old trigger is still there: Run -> Jump
        Assert.Equal("Jump", a.CurrentState.Name);
        Assert.False(a.IsTriggerSet("Jump"));

        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    [Fact]
    public void Any_state_transitions_win_and_only_one_transition_happens_per_frame()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        // Both Idle -> Run and the any-state transition to Die pass in this step, so the result
        // shows which is tried first.
        a.SetBool("Runnung", true);
        a.SetTrigger("Obstacle");
        w.Step();
        // Die came first; Idle -> Run did not also happen in the same frame.
        Assert.Equal("Die", a.CurrentState.Name);
        Assert.True(a.CurrentState.IsTag("Die"));
    }

    [Fact]
    public void Any_state_transitions_re_enter_only_when_allowed()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        a.SetTrigger("Obstacle");
        w.Step();
        // Half a second into the one-second Die clip puts the time near 0.5, so a restart would
        // show as a value below t.
        w.StepSeconds(0.5f);
        float t = a.CurrentState.NormalizedTime;
        a.SetTrigger("Obstacle");
        w.Step();
        Assert.Equal("Die", a.CurrentState.Name);
        Assert.True(a.CurrentState.NormalizedTime > t, "Die must not restart");
        Assert.True(a.IsTriggerSet("Obstacle"), "an untaken transition does not consume its trigger");
        // Left set, this trigger would pull Dance back to Die on the following step, because the
        // any-state transition applies there too.
        a.ResetTrigger("Obstacle");

        a.SetTrigger("Celebrate");
        w.Step();
        w.StepSeconds(0.5f);
        a.SetTrigger("Celebrate");
        w.Step();
        Assert.Equal("Dance", a.CurrentState.Name);
        // The Celebrate transition has canReenter, so Dance starts over. The frame that switches
        // adds no time of its own, which is why the value is exactly 0.
        Assert.Equal(0f, a.CurrentState.NormalizedTime); // restarted this frame
        Assert.False(a.IsTriggerSet("Celebrate"));
    }

    [Fact]
    public void Exit_time_returns_after_one_clip_and_picks_the_first_matching_transition()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        a.Play("Jump");
        // 0.45 s of the 0.5 s clip is 0.9, short of the exit time of 1.0, and another 0.1 s passes
        // it. Runnung is false, so the first transition out of Jump fails its condition and the
        // unconditional one to Idle is taken.
        w.StepSeconds(0.45f);
        Assert.Equal("Jump", a.CurrentState.Name);
        w.StepSeconds(0.1f);
        Assert.Equal("Idle", a.CurrentState.Name);

        // With Runnung true both transitions out of Jump pass at the exit time, and Run wins
        // because it is listed first.
        a.SetBool("Runnung", true);
        a.Play("Jump");
        w.StepSeconds(0.55f);
        Assert.Equal("Run", a.CurrentState.Name);
    }

    [Fact]
    public void Normalised_time_grows_on_loops_and_stops_at_one_on_one_shots()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        a.SetBool("Runnung", true);
        w.Step();
        a.Speed = 0.5f;
        w.StepSeconds(1f);
        // Run: 0.5 s clip at state speed 2 and animator speed 0.5 -> 2 loops per second.
        Assert.InRange(a.CurrentState.NormalizedTime, 1.95f, 2.05f);
        Assert.Equal(0.5f, a.CurrentState.Length);

        a.Play("Die");
        // The animator speed of 0.5 still holds, so 2.5 s would play 1.25 lengths of the
        // one-second Die clip. A state that does not loop is held at exactly 1.
        w.StepSeconds(2.5f);
        Assert.Equal(1f, a.CurrentState.NormalizedTime);
    }

    /// <summary>
    /// One step has to be enough to move from A to B when the condition holds. Comparisons are
    /// strict, so 0.5 &gt; 0.5 and 2 &lt; 2 both fail. The float equality row uses 0.25, which a
    /// float holds exactly.
    /// </summary>
    [Theory]
    [InlineData("bool", "true", 0, 1, true)]
    [InlineData("bool", "true", 0, 0, false)]
    [InlineData("bool", "false", 0, 0, true)]
    [InlineData("float", ">", 0.5, 0.6, true)]
    [InlineData("float", ">", 0.5, 0.5, false)]
    [InlineData("float", "<", 0.5, 0.4, true)]
    [InlineData("float", "==", 0.25, 0.25, true)]
    [InlineData("int", ">", 2, 3, true)]
    [InlineData("int", "<", 2, 2, false)]
    [InlineData("int", "==", 2, 2, true)]
    [InlineData("int", "!=", 2, 2, false)]
    [InlineData("int", "!=", 2, 5, true)]
    public void Conditions_test_their_parameter(string type, string op, double threshold, double value, bool switches)
    {
        using var w = new TestWorld();
        // With two dollar signs, single braces are plain JSON and doubled ones insert a value. The
        // threshold is formatted with the invariant culture, since a decimal comma such as 0,5
        // would break the JSON.
        var json = $$"""
        { "parameters": [ { "name": "P", "type": "{{type}}" } ],
          "defaultState": "A",
          "states": [ { "name": "A", "loop": true }, { "name": "B" } ],
          "transitions": [ { "from": "A", "to": "B",
            "conditions": [ { "parameter": "P", "is": "{{op}}", "value": {{threshold.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] } ] }
        """;
        var a = NewAnimator(w, json);
        switch (type)
        {
            case "bool": a.SetBool("P", value != 0); break;
            case "float": a.SetFloat("P", (float)value); break;
            default: a.SetInteger("P", (int)value); break;
        }
        w.Step();
        Assert.Equal(switches ? "B" : "A", a.CurrentState.Name);
    }

    [Fact]
    public void A_looping_state_offers_an_exit_time_below_one_once_per_loop()
    {
        using var w = new TestWorld();
        var json = """
        { "parameters": [ { "name": "Go", "type": "bool" } ],
          "defaultState": "A",
          "states": [ { "name": "A", "loop": true, "length": 1.0 }, { "name": "B" } ],
          "transitions": [ { "from": "A", "to": "B", "exitTime": 0.5,
            "conditions": [ { "parameter": "Go", "is": "true" } ] } ] }
        """;
        var a = NewAnimator(w, json);
        w.StepSeconds(0.7f); // past 0.5 of the first loop with Go still false
        // The exit point comes round at 0.5, 1.5, 2.5 and so on. Go turns true at 0.7, after the
        // first has passed, so the switch waits for 1.5; the last 0.25 s brings the time to 1.55.
        a.SetBool("Go", true);
        w.StepSeconds(0.6f); // 1.3: not yet at 1.5
        Assert.Equal("A", a.CurrentState.Name);
        w.StepSeconds(0.25f);
        Assert.Equal("B", a.CurrentState.Name);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_and_states_are_ignored_with_one_line_each()
    {
        using var w = new TestWorld();
        var a = NewAnimator(w);
        // Three rounds of the same mistakes must leave a single log line for each name, so that a
        // wrong call made every frame does not flood the log.
        for (int i = 0; i < 3; i++)
        {
            a.SetTrigger("Jupm");
            a.SetBool("Speed", true); // a float
            a.Play("Fly");
        }
        // Reading an unknown parameter gives 0 and is logged too. Speed keeps its default of 1
        // because a bool written to a float parameter is dropped, not converted.
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.Equal("Idle", a.CurrentState.Name);
        Assert.Single(w.LogLines, l => l.Contains("'Jupm'") && l.Contains("sample.json"));
        Assert.Single(w.LogLines, l => l.Contains("'Speed'") && l.Contains("float"));
        Assert.Single(w.LogLines, l => l.Contains("'Fly'"));
        Assert.Single(w.LogLines, l => l.Contains("'Nope'"));
    }

    [Fact]
    public void An_animator_without_controller_or_on_an_inactive_node_stays_put()
    {
        using var w = new TestWorld();
        // Without a controller there is no state to be in: the name is empty, and setting a
        // trigger is logged instead of throwing.
        var bare = w.Add<Animator>("Bare");
        bare.SetTrigger("Jump");
        w.Step();
        Assert.Equal("", bare.CurrentState.Name);
        Assert.Single(w.LogLines, l => l.Contains("'Jump'"));

        var a = NewAnimator(w);
        a.SetBool("Runnung", true);
        // A parameter set beforehand survives while the node is inactive, but the ten frames
        // neither advance time nor test transitions. The first active step then takes Idle -> Run.
        a.Node.SetActive(false);
        w.Step(10);
        Assert.Equal("Idle", a.CurrentState.Name);
        Assert.Equal(0f, a.CurrentState.NormalizedTime);
        a.Node.SetActive(true);
        w.Step();
        Assert.Equal("Run", a.CurrentState.Name);
    }

    [Fact]
    public void Copies_play_on_their_own()
    {
        using var w = new TestWorld();
        var template = new Node("Runner");
        var ta = template.AddComponent<Animator>();
        ta.Controller = AnimatorController.FromJson(Sample, "sample.json");

        var one = Objects.Instantiate(template).GetComponent<Animator>()!;
        var two = Objects.Instantiate(template).GetComponent<Animator>()!;
        // Copies refer to the same controller object but hold their own values: the Speed of 4 set
        // on one must not reach the template, nor its Runnung the second copy.
        Assert.Same(ta.Controller, one.Controller);
        one.SetBool("Runnung", true);
        one.SetFloat("Speed", 4f);
        w.Step();
        Assert.Equal("Run", one.CurrentState.Name);
        Assert.Equal("Idle", two.CurrentState.Name);
        Assert.False(two.GetBool("Runnung"));
        Assert.Equal(1f, ta.GetFloat("Speed"));
    }

    // ------------------------------------------------------------ loading and checks

    private const string Head = """
        "parameters": [ { "name": "B", "type": "bool" }, { "name": "T", "type": "trigger" }, { "name": "F", "type": "float" } ],
        "states": [ { "name": "A" }, { "name": "C" } ]
        """;

    /// <summary>
    /// Each row gives a controller, the place its message must point to and the reason. Places are
    /// indexes into the JSON arrays, with from -&gt; to added for a transition. 1e39 is well-formed
    /// JSON but lies beyond the float range of about 3.4e38, so it is refused as not being a
    /// number. In the last row the text after the closing brace is not JSON, and the message gives
    /// a line instead. Head is a constant because attribute arguments must be known at compile
    /// time.
    /// </summary>
    [Theory]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"A\", \"to\": \"X\", \"exitTime\": 1 } ] }", "transitions[0] (A -> X)", "unknown state 'X'")]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"Q\", \"to\": \"A\", \"exitTime\": 1 } ] }", "transitions[0] (Q -> A)", "unknown state 'Q'")]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"*\", \"to\": \"C\", \"conditions\": [ { \"parameter\": \"Z\", \"is\": \"set\" } ] } ] }", "transitions[0] (* -> C).conditions[0]", "unknown parameter 'Z'")]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"A\", \"to\": \"C\", \"conditions\": [ { \"parameter\": \"B\", \"is\": \"set\" } ] } ] }", "conditions[0]", "does not apply to bool")]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"A\", \"to\": \"C\", \"conditions\": [ { \"parameter\": \"F\", \"is\": \">\" } ] } ] }", "conditions[0]", "needs a \"value\"")]
    [InlineData("{" + Head + ", \"defaultState\": \"A\", \"transitions\": [ { \"from\": \"A\", \"to\": \"C\" } ] }", "transitions[0]", "condition or an exitTime")]
    [InlineData("{" + Head + " }", "top level", "no \"defaultState\"")]
    [InlineData("{" + Head + ", \"defaultState\": \"Nope\" }", "defaultState", "unknown state 'Nope'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ], \"defaultState\": \"A\" }", "states[1] 'A'", "duplicate state name 'A'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"length\": 0 } ], \"defaultState\": \"A\" }", "states[0] 'A'", "length must be above 0")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"length\": 1e39 } ], \"defaultState\": \"A\" }", "states[0] 'A'", "\"length\" must be a number")]
    [InlineData("{ \"parameters\": [ { \"name\": \"P\", \"type\": \"vector\" } ], \"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"A\" }", "parameters[0] 'P'", "unknown type 'vector'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"A\", }  x", "line 1", "not valid JSON")]
    public void Bad_controllers_are_refused_naming_file_place_and_reason(string json, string place, string reason)
    {
        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorController.FromJson(json, "broken.json"));
        Assert.StartsWith("broken.json: ", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_controller_in_the_game_content_loads_once_and_is_shared()
    {
        // Controllers are found by resource name, so a new one is tested without a change here.
        // The range strips folder and extension: animators/runner.json becomes runner, the name
        // that Load takes.
        var names = typeof(GameAnimators).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("animators/") && n.EndsWith(".json"))
            .Select(n => n["animators/".Length..^".json".Length])
            .ToList();
        // If the prefix stopped matching, the loop below would have nothing to check and the test
        // would pass regardless.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var c = GameAnimators.Load(name);
            Assert.Same(c, GameAnimators.Load(name));
        }
    }

    [Fact]
    public void Loading_a_controller_missing_from_the_content_names_it()
    {
        var e = Assert.Throws<AnimatorControllerException>(() => GameAnimators.Load("no-such-controller"));
        Assert.Contains("animators/no-such-controller.json", e.Message);
    }

    [Fact]
    public void Controllers_come_from_the_library_the_world_was_made_with()
    {
        // A world made the way start-up code makes one loads the game's controllers through the engine alone.
        string? source = null;
        // This world is made and disposed on a thread of its own, apart from the worlds made
        // below. Join waits for it, so source is set before it is read.
        var made = new Thread(() =>
        {
            using var w = new TestWorld();
            source = AnimatorController.Load("runner").SourceName;
        });
        made.Start();
        made.Join();
        Assert.Equal("animators/runner.json", source);

        // A world made without options has no controllers to offer, so even runner, which loaded
        // on the other thread, is refused here.
        var bare = new World();
        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorController.Load("runner"));
        Assert.Contains("runner", e.Message);

        // Load is given no world, yet it now uses this one's library although bare has not been
        // left. The lookup returns JSON with a source name for runner and null for any other name.
        // The library keeps what it parsed, so a second Load returns the same object.
        var own = new World(new WorldOptions { Animators = new AnimatorLibrary(n => n == "runner" ? (Sample, "own.json") : null) });
        var c = AnimatorController.Load("runner");
        Assert.Equal("own.json", c.SourceName);
        Assert.Same(c, AnimatorController.Load("runner"));
        bare.Leave();
        own.Leave();
    }
}

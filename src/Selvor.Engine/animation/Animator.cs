namespace Selvor.Engine;

/// <summary>The current state of an animator layer: name, tags and normalised time (1 = one clip length).</summary>
public readonly record struct AnimatorStateInfo(string Name, IReadOnlyList<string> Tags, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag)
    {
        for (int i = 0; i < Tags.Count; i++) if (Tags[i] == tag) return true;
        return false;
    }
}

/// <summary>
/// Drives an <see cref="AnimatorController"/>: parameters set by the game, the current state,
/// and transitions taken as the world advances animators each frame.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    // Per-copy parameter values, indexed like the controller's parameters:
    // bools, ints and triggers (0/1) in ints, floats in floats.
    private int[] ints = Array.Empty<int>();
    private float[] floats = Array.Empty<float>();
    private int state = -1;
    private float time; // normalised, not clamped: exit times past 1 still work on one-shot states
    private HashSet<string>? reported;

    /// <summary>The controller; assigning one resets the parameters to their defaults and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            reported = null;
            if (value == null)
            {
                ints = Array.Empty<int>();
                floats = Array.Empty<float>();
                state = -1;
                time = 0f;
                return;
            }
            var ps = value.Parameters;
            ints = new int[ps.Length];
            floats = new float[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                ints[i] = ps[i].DefaultInt;
                floats[i] = ps[i].DefaultFloat;
            }
            state = value.DefaultState;
            time = 0f;
        }
    }

    /// <summary>Playback speed of this animator, multiplied with each state's own speed.</summary>
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) ints[i] = 0;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && ints[i] != 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        return i >= 0 && ints[i] != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Current state of layer 0. Normalised time keeps growing on looping states and stops at 1 on the others.</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            if (controller == null || state < 0) return new("", Array.Empty<string>(), 0f, 1f);
            var st = controller.States[state];
            return new(st.Name, st.Tags, st.Loop ? time : MathF.Min(time, 1f), st.Length);
        }
    }

    /// <summary>Jumps straight into a state (start-up, tests).</summary>
    public void Play(string stateName)
    {
        int i = controller?.FindState(stateName) ?? -1;
        if (i < 0)
        {
            Report(stateName, controller == null ? "has no controller to play" : "cannot play unknown state");
            return;
        }
        state = i;
        time = 0f;
    }

    /// <summary>
    /// Advances the current state's time, then takes at most one transition: transitions from any state
    /// first, then the current state's, in file order; the first whose conditions hold wins.
    /// </summary>
    internal void Advance(float dt)
    {
        if (controller == null || state < 0) return;
        var st = controller.States[state];
        float prev = time;
        time += dt * st.Speed * Speed / st.Length;

        var any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var tr = any[i];
            if (tr.To == state && !tr.CanReenter) continue;
            if (Holds(tr, st, prev)) { Take(tr); return; }
        }
        var own = st.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i], st, prev)) { Take(own[i]); return; }
        }
    }

    private bool Holds(AnimatorController.Transition tr, AnimatorController.State st, float prev)
    {
        if (tr.ExitTime is float e && !ExitReached(e, st.Loop, prev, time)) return false;
        var conds = tr.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            int iv = ints[c.Parameter];
            bool isFloat = controller!.Parameters[c.Parameter].Type == AnimatorParameterType.Float;
            float v = isFloat ? floats[c.Parameter] : iv;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.True or AnimatorConditionMode.Set => iv != 0,
                AnimatorConditionMode.False => iv == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEquals => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // A looping state offers an exit time below 1 once per loop, in the frame its time passes it;
    // otherwise the exit time holds from the moment it is reached.
    private static bool ExitReached(float exit, bool loop, float prev, float now)
    {
        if (!loop || exit >= 1f) return now >= exit;
        float k = MathF.Floor(now - exit);
        return k >= 0f && k > MathF.Floor(prev - exit);
    }

    private void Take(AnimatorController.Transition tr)
    {
        var conds = tr.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Mode == AnimatorConditionMode.Set) ints[conds[i].Parameter] = 0;
        state = tr.To;
        time = 0f;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (controller == null) { Report(name, "has no controller; ignoring parameter"); return -1; }
        int i = controller.FindParameter(name);
        if (i < 0) { Report(name, "ignoring unknown parameter"); return -1; }
        var actual = controller.Parameters[i].Type;
        if (actual != type)
        {
            Report(name, $"parameter is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; ignoring");
            return -1;
        }
        return i;
    }

    // A content error: visible once per name in the log, never a crash in play.
    private void Report(string name, string what)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reported.Add(name)) return;
        var where = controller == null ? "" : $" ({controller.SourceName})";
        Log.Write($"Animator on '{node?.Name}'{where} {what} '{name}'");
    }

    internal override void AfterCopy()
    {
        // Each copy plays on its own.
        ints = (int[])ints.Clone();
        floats = (float[])floats.Clone();
        reported = null;
    }
}

/*
 * Turns the JSON text of an animation controller into arrays of parameters, states and transitions
 * that an Animator walks each frame. FromJson parses the text and passes the root to a Reader,
 * which reads parameters, then states, then transitions, because each later section refers by name
 * to entries of the earlier ones. Those names become array indexes during loading, so a running
 * Animator follows numbers and looks up names only when the game passes one in. Parameter values
 * and the current state live in the Animator, which lets several of them share one controller.
 * Content errors surface as an AnimatorControllerException that says where in the file the problem
 * lies.
 */
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>
/// The type also picks the Animator's storage: Float values go in its float array, the other types
/// in its int array.
/// </summary>
public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode { True, False, Set, Greater, Less, Equals, NotEquals }

/// <summary>A controller file that cannot be used: names the file, the place in it and the reason.</summary>
public sealed class AnimatorControllerException : Exception
{
    /// <summary>
    /// Joins the three parts into one message, as in "door.json: states[0] 'Open': length must be
    /// above 0 seconds", and keeps them apart in the properties for callers.
    /// </summary>
    public AnimatorControllerException(string sourceName, string place, string reason, Exception? inner = null)
        : base($"{sourceName}: {place}: {reason}", inner)
    {
        SourceName = sourceName;
        Place = place;
        Reason = reason;
    }

    public string SourceName { get; }
    public string Place { get; }
    public string Reason { get; }
}

/// <summary>An animation controller loaded from JSON: parameters, states and transitions. Shared, never changed after loading.</summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Known by its position in Parameters: an Animator sizes its value arrays to match and copies
    /// the defaults in when the controller is assigned.
    /// </summary>
    internal sealed class Parameter
    {
        public string Name = "";
        public AnimatorParameterType Type;
        public float DefaultFloat;
        public int DefaultInt; // bools and triggers as 0/1
    }

    /// <summary>
    /// The reader guarantees a Length above 0, which Animator.Advance relies on when it divides by
    /// it.
    /// </summary>
    internal sealed class State
    {
        public string Name = "";
        public string[] Tags = Array.Empty<string>();
        /// <summary>
        /// Seconds for one pass at speed 1: with a length of 0.5, a step of 0.1 seconds moves
        /// normalised time on by 0.2.
        /// </summary>
        public float Length = 1f;
        public bool Loop;
        public float Speed = 1f;
        public Transition[] Transitions = Array.Empty<Transition>();
    }

    /// <summary>
    /// One test on one parameter; all conditions of a transition must hold together.
    /// </summary>
    internal struct Condition
    {
        /// <summary>
        /// Index into Parameters, and so also into the Animator's value arrays.
        /// </summary>
        public int Parameter;
        public AnimatorConditionMode Mode;
        /// <summary>
        /// Compared only by Greater, Less, Equals and NotEquals; it stays 0 for bool and trigger
        /// tests.
        /// </summary>
        public float Threshold;
    }

    internal sealed class Transition
    {
        public int To;
        public Condition[] Conditions = Array.Empty<Condition>();
        /// <summary>
        /// In normalised time, so 1.5 means one and a half state lengths. Null leaves the decision
        /// to the conditions alone; when both are present, both must hold.
        /// </summary>
        public float? ExitTime;
        /// <summary>
        /// Looked at only for transitions from any state: while false, such a transition is skipped
        /// when its target is already the current state, so it cannot restart that state.
        /// </summary>
        public bool CanReenter;
    }

    /// <summary>The value of "from" that makes a transition leave any state.</summary>
    public const string AnyState = "*";

    /// <summary>
    /// Both maps give the position in the matching array and compare ordinally, so "Run" and "run"
    /// are different names.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    internal Parameter[] Parameters = Array.Empty<Parameter>();
    internal State[] States = Array.Empty<State>();
    internal Transition[] AnyStateTransitions = Array.Empty<Transition>();
    internal int DefaultState;

    public string Name { get; set; } = "";

    /// <summary>Where the controller came from (file or resource name), for messages.</summary>
    public string SourceName { get; private set; } = "";

    /// <summary>
    /// Needs a loaded controller: on a bare new one States is empty and the index is out of range.
    /// </summary>
    public string DefaultStateName => States[DefaultState].Name;
    public bool HasState(string name) => stateIndex.ContainsKey(name);
    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    /// <summary>
    /// An unknown name gives -1 rather than an exception, because callers differ: the Animator logs
    /// it and plays on, while the reader rejects the file.
    /// </summary>
    internal int FindParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
    internal int FindState(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    // ------------------------------------------------------------ loading

    /// <summary>The named controller from the current world's library (see <see cref="AnimatorLibrary"/>).</summary>
    public static AnimatorController Load(string name) => World.Current.AnimatorLibrary.Load(name);

    /// <summary>Parses and checks a controller; any problem throws an <see cref="AnimatorControllerException"/>.</summary>
    public static AnimatorController FromJson(string json, string sourceName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonFields.ContentOptions);
        }
        catch (JsonException e)
        {
            throw new AnimatorControllerException(sourceName, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            // Reading must finish before the document is disposed, since its elements are invalid
            // afterwards; the controller keeps only strings, numbers and flags.
            return new Reader(sourceName).Read(doc.RootElement);
        }
    }

    private sealed class Reader
    {
        private readonly string source;
        // Its fault sink throws, so a read that returns has read a good value.
        private readonly JsonFields fields;

        public Reader(string source)
        {
            this.source = source;
            fields = new JsonFields((place, reason) => throw Fail(place, reason));
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside switch and ?? expressions and the compiler knows the path ends there.
        /// </summary>
        private AnimatorControllerException Fail(string place, string reason) => new(source, place, reason);

        public AnimatorController Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("top level", "expected an object");
            var c = new AnimatorController { SourceName = source };
            // Without a "name", the source's file name serves: "anims/door.json" gives "door".
            c.Name = OptString(root, "name", "top level") ?? Path.GetFileNameWithoutExtension(source);

            // Parameters
            var ps = new List<Parameter>();
            // The list is optional, since transitions driven only by exit times need no
            // parameters.
            if (root.TryGetProperty("parameters", out var pArr))
            {
                int i = 0;
                foreach (var p in Array(pArr, "parameters"))
                {
                    var place = $"parameters[{i++}]";
                    // Read first for two reasons: it proves the entry is an object before the
                    // property lookups below, and its result makes later messages easier to trace,
                    // as in "parameters[2] 'speed'".
                    var name = ReqString(p, "name", place);
                    place += $" '{name}'";
                    var type = ReqString(p, "type", place) switch
                    {
                        "bool" => AnimatorParameterType.Bool,
                        "float" => AnimatorParameterType.Float,
                        "int" => AnimatorParameterType.Int,
                        "trigger" => AnimatorParameterType.Trigger,
                        var t => throw Fail(place, $"unknown type '{t}' (expected bool, float, int or trigger)"),
                    };
                    if (c.parameterIndex.ContainsKey(name)) throw Fail(place, $"duplicate parameter name '{name}'");
                    var par = new Parameter { Name = name, Type = type };
                    if (p.TryGetProperty("default", out var d))
                    {
                        // Fills only the default that matches the type; the other one, or both
                        // when "default" is absent, stays 0.
                        switch (type)
                        {
                            case AnimatorParameterType.Bool:
                            case AnimatorParameterType.Trigger:
                                par.DefaultInt = fields.Bool(d, place, "default") == true ? 1 : 0;
                                break;
                            case AnimatorParameterType.Float:
                                par.DefaultFloat = Number(d, place, "default");
                                break;
                            case AnimatorParameterType.Int:
                                par.DefaultInt = fields.Whole(d, place, "default").GetValueOrDefault();
                                break;
                        }
                    }
                    // The count before adding is the index the new entry is about to get, so map
                    // and array agree.
                    c.parameterIndex[name] = ps.Count;
                    ps.Add(par);
                }
            }
            // Must be set before the transitions are read, because ReadCondition looks up
            // parameter types here.
            c.Parameters = ps.ToArray();

            // States
            if (!root.TryGetProperty("states", out var sArr)) throw Fail("top level", "no \"states\" list");
            var states = new List<State>();
            {
                int i = 0;
                foreach (var s in Array(sArr, "states"))
                {
                    var place = $"states[{i++}]";
                    var name = ReqString(s, "name", place);
                    place += $" '{name}'";
                    // In a transition's "from" this name already means any state, so a state
                    // called that could never be named as a source.
                    if (name == AnyState) throw Fail(place, $"'{AnyState}' is reserved for transitions from any state");
                    if (c.stateIndex.ContainsKey(name)) throw Fail(place, $"duplicate state name '{name}'");
                    var st = new State { Name = name };
                    if (s.TryGetProperty("tags", out var tags))
                    {
                        var list = new List<string>();
                        foreach (var t in Array(tags, place + ".tags"))
                        {
                            if (t.ValueKind != JsonValueKind.String) throw Fail(place, "tags must be strings");
                            list.Add(t.GetString()!);
                        }
                        st.Tags = list.ToArray();
                    }
                    if (s.TryGetProperty("length", out var len)) st.Length = Number(len, place, "length");
                    // Written as a negated test so that NaN fails too; "Length <= 0" would let it
                    // through.
                    if (!(st.Length > 0f)) throw Fail(place, "length must be above 0 seconds");
                    if (s.TryGetProperty("speed", out var sp)) st.Speed = Number(sp, place, "speed");
                    // Zero is allowed: the state's time then stands still, and transitions that
                    // rest on conditions alone can still leave it.
                    if (st.Speed < 0f) throw Fail(place, "speed must not be negative");
                    st.Loop = OptBool(s, "loop", place) ?? false;
                    c.stateIndex[name] = states.Count;
                    states.Add(st);
                }
            }
            if (states.Count == 0) throw Fail("states", "no states");
            c.States = states.ToArray();

            var defName = OptString(root, "defaultState", "top level") ?? throw Fail("top level", "no \"defaultState\"");
            // Resolved only now, as the default may name any state in the list, wherever it
            // stands.
            c.DefaultState = c.FindState(defName);
            if (c.DefaultState < 0) throw Fail("defaultState", $"unknown state '{defName}'");

            // Transitions, in file order per source state.
            var perState = new List<Transition>[states.Count];
            // A list for each state, so one without outgoing transitions ends up with an empty
            // array, not null.
            for (int k = 0; k < perState.Length; k++) perState[k] = new List<Transition>();
            var any = new List<Transition>();
            if (root.TryGetProperty("transitions", out var tArr))
            {
                int i = 0;
                foreach (var t in Array(tArr, "transitions"))
                {
                    var place = $"transitions[{i++}]";
                    var from = ReqString(t, "from", place);
                    var to = ReqString(t, "to", place);
                    place += $" ({from} -> {to})";
                    // Stays -1 for a transition from any state; the canReenter check and the
                    // choice of list below both rely on that.
                    int fromIndex = -1;
                    if (from != AnyState)
                    {
                        fromIndex = c.FindState(from);
                        if (fromIndex < 0) throw Fail(place, $"unknown state '{from}' in \"from\"");
                    }
                    // A target equal to the source is accepted and restarts the state from time 0
                    // when taken.
                    var tr = new Transition { To = c.FindState(to) };
                    if (tr.To < 0) throw Fail(place, $"unknown state '{to}' in \"to\"");
                    if (t.TryGetProperty("exitTime", out var et))
                    {
                        var e = Number(et, place, "exitTime");
                        if (e < 0f) throw Fail(place, "exitTime must not be negative");
                        tr.ExitTime = e;
                    }
                    var reenter = OptBool(t, "canReenter", place);
                    // Even an explicit false is refused on a named source state, because the
                    // Animator does not consult the flag there.
                    if (reenter.HasValue && fromIndex >= 0) throw Fail(place, "canReenter only applies to transitions from any state");
                    tr.CanReenter = reenter ?? false;
                    var conds = new List<Condition>();
                    if (t.TryGetProperty("conditions", out var cArr))
                    {
                        int j = 0;
                        foreach (var cond in Array(cArr, place + ".conditions"))
                            conds.Add(ReadCondition(c, cond, $"{place}.conditions[{j++}]"));
                    }
                    tr.Conditions = conds.ToArray();
                    // With neither, the Animator would find the transition true on every check and
                    // leave the state on its first advance.
                    if (tr.Conditions.Length == 0 && tr.ExitTime == null)
                        throw Fail(place, "needs at least one condition or an exitTime");
                    (fromIndex < 0 ? any : perState[fromIndex]).Add(tr);
                }
            }
            // File order is kept because it is the priority: the Animator takes the first
            // transition that holds.
            for (int k = 0; k < perState.Length; k++) c.States[k].Transitions = perState[k].ToArray();
            c.AnyStateTransitions = any.ToArray();
            return c;
        }

        private Condition ReadCondition(AnimatorController c, JsonElement e, string place)
        {
            var pname = ReqString(e, "parameter", place);
            var index = c.FindParameter(pname);
            if (index < 0) throw Fail(place, $"unknown parameter '{pname}'");
            var p = c.Parameters[index];
            var op = ReqString(e, "is", place);
            var mode = op switch
            {
                "true" => AnimatorConditionMode.True,
                "false" => AnimatorConditionMode.False,
                "set" => AnimatorConditionMode.Set,
                ">" => AnimatorConditionMode.Greater,
                "<" => AnimatorConditionMode.Less,
                "==" => AnimatorConditionMode.Equals,
                "!=" => AnimatorConditionMode.NotEquals,
                _ => throw Fail(place, $"unknown test '{op}' (expected true, false, set, >, <, == or !=)"),
            };
            // Set is limited to triggers because taking a transition clears the parameters it
            // tested that way; on a bool it would wipe a value the game had set.
            bool fits = p.Type switch
            {
                AnimatorParameterType.Bool => mode is AnimatorConditionMode.True or AnimatorConditionMode.False,
                AnimatorParameterType.Trigger => mode is AnimatorConditionMode.Set,
                _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals,
            };
            if (!fits) throw Fail(place, $"test '{op}' does not apply to {p.Type.ToString().ToLowerInvariant()} parameter '{pname}'");
            var cond = new Condition { Parameter = index, Mode = mode };
            if (p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int)
            {
                if (!e.TryGetProperty("value", out var v)) throw Fail(place, $"test '{op}' needs a \"value\"");
                cond.Threshold = Number(v, place, "value");
                // For an int parameter 3 and 3.0 pass, while 2.5 is refused: no int could equal
                // it.
                if (p.Type == AnimatorParameterType.Int && cond.Threshold != MathF.Floor(cond.Threshold))
                    throw Fail(place, "value must be a whole number for an int parameter");
            }
            return cond;
        }

        /// <summary>
        /// Checks the kind first so a wrong value is reported with its place, where EnumerateArray
        /// would throw an exception without one.
        /// </summary>
        private JsonElement.ArrayEnumerator Array(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(place, "expected a list");
            return e.EnumerateArray();
        }

        /// <summary>
        /// The object check matters beyond this key: TryGetProperty throws on other kinds of
        /// element, so calling this first on an entry clears the way for its optional reads.
        /// </summary>
        private string ReqString(JsonElement obj, string key, string place)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Fail(place, "expected an object");
            if (!obj.TryGetProperty(key, out var v)) throw Fail(place, $"missing \"{key}\"");
            return fields.Text(v, place, Quoted(key), "string")!;
        }

        /// <summary>
        /// Null means the key is absent. The caller must already know that obj is an object.
        /// </summary>
        private string? OptString(JsonElement obj, string key, string place) =>
            obj.TryGetProperty(key, out var v) ? fields.Text(v, place, Quoted(key), "string") : null;

        private bool? OptBool(JsonElement obj, string key, string place) =>
            obj.TryGetProperty(key, out var v) ? fields.Bool(v, place, Quoted(key)) : null;

        /// <summary>
        /// GetValueOrDefault only unwraps the nullable: a bad value has already thrown through the
        /// fault sink, so it is not quietly read as 0.
        /// </summary>
        private float Number(JsonElement v, string place, string key) => fields.Number(v, place, Quoted(key)).GetValueOrDefault();

        private static string Quoted(string key) => "\"" + key + "\"";
    }
}

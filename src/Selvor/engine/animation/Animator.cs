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
    // ANIM-IMPL
    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name) { }
    public void ResetTrigger(string name) { }
    public void SetBool(string name, bool value) { }
    public bool GetBool(string name) => false;
    public void SetFloat(string name, float value) { }
    public float GetFloat(string name) => 0f;
    public void SetInteger(string name, int value) { }
    public int GetInteger(string name) => 0;
    public bool IsTriggerSet(string name) => false;

    /// <summary>Current state of layer 0.</summary>
    public AnimatorStateInfo CurrentState => new("", Array.Empty<string>(), 0f, 1f);

    /// <summary>Jumps straight into a state (start-up, tests).</summary>
    public void Play(string stateName) { }

    internal void Advance(float dt) { }
}

/// <summary>An animation controller loaded from JSON: parameters, states and transitions.</summary>
public sealed class AnimatorController
{
    // ANIM-IMPL
    public string Name { get; set; } = "";

    public static AnimatorController FromJson(string json, string sourceName) => throw new NotImplementedException();
}

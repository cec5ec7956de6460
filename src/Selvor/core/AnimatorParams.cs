/// <summary>
/// Every animator parameter the game sets, by name, grouped by the controller in content/animators
/// that declares it. A test holds the table and the controller files together.
/// </summary>
public static class AnimatorParams
{
    // runner.json
    public const string Runnung = "Runnung";
    public const string OnMachine = "OnMachine";
    public const string Build = "Build";
    public const string Obstacle = "Obstacle";
    public const string Architect = "Architect";
    public const string Jump = "Jump";
    public const string SlashRun = "SlashRun";
    public const string Slash = "Slash";
    public const string Fall = "Fall";
    public const string Ledge = "Ledge";
    public const string EpicJump = "EpicJump";
    public const string Step = "Step";
    public const string FallFromMachine = "FallFromMachine";
    public const string Flip = "Flip";
    public const string Celebrate = "Celebrate";
    public const string Hanging = "Hanging";

    // smoke.json
    public const string Drop = "drop";

    // ui_banner.json and ui_shake.json
    public const string Show = "Show";
    public const string Shake = "Shake";

    /// <summary>The parameters a shipped controller declares.</summary>
    public static readonly string[] Shipped =
    {
        Runnung, OnMachine, Build, Obstacle, Architect, Jump, SlashRun, Slash, Fall, Ledge, EpicJump, Step,
        FallFromMachine, Flip, Celebrate, Hanging, Drop, Show, Shake,
    };

    // Hooks for animators no shipped controller drives yet: the bag, a stage's end scene, a score pop.
    public const string React = "React";
    public const string Accuracy = "Accuracy";
    public const string Start = "Start";
    public const string ScoreShow = "show";

    /// <summary>The hooks' parameters, set on animators that have no controller in the shipped game.</summary>
    public static readonly string[] Hooks = { React, Accuracy, Start, ScoreShow };
}

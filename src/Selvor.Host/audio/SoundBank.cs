using static Selvor.Host.Audio.Synth;

namespace Selvor.Host.Audio;

/// <summary>
/// The recipe of every sound cue the game raises: short, warm, wooden where the world is wood,
/// bright where something is won. Each renders to finished mono samples at <see cref="Synth.Rate"/>.
/// </summary>
internal static class SoundBank
{
    private static readonly Dictionary<string, Func<float[]>> Recipes = new()
    {
        [SoundCues.Tap] = TapSound,
        [SoundCues.UpgradeBought] = UpgradeBought,
        [SoundCues.UpgradeDenied] = UpgradeDenied,
        [SoundCues.TreeHit] = TreeHit,
        [SoundCues.TreeFall] = TreeFall,
        [SoundCues.LogStack] = LogStack,
        [SoundCues.AxePickup] = AxePickup,
        [SoundCues.JewelPickup] = JewelPickup,
        [SoundCues.PlankLaid] = PlankLaid,
        [SoundCues.BoardsBreak] = BoardsBreak,
        [SoundCues.Splash] = Splash,
        [SoundCues.ObstacleHit] = ObstacleHit,
        [SoundCues.Mud] = MudSound,
        [SoundCues.MachineStep] = MachineStep,
        [SoundCues.WallJump] = WallJump,
        [SoundCues.FallBack] = FallBack,
        [SoundCues.MeterStop] = MeterStop,
        [SoundCues.MeterPerfect] = MeterPerfect,
        [SoundCues.Slicing] = Slicing,
        [SoundCues.Celebration] = Celebration,
        [SoundCues.TallyTick] = TallyTick,
        [SoundCues.RewardCount] = RewardCount,
        [SoundCues.LevelFailed] = LevelFailed,
        [SoundCues.MusicRun] = MusicComposer.RunLoop,
        [SoundCues.MusicMenu] = MusicComposer.MenuLoop,
    };

    public static IEnumerable<string> Names => Recipes.Keys;

    public static bool Has(string cue) => Recipes.ContainsKey(cue);

    public static bool IsMusic(string cue) => Array.IndexOf(SoundCues.Music, cue) >= 0;

    /// <summary>The finished samples of a cue; throws for a name without a recipe.</summary>
    public static float[] Render(string cue)
    {
        if (!Recipes.TryGetValue(cue, out var recipe)) throw new ArgumentException("no sound for the cue '" + cue + "'");
        return recipe();
    }

    // ------------------------------------------------------------ controls

    private static float[] TapSound()
    {
        var b = Buffer(0.09f);
        Tone(b, 0f, 0.09f, 1320f, 990f, Wave.Sine, 0.6f, 0.001f, 0.018f);
        Tone(b, 0f, 0.06f, 660f, 600f, Wave.Triangle, 0.25f, 0.001f, 0.015f);
        return Finish(b, 0.10f);
    }

    private static float[] UpgradeBought()
    {
        // Coins spent well: a quick rising major third and fifth on bright bells, over a soft thump.
        var b = Buffer(0.6f);
        float[] notes = { 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.06f, Note(notes[i]), 0.4f, 0.2f);
        Tone(b, 0f, 0.08f, 220f, 160f, Wave.Sine, 0.35f, 0.001f, 0.03f);
        return Finish(b, 0.12f);
    }

    private static float[] UpgradeDenied()
    {
        // Not yet: two low, dull buzzes, the second a step lower.
        var b = Buffer(0.34f);
        Tone(b, 0f, 0.12f, 196f, 190f, Wave.Square, 0.22f, 0.004f, 0.03f, lowpass: 900f);
        Tone(b, 0.15f, 0.16f, 165f, 155f, Wave.Square, 0.22f, 0.004f, 0.05f, lowpass: 800f);
        return Finish(b, 0.11f);
    }

    // ------------------------------------------------------------ wood

    private static float[] TreeHit()
    {
        // An axe biting into wood: a hard knock, a low thump and a short splintery crack.
        var b = Buffer(0.22f);
        Tone(b, 0f, 0.16f, 180f, 95f, Wave.Sine, 0.7f, 0.001f, 0.045f);
        Wood(b, 0f, 410f, 0.5f, 0.05f, 11);
        Noise(b, 0.003f, 0.09f, 0.9f, NoiseBand.Band, 2600f, 1400f, 1.2f, 0.0005f, 0.022f, 12);
        return Finish(b, 0.15f);
    }

    private static float[] TreeFall()
    {
        // A creak, a rush of leaves through the air, then the trunk thuds on the ground.
        var b = Buffer(0.9f);
        Tone(b, 0f, 0.32f, 150f, 118f, Wave.Saw, 0.16f, 0.04f, 0f, lowpass: 520f, vibratoHz: 23f, vibratoDepth: 0.03f);
        Noise(b, 0.08f, 0.55f, 0.5f, NoiseBand.Band, 900f, 2800f, 0.8f, 0.3f, 0f, 21);
        Tone(b, 0.6f, 0.3f, 110f, 48f, Wave.Sine, 0.95f, 0.002f, 0.08f);
        Noise(b, 0.6f, 0.22f, 0.7f, NoiseBand.Low, 420f, 180f, 0.7f, 0.001f, 0.05f, 22);
        return Finish(b, 0.15f);
    }

    private static float[] LogStack()
    {
        // A log dropping onto the stack: two quick hollow knocks.
        var b = Buffer(0.24f);
        Wood(b, 0f, 330f, 0.8f, 0.06f, 31);
        Wood(b, 0.045f, 262f, 0.45f, 0.05f, 32);
        return Finish(b, 0.13f);
    }

    private static float[] PlankLaid()
    {
        var b = Buffer(0.3f);
        Wood(b, 0f, 196f, 0.9f, 0.08f, 41);
        Tone(b, 0f, 0.16f, 120f, 80f, Wave.Sine, 0.45f, 0.001f, 0.04f);
        return Finish(b, 0.14f);
    }

    private static float[] BoardsBreak()
    {
        // Splintering: a cluster of cracks of falling pitch over a dull crunch.
        var b = Buffer(0.55f);
        float[] times = { 0f, 0.035f, 0.07f, 0.12f, 0.17f, 0.25f };
        for (int i = 0; i < times.Length; i++)
        {
            float fc = 3200f - i * 380f;
            Noise(b, times[i], 0.08f, 0.8f - i * 0.08f, NoiseBand.Band, fc, fc * 0.6f, 2f, 0.0005f, 0.018f, 50 + i);
            Wood(b, times[i], 240f - i * 22f, 0.35f, 0.035f, 60 + i);
        }
        Noise(b, 0f, 0.4f, 0.5f, NoiseBand.Low, 700f, 200f, 0.7f, 0.002f, 0.1f, 59);
        return Finish(b, 0.15f);
    }

    // ------------------------------------------------------------ pick-ups

    private static float[] AxePickup()
    {
        // Steel: a bright ring with a quick upward flourish.
        var b = Buffer(0.7f);
        Bell(b, 0f, 988f, 0.5f, 0.22f);
        Bell(b, 0.07f, 1480f, 0.4f, 0.25f);
        Noise(b, 0f, 0.05f, 0.25f, NoiseBand.High, 5000f, 6000f, 0.7f, 0.001f, 0.01f, 71);
        return Finish(b, 0.13f);
    }

    private static float[] JewelPickup()
    {
        // Sparkle: a fast rising arpeggio of soft bells.
        var b = Buffer(0.75f);
        float[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.055f, Note(notes[i]), 0.35f, 0.18f);
        return Finish(b, 0.12f);
    }

    // ------------------------------------------------------------ hazards

    private static float[] Splash()
    {
        var b = Buffer(0.8f);
        Noise(b, 0f, 0.7f, 0.9f, NoiseBand.Low, 3200f, 500f, 0.8f, 0.008f, 0.16f, 81);
        Noise(b, 0.05f, 0.5f, 0.35f, NoiseBand.Band, 1800f, 3500f, 3f, 0.02f, 0.1f, 82);
        Tone(b, 0f, 0.2f, 240f, 90f, Wave.Sine, 0.5f, 0.003f, 0.05f);
        // Droplets falling back.
        for (int i = 0; i < 4; i++) Tone(b, 0.22f + i * 0.09f, 0.06f, 1200f + i * 260f, 1900f + i * 300f, Wave.Sine, 0.12f, 0.002f, 0.02f);
        return Finish(b, 0.15f);
    }

    private static float[] ObstacleHit()
    {
        // A blunt bonk: falling thump, a hollow body knock and a little rattle.
        var b = Buffer(0.4f);
        Tone(b, 0f, 0.3f, 220f, 70f, Wave.Sine, 0.9f, 0.001f, 0.07f);
        Tone(b, 0f, 0.2f, 440f, 300f, Wave.Triangle, 0.3f, 0.001f, 0.04f, lowpass: 1800f);
        Noise(b, 0f, 0.12f, 0.5f, NoiseBand.Band, 1500f, 700f, 1f, 0.0005f, 0.03f, 91);
        return Finish(b, 0.16f);
    }

    private static float[] MudSound()
    {
        // A squelch: a wobbling low tone that sinks, over muffled noise.
        var b = Buffer(0.45f);
        Tone(b, 0f, 0.38f, 210f, 85f, Wave.Triangle, 0.7f, 0.01f, 0.12f, lowpass: 600f, vibratoHz: 17f, vibratoDepth: 0.12f);
        Noise(b, 0f, 0.35f, 0.6f, NoiseBand.Low, 900f, 250f, 2.5f, 0.01f, 0.09f, 101);
        return Finish(b, 0.14f);
    }

    private static float[] LevelFailed()
    {
        // Three falling notes, minor and soft, the last one held.
        var b = Buffer(1.3f);
        float[] notes = { 67, 63, 60 };
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == 2 ? 0.9f : 0.28f;
            Tone(b, i * 0.22f, len, Note(notes[i]), Note(notes[i]) * (i == 2 ? 0.97f : 1f), Wave.Triangle, 0.5f, 0.01f, i == 2 ? 0.4f : 0.14f, vibratoHz: 5f, vibratoDepth: i == 2 ? 0.006f : 0f);
            Tone(b, i * 0.22f, len, Note(notes[i] - 12), Note(notes[i] - 12), Wave.Sine, 0.3f, 0.01f, i == 2 ? 0.4f : 0.14f);
        }
        return Finish(b, 0.13f);
    }

    // ------------------------------------------------------------ machines and walls

    private static float[] MachineStep()
    {
        // A ratchet clunk: a metal click over a wooden step.
        var b = Buffer(0.22f);
        Noise(b, 0f, 0.03f, 0.8f, NoiseBand.Band, 3800f, 3000f, 3f, 0.0005f, 0.006f, 111);
        Wood(b, 0.012f, 150f, 0.8f, 0.05f, 112);
        Bell(b, 0.012f, 620f, 0.12f, 0.05f);
        return Finish(b, 0.13f);
    }

    private static float[] WallJump()
    {
        // A push off the wall and a rising whoosh through the air that swells and then dies away
        // (held at full strength to its end, it would stop as if cut off).
        var b = Buffer(0.75f);
        Noise(b, 0f, 0.72f, 0.9f, NoiseBand.Band, 500f, 2600f, 1.5f, 0.14f, 0.16f, 121);
        Tone(b, 0f, 0.35f, 260f, 620f, Wave.Triangle, 0.22f, 0.02f, 0.15f, lowpass: 2000f);
        Wood(b, 0f, 180f, 0.35f, 0.04f, 122);
        return Finish(b, 0.13f);
    }

    private static float[] FallBack()
    {
        // Sliding back off the wall: a falling slide whistle and a bump.
        var b = Buffer(0.7f);
        Tone(b, 0f, 0.5f, 760f, 230f, Wave.Triangle, 0.4f, 0.02f, 0f, lowpass: 2200f, vibratoHz: 7f, vibratoDepth: 0.015f);
        Tone(b, 0.5f, 0.2f, 130f, 60f, Wave.Sine, 0.8f, 0.002f, 0.05f);
        Noise(b, 0.5f, 0.15f, 0.4f, NoiseBand.Low, 500f, 200f, 0.7f, 0.001f, 0.04f, 131);
        return Finish(b, 0.14f);
    }

    // ------------------------------------------------------------ the finale

    private static float[] MeterStop()
    {
        var b = Buffer(0.35f);
        Pluck(b, 0f, Note(76), 0.6f, 0.35f, 0.08f, Wave.Square);
        Wood(b, 0f, 520f, 0.3f, 0.04f, 141);
        return Finish(b, 0.13f);
    }

    private static float[] MeterPerfect()
    {
        // A bright major sting: a quick upward run landing on a rung chord.
        var b = Buffer(1.2f);
        float[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++) Pluck(b, i * 0.05f, Note(run[i]), 0.4f, 0.25f, 0.07f, Wave.Square);
        float[] chord = { 84, 88, 91 };
        foreach (var n in chord) Bell(b, 0.15f, Note(n), 0.35f, 0.35f);
        foreach (var n in chord) Tone(b, 0.15f, 0.9f, Note(n - 12), Note(n - 12), Wave.Saw, 0.08f, 0.02f, 0.35f, lowpass: 2400f);
        return Finish(b, 0.14f);
    }

    private static float[] Slicing()
    {
        // A swish and bite: a saw-tooth cut through a trunk.
        var b = Buffer(0.4f);
        Noise(b, 0f, 0.3f, 0.9f, NoiseBand.High, 2500f, 5000f, 0.8f, 0.06f, 0.08f, 151);
        Noise(b, 0.02f, 0.25f, 0.5f, NoiseBand.Band, 1400f, 900f, 4f, 0.02f, 0.07f, 152);
        Wood(b, 0.16f, 300f, 0.35f, 0.05f, 153);
        return Finish(b, 0.13f);
    }

    private static float[] Celebration()
    {
        // A short fanfare: a rising arpeggio, a held major chord and a shimmer over it.
        var b = Buffer(1.9f);
        float[] run = { 67, 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
        {
            Tone(b, i * 0.11f, 0.2f, Note(run[i]), Note(run[i]), Wave.Square, 0.22f, 0.005f, 0.09f, lowpass: 3000f);
            Tone(b, i * 0.11f, 0.2f, Note(run[i] - 12), Note(run[i] - 12), Wave.Triangle, 0.25f, 0.005f, 0.09f);
        }
        float[] chord = { 72, 76, 79, 84 };
        foreach (var n in chord)
            Tone(b, 0.44f, 1.4f, Note(n), Note(n), Wave.Saw, 0.1f, 0.02f, 0.6f, lowpass: 2600f, vibratoHz: 5.5f, vibratoDepth: 0.004f);
        Tone(b, 0.44f, 1.4f, Note(48), Note(48), Wave.Triangle, 0.4f, 0.01f, 0.6f);
        for (int i = 0; i < 6; i++) Bell(b, 0.5f + i * 0.12f, Note(84 + (i % 3) * 4), 0.12f, 0.15f);
        return Finish(b, 0.14f);
    }

    private static float[] TallyTick()
    {
        var b = Buffer(0.06f);
        Tone(b, 0f, 0.06f, 2100f, 1900f, Wave.Sine, 0.6f, 0.0008f, 0.012f);
        Wood(b, 0f, 900f, 0.3f, 0.012f, 161);
        return Finish(b, 0.08f);
    }

    private static float[] RewardCount()
    {
        // A coin: two quick bright notes, the second a fourth above.
        var b = Buffer(0.45f);
        Bell(b, 0f, Note(88), 0.4f, 0.06f);
        Bell(b, 0.07f, Note(93), 0.5f, 0.16f);
        return Finish(b, 0.11f);
    }
}

/*
 * Checks how AudioDirector drives a sound device, using a fake that records calls instead of
 * making sound. The Director helper starts a director over stub sounds and returns once the first
 * effect has been loaded. The tests then set choices and cues on the world's Audio, call Frame,
 * and read back what the fake recorded. Where time has to pass, they call Step on the world
 * between frames. The last test needs neither director nor device: it fills buffers straight from
 * a MusicFeed and inspects the samples.
 */
using Selvor.Host.Audio;

namespace Selvor.Tests.Audio;

public class AudioDirectorTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        public bool Opens = true;
        public bool FailOnPlay;
        public readonly List<string> Played = new();
        public readonly List<string> Loaded = new();
        public int Pumps, Closes;
        /// <summary>
        /// Starts at a value no test sets, so a later 0.3 can only have come through
        /// SetMasterVolume.
        /// </summary>
        public float Volume = -1f;
        public MusicFeed? Feed;

        public bool TryOpen(out string reason)
        {
            reason = Opens ? "" : "no device in this test";
            return Opens;
        }

        public void LoadEffect(string name, short[] pcm) => Loaded.Add(name);

        public void PlayEffect(string name, float volume)
        {
            // Throws before recording, so a failed effect never shows up in Played.
            if (FailOnPlay) throw new InvalidOperationException("device lost");
            Played.Add(name);
        }

        public void SetMasterVolume(float volume) => Volume = volume;

        public void PumpMusic(MusicFeed feed)
        {
            Pumps++;
            // Keeps the reference, not a copy, so tests read Wanted and Level as they stand after
            // the latest frame.
            Feed = feed;
        }

        public void Close() => Closes++;
    }

    private static readonly string[] Names = { SoundCues.Tap, SoundCues.Splash, SoundCues.MusicRun };

    private static AudioDirector Director(FakeDevice device, World world)
    {
        // One signal is expected per name, so the wait in this helper ends only after the render
        // callback has run for all three.
        var rendered = new CountdownEvent(Names.Length);
        var d = new AudioDirector(device, world.Log, _ => { rendered.Signal(); return new float[] { 0f, 0.5f, 0f }; }, Names);
        d.Start();
        // A device that did not open leaves here, because the second wait below can end only when
        // an effect reaches the device.
        if (!d.Audible) return d;
        // The bank is made in the background: wait until every sound is made, however slow the
        // machine, then let the next frames take it in (the limits only end a test that hangs).
        Assert.True(rendered.Wait(TimeSpan.FromMinutes(2)), "the sounds were never made");
        // Each poll runs a frame, so an unknown number of frames has passed before a test begins.
        // Polling stops at the first loaded effect.
        Assert.True(SpinWait.SpinUntil(() => { d.Frame(world); return device.Loaded.Count > 0; }, TimeSpan.FromMinutes(2)),
            "the made sounds never reached the device");
        return d;
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        using var w = new TestWorld();
        var device = new FakeDevice { Opens = false };
        using var d = Director(device, w.World);
        for (int i = 0; i < 5; i++)
        {
            w.World.Audio.Play(SoundCues.Tap);
            w.World.Audio.PlayMusic(SoundCues.MusicRun);
            w.Step();
            d.Frame(w.World);
        }
        Assert.False(d.Audible);
        Assert.Empty(device.Played);
        Assert.Equal(0, device.Pumps);
        Assert.Single(w.LogLines, l => l.StartsWith("audio: no sound device", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frames_cues_are_played_music_is_fed_and_the_players_choices_hold()
    {
        using var w = new TestWorld();
        var device = new FakeDevice();
        using var d = Director(device, w.World);
        // Sorting in descending ordinal order makes the check independent of loading order. The
        // music track is missing from the list because it must not be loaded as an effect.
        Assert.Equal(new[] { SoundCues.Tap, SoundCues.Splash }, device.Loaded.OrderBy(n => n, StringComparer.Ordinal).Reverse().ToArray());

        var audio = w.World.Audio;
        audio.Volume = 0.3f;
        audio.PlayMusic(SoundCues.MusicRun);
        audio.Play(SoundCues.Splash);
        d.Frame(w.World);
        Assert.Equal(new[] { SoundCues.Splash }, device.Played);
        Assert.Equal(0.3f, device.Volume);
        Assert.Equal(SoundCues.MusicRun, device.Feed!.Wanted);

        audio.EffectsOn = false;
        audio.MusicOn = false;
        w.Step();
        audio.Play(SoundCues.Tap);
        d.Frame(w.World);
        // Played accumulates over the whole test, so an unchanged list proves the Tap was not
        // played.
        Assert.Equal(new[] { SoundCues.Splash }, device.Played);
        Assert.Null(device.Feed.Wanted);
    }

    [Fact]
    public void Music_plays_at_its_own_lower_level_and_ducks_under_effects_until_they_are_over()
    {
        using var w = new TestWorld();
        var device = new FakeDevice();
        using var d = Director(device, w.World);
        var audio = w.World.Audio;
        audio.PlayMusic(SoundCues.MusicRun);
        w.Step();
        d.Frame(w.World);
        Assert.Equal(PlayerSettings.DefaultMusicVolume, device.Feed!.Level, 3);
        Assert.True(PlayerSettings.DefaultMusicVolume < audio.Volume, "the music starts below the effects");

        audio.Play(SoundCues.Splash);
        d.Frame(w.World);
        // No step separates the effect from this check: the duck must apply in the very frame that
        // plays it.
        Assert.Equal(PlayerSettings.DefaultMusicVolume * MusicDuck.DuckedLevel, device.Feed.Level, 3);

        var levels = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            d.Frame(w.World);
            levels.Add(device.Feed.Level);
        }
        // Held down a moment, then back up smoothly to its own level.
        Assert.Equal(PlayerSettings.DefaultMusicVolume * MusicDuck.DuckedLevel, levels[10], 3);
        // Pairs each level with its successor, so a single drop anywhere in the 60 frames fails.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First), "the level comes back without dipping");
        Assert.Equal(PlayerSettings.DefaultMusicVolume, levels[^1], 3);

        // Effects switched off are not heard, so nothing is ducked for them.
        audio.EffectsOn = false;
        audio.MusicVolume = 0.3f;
        w.Step();
        audio.Play(SoundCues.Splash);
        d.Frame(w.World);
        Assert.Equal(0.3f, device.Feed.Level, 3);
    }

    [Fact]
    public void A_device_that_fails_mid_game_turns_the_sound_off_without_stopping_the_game()
    {
        using var w = new TestWorld();
        var device = new FakeDevice();
        using var d = Director(device, w.World);
        // Set only after the helper has returned, so loading succeeds and the first failure comes
        // from playing a cue.
        device.FailOnPlay = true;
        for (int i = 0; i < 3; i++)
        {
            w.World.Audio.Play(SoundCues.Tap);
            d.Frame(w.World);
            w.Step();
        }
        Assert.False(d.Audible);
        // Three frames ask for a sound, yet the device is closed once. This is read before the
        // director is disposed at the end of the method.
        Assert.Equal(1, device.Closes);
        Assert.Single(w.LogLines, l => l.StartsWith("audio: the sound device failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Changing_tracks_fades_instead_of_jumping()
    {
        var feed = new MusicFeed();
        // Both tracks are constant, so any change between neighbouring samples comes from the fade
        // and not from the music.
        feed.Add("high", Enumerable.Repeat((short)12000, 1000).ToArray());
        feed.Add("low", Enumerable.Repeat((short)-12000, 1000).ToArray());
        feed.Wanted = "high";
        var out1 = new short[Synth.Rate];
        feed.Fill(out1);
        Assert.Equal(12000, out1[^1]);
        feed.Wanted = "low";
        var out2 = new short[Synth.Rate];
        feed.Fill(out2);
        Assert.Equal("low", feed.Playing);
        Assert.Equal(-12000, out2[^1]);
        // Starting from the last sample of the first buffer also covers the seam between the two
        // fills. Going from 12000 to -12000 in steps below 200 takes at least 121 samples, while a
        // hard switch would show one step of 24000.
        short prev = out1[^1];
        foreach (var s in out2)
        {
            Assert.True(Math.Abs(s - prev) < 200, "a jump of " + (s - prev));
            prev = s;
        }
    }
}

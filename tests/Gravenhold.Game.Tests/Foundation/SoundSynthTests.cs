/*
 * Checks the synthesised clips, the halving of music loops to a lower sample rate, and when
 * samples are rendered. Clips come from the world's audio by name and know their length before
 * their samples exist; reading Samples is what renders them. Sound quality is tested with pure
 * tones, either on the raw samples or by playing a clip into a capturing device and measuring its
 * level.
 */
using Gravenhold.Engine.Audio;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class SoundSynthTests
{
    [Fact]
    public void The_synthesiser_makes_every_named_sound_and_its_music_loops_without_a_seam()
    {
        using var game = new GameWorld();
        var audio = game.World.Audio;
        foreach (var name in SoundSynth.Names)
        {
            var clip = audio.GetClip(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.02f, 30f);
            // Read before Samples, so that the length given in advance is compared with what
            // rendering really produces.
            int promised = clip.Frames;
            var samples = clip.Samples.ToArray();
            Assert.Equal(promised, samples.Length);
            Assert.Contains(samples, s => Math.Abs(s) > 0.1f);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        }
        Assert.Same(audio.GetClip("coin"), audio.GetClip("coin"));
        Assert.Null(audio.GetClip("no_such_sound"));
        Assert.Null(audio.GetClip("../../etc/passwd"));
    }

    [Theory]
    [InlineData("music_home", 84f)]
    [InlineData("music_battle", 132f)]
    public void A_music_loop_keeps_its_eight_bars_at_half_the_rate_and_joins_without_a_seam(string name, float bpm)
    {
        using var game = new GameWorld();
        var clip = game.World.Audio.GetClip(name)!;
        Assert.Equal(SoundSynth.LoopRate, clip.SampleRate);
        // Eight bars of four beats: 32 * 60 / 84 = 22.857 s for the home music and 32 * 60 / 132 =
        // 14.545 s for the battle music.
        Assert.Equal(8 * 4 * 60f / bpm, clip.Length, 3);
        var s = clip.Samples.ToArray();
        var steps = new float[s.Length];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        steps[^1] = Math.Abs(s[0] - s[^1]);
        // The seam has to be saved before the sort, which moves it away from the last slot.
        float seam = steps[^1];
        Array.Sort(steps);
        // The step from the last sample to the first is one of the loop's ordinary steps, not a jump.
        Assert.True(seam <= steps[(int)(steps.Length * 0.9)], $"{name}: seam step {seam}, 90th percentile {steps[(int)(steps.Length * 0.9)]}");
    }

    /// <summary>A tone of a whole number of cycles a second, over a one-second loop at the synthesis rate.</summary>
    private static float[] Tone(int hz, float amp = 0.5f)
    {
        var s = new float[SoundSynth.Rate];
        // Wrapping the phase as a whole number keeps the sine's argument within one turn, so late
        // samples are as exact as early ones.
        for (int i = 0; i < s.Length; i++) s[i] = amp * (float)Math.Sin(Math.Tau * ((long)hz * i % SoundSynth.Rate) / SoundSynth.Rate);
        return s;
    }

    [Theory]
    [InlineData(110)]
    [InlineData(440)]
    [InlineData(1000)]
    public void Halving_a_loop_keeps_a_low_tone_sample_for_sample_round_the_seam(int hz)
    {
        var tone = Tone(hz);
        var half = SoundSynth.HalveLoop(tone);
        Assert.Equal(tone.Length / 2, half.Length);
        // Comparing with the even samples means that the filter may add no delay, and checking
        // from the first to the last means it must wrap round the ends instead of fading into
        // silence.
        for (int k = 0; k < half.Length; k++) Assert.True(Math.Abs(half[k] - tone[2 * k]) < 0.003f, $"sample {k}: {half[k]} for {tone[2 * k]}");
    }

    /// <summary>
    /// The pitches lie above 11,025 Hz, half the new rate. Kept by mistake they would be heard
    /// lower: 12,800 Hz at 9,250, 15,000 at 7,050 and 19,000 at 3,050.
    /// </summary>
    [Theory]
    [InlineData(12800)]
    [InlineData(15000)]
    [InlineData(19000)]
    public void Halving_a_loop_lets_nothing_above_the_new_limit_fold_back(int hz)
    {
        var half = SoundSynth.HalveLoop(Tone(hz));
        // A tone of half amplitude would fold back at 22,050 Hz less its pitch; more than 70 dB down it is gone.
        Assert.All(half, v => Assert.InRange(v, -0.5f * 3e-4f, 0.5f * 3e-4f));
    }

    /// <summary>A device that takes a fixed number of frames each frame and keeps what it was given.</summary>
    private sealed class CaptureDevice : IAudioDevice
    {
        public readonly List<float> Output = new();
        public int SampleRate => SoundSynth.Rate;
        public bool Audible => true;
        public int Request(double realDeltaSeconds) => realDeltaSeconds > 0 ? 2048 : 0;
        /// <summary>
        /// The span is valid only during the call, so its contents are copied out.
        /// </summary>
        public void Submit(ReadOnlySpan<float> stereoFrames) => Output.AddRange(stereoFrames.ToArray());
        public void Dispose() { }
    }

    /// <summary>
    /// Loops the clip through a capturing device and returns the root mean square of the left
    /// channel, which is every second value of the stereo output. Twelve ticks at 2048 frames come
    /// to 24,576 frames, about 0.56 s of sound.
    /// </summary>
    private static double PlayedLevel(AudioClip clip)
    {
        using var game = new GameWorld();
        var device = new CaptureDevice();
        game.World.Audio.UseDevice(device);
        var source = game.World.Scenes.ActiveScene.Create("Speaker").Add<AudioSource>(s => { s.Clip = clip; s.Loop = true; });
        source.Play();
        for (int i = 0; i < 12; i++) game.Host.Tick();
        double sum = 0;
        for (int i = 0; i < device.Output.Count; i += 2) sum += device.Output[i] * (double)device.Output[i];
        return Math.Sqrt(sum / (device.Output.Count / 2));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(2500)]
    [InlineData(5000)]
    public void A_halved_loop_plays_at_the_level_of_the_whole_one_up_to_five_kilohertz(int hz)
    {
        var tone = Tone(hz);
        double whole = PlayedLevel(new AudioClip("whole", tone, SoundSynth.Rate));
        double halved = PlayedLevel(new AudioClip("halved", SoundSynth.HalveLoop(tone), SoundSynth.LoopRate));
        Assert.True(whole > 0.1, $"nothing heard: {whole}");
        // Within 0.3 dB means a ratio between about 0.966 and 1.035. The check above keeps a
        // silent pair from reaching this division.
        Assert.InRange(20 * Math.Log10(halved / whole), -0.3, 0.3);
    }

    [Fact]
    public void Asking_for_a_sound_or_measuring_it_renders_nothing_until_its_samples_are_needed()
    {
        using var game = new GameWorld();
        var clip = game.World.Audio.GetClip("music_battle")!;
        Assert.False(clip.IsRendered);
        Assert.True(clip.Length > 1f);
        // Still unrendered, so Length was worked out without making any samples.
        Assert.False(clip.IsRendered);
        Assert.Equal(clip.Frames, clip.Samples.Length);
        Assert.True(clip.IsRendered);
    }

    [Fact]
    public void A_headless_world_plays_its_sounds_to_their_end_without_rendering_them()
    {
        using var game = new GameWorld();
        var world = game.World;
        var source = world.Scenes.ActiveScene.Create("Speaker").Add<Gravenhold.Engine.Audio.AudioSource>();
        source.Clip = world.Audio.GetClip("battle_start");
        source.Play();
        game.Host.Tick();
        Assert.True(source.IsPlaying);
        // No device is attached here, so playback has to end by the clip's known length and game
        // time alone. The last assertion would fail if anything on the way had read Samples.
        game.Host.Advance(0.95);
        Assert.False(source.IsPlaying);
        Assert.False(source.Clip!.IsRendered);
    }
}

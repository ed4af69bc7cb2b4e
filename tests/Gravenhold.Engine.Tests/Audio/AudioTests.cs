/*
 * Checks sound from the mixer's gains to the samples a device receives, and the way clips store
 * their samples. The playing tests build a TestWorld, start sources and step the host in ticks of
 * a sixtieth of a second, then read playback state and voice counts, or the frames kept by a
 * CaptureDevice installed with UseDevice. The clip tests need no world: they make AudioClip
 * objects from samples, wave bytes or a rendering function and compare what is stored. The two on
 * rendering ahead use events to order work done on another thread.
 */
using Gravenhold.Engine.Audio;

namespace Gravenhold.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>A device that takes a fixed number of frames each frame and keeps what it was given.</summary>
    private sealed class CaptureDevice(int framesPerTick) : IAudioDevice
    {
        /// <summary>
        /// Left and right samples alternate, so frame n lies at 2n and 2n + 1; ticks keep appending
        /// until a test clears the list.
        /// </summary>
        public readonly List<float> Output = new();
        public int SampleRate => 44100;
        public bool Audible => true;
        /// <summary>
        /// A frame in which no real time passed takes nothing; otherwise the count is fixed, so a
        /// test knows how much output one tick brings.
        /// </summary>
        public int Request(double realDeltaSeconds) => realDeltaSeconds > 0 ? framesPerTick : 0;
        public void Submit(ReadOnlySpan<float> stereoFrames) => Output.AddRange(stereoFrames.ToArray());
        public void Dispose() { }
    }

    /// <summary>
    /// Mono at 44100 Hz, the rate CaptureDevice reports: 0.5 s gives 22050 equal samples, so a
    /// mixed value depends on gains and overlap, not on the position in the clip.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds) =>
        new(name, Enumerable.Repeat(value, (int)(44100 * seconds)).ToArray(), 44100);

    /// <summary>
    /// The gain follows 10^(dB/20): -20 gives 0.1, and 6 gives 1.995, so levels above 0 dB amplify.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6f, 1.995f)]
    public void Exposed_volume_in_decibels_sets_the_group_gain(float db, float gain)
    {
        using var t = new TestWorld();
        var mixer = t.World.Audio.Mixer;
        Assert.True(mixer.SetFloat("volMusic", db));
        Assert.True(mixer.GetFloat("volMusic", out float back));
        // A level below SilentDb is stored as SilentDb, so it does not read back as it was
        // written.
        Assert.Equal(Math.Max(db, AudioMixer.SilentDb), back, 3);
        Assert.Equal(gain, t.World.Audio.MusicGroup.EffectiveGain, 2);
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_group_gains_multiply_down_the_tree()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("volMusic", music);
        mixer.ExposeVolume("volMaster", mixer.Master);
        // A misspelt name returns false instead of creating a parameter.
        Assert.False(mixer.SetFloat("volMusik", 0f));
        Assert.False(mixer.GetFloat("nothing", out _));
        mixer.SetFloat("volMaster", -6f);
        mixer.SetFloat("volMusic", -6f);
        // Two groups at -6 dB multiply as 0.501 * 0.501 = 0.251, the same as -12 dB on one.
        Assert.Equal(0.251f, music.EffectiveGain, 2);
        // A level that is not a number must silence the group and those below it; otherwise NaN
        // would spread into their mixed samples.
        mixer.SetFloat("volMaster", float.NaN);
        Assert.Equal(0f, music.EffectiveGain);
    }

    [Fact]
    public void On_the_silent_device_a_clip_plays_for_its_length_in_real_time_and_loops_keep_playing()
    {
        using var t = new TestWorld();
        Assert.False(t.World.Audio.Device.Audible);
        var obj = t.Scene.Create("Speaker");
        var once = obj.Add<AudioSource>(s => s.Clip = Constant("half", 0.1f, 0.5f));
        var looped = obj.Add<AudioSource>(s => { s.Clip = Constant("loop", 0.1f, 0.2f); s.Loop = true; });
        once.Play();
        looped.Play();
        t.World.Time.TimeScale = 0f; // the pause does not hold sound back
        t.Host.Tick(20);
        Assert.True(once.IsPlaying);
        // 20 ticks are 20/60 = 0.333 s of the half-second clip.
        Assert.InRange(once.PlaybackTime, 0.32f, 0.34f);
        t.Host.Tick(12);
        // After 32 ticks, 0.533 s, the 0.5 s clip has ended while the 0.2 s loop is in its third
        // round.
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        obj.SetActive(false);
        Assert.False(looped.IsPlaying);
        Assert.Equal(0, t.World.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_their_source()
    {
        using var t = new TestWorld();
        var src = t.Scene.Create("Sfx").Add<AudioSource>();
        var clip = Constant("blip", 0.1f, 1f);
        src.PlayOneShot(clip);
        // Three ticks are 0.05 s of a one-second clip, so the first shot is still sounding when
        // the next two start.
        t.Host.Tick(3);
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        Assert.Equal(3, t.World.Audio.ActiveVoiceCount);
        // One-shots count as voices but not as the source playing, which concerns its own clip;
        // Stop ends them all the same.
        Assert.False(src.IsPlaying);
        src.Stop();
        Assert.Equal(0, t.World.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Mixed_output_follows_source_volume_group_level_and_overlap()
    {
        using var t = new TestWorld();
        var device = new CaptureDevice(256);
        t.World.Audio.UseDevice(device);
        var src = t.Scene.Create("Sfx").Add<AudioSource>(s => { s.OutputGroup = t.World.Audio.SfxGroup; s.Volume = 0.5f; });
        var clip = Constant("dc", 0.5f, 1f);
        // -6.0206 dB is 20 * log10(0.5), a gain of one half, so a sample becomes 0.5 (clip) * 0.5
        // (source) * 0.5 (group) = 0.125.
        t.World.Audio.Mixer.SetFloat("volSfx", -6.0206f);
        src.PlayOneShot(clip);
        t.Host.Tick();
        Assert.Equal(0.125f, device.Output[100], 3);
        Assert.Equal(device.Output[100], device.Output[101]); // mono goes to both sides

        src.PlayOneShot(clip);
        // The first shot has used only 256 of its 44100 frames, so both now sound and add up to
        // 0.25; clearing makes index 100 belong to the new tick.
        device.Output.Clear();
        t.Host.Tick();
        Assert.Equal(0.25f, device.Output[100], 3);

        t.World.Audio.Mixer.SetFloat("volSfx", -80f);
        device.Output.Clear();
        t.Host.Tick();
        // Compared without tolerance: the silent level must give true zeros from the first sample
        // of the tick, with no fade from the old level.
        Assert.All(device.Output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Wave_files_round_trip_and_damaged_ones_are_refused()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = new AudioClip("x", samples, 22050, channels: 2);
        var back = AudioClip.FromWav("x", clip.ToWav());
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(2, back.Channels);
        // Six interleaved samples in two channels make three frames.
        Assert.Equal(3, back.Frames);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 3);
        // The header is sound but no format or data chunk follows it.
        Assert.Throws<FormatException>(() => AudioClip.FromWav("bad", "RIFF\0\0\0\0WAVEjunk"u8));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 becomes -32767 and not -32768. Rounding goes to the
    /// nearest step: -0.25 * 32767 = -8191.75 is stored as -8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_kept_in_sixteen_bits_rounded_and_clamped_at_full_scale(float sample, short stored)
    {
        Assert.Equal(stored, AudioClip.ToPcm16(sample));
        var clip = new AudioClip("x", [sample], 44100);
        Assert.Equal(stored / 32767f, clip.Samples[0]);
    }

    [Fact]
    public void A_float_wave_file_louder_than_full_scale_is_cut_off_and_a_sixteen_bit_one_is_kept_exactly()
    {
        // Builds a mono 44100 Hz wave file by hand, with the standard 44-byte header, so the
        // reader is tested on bytes ToWav did not write. Format 1 is integer PCM, 3 is floating
        // point.
        static byte[] Wav(short format, short bits, byte[] data)
        {
            var bytes = new byte[44 + data.Length];
            "RIFF"u8.CopyTo(bytes);
            // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
            BitConverter.GetBytes(36 + data.Length).CopyTo(bytes, 4);
            "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
            BitConverter.GetBytes(16).CopyTo(bytes, 16);
            BitConverter.GetBytes(format).CopyTo(bytes, 20);
            BitConverter.GetBytes((short)1).CopyTo(bytes, 22);
            BitConverter.GetBytes(44100).CopyTo(bytes, 24);
            BitConverter.GetBytes(44100 * bits / 8).CopyTo(bytes, 28);
            BitConverter.GetBytes((short)(bits / 8)).CopyTo(bytes, 32);
            BitConverter.GetBytes(bits).CopyTo(bytes, 34);
            "data"u8.CopyTo(bytes.AsSpan(36));
            BitConverter.GetBytes(data.Length).CopyTo(bytes, 40);
            data.CopyTo(bytes, 44);
            return bytes;
        }
        var loud = AudioClip.FromWav("loud", Wav(3, 32, [.. new[] { 1.5f, -2f, 0.5f }.SelectMany(BitConverter.GetBytes)]));
        Assert.Equal(new[] { 1f, -1f, 16384 / 32767f }, loud.Samples.ToArray());
        // -32768 lies outside the range floats are clamped to, so it survives only if sixteen-bit
        // data is taken over without passing through that conversion.
        short[] pcm = [-32768, -1, 1, 12345, 32767];
        var exact = AudioClip.FromWav("exact", Wav(1, 16, [.. pcm.SelectMany(BitConverter.GetBytes)]));
        Assert.Equal(exact.ToWav().AsSpan(44).ToArray(), pcm.SelectMany(BitConverter.GetBytes).ToArray());
    }

    [Fact]
    public void A_clip_made_from_a_renderer_renders_once_on_first_use()
    {
        int renders = 0;
        var clip = new AudioClip("later", () =>
        {
            renders++;
            return new float[4410];
        }, 44100);
        Assert.False(clip.IsRendered);
        Assert.Equal(0, renders);
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.Equal(4410, clip.Samples.Length);
        Assert.True(clip.IsRendered);
        Assert.Equal(1, renders);
        var odd = new AudioClip("odd", () => new float[3], 44100, channels: 2);
        // Three samples cannot fill two channels; since the renderer runs late, the error appears
        // at first use and not in the constructor.
        Assert.Throws<InvalidOperationException>(() => odd.Frames);
    }

    [Fact]
    public void A_clip_rendered_ahead_renders_once_and_a_use_meanwhile_waits_for_that_rendering()
    {
        int renders = 0;
        using var rendering = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The renderer announces that it has begun, then blocks, which holds the clip in the
        // middle of rendering for as long as the test wants.
        var clip = new AudioClip("ahead", () =>
        {
            Interlocked.Increment(ref renders);
            rendering.Set();
            release.Wait();
            return [0.25f, -0.5f, 0.75f];
        }, 44100);
        clip.RenderAhead();
        Assert.True(rendering.Wait(TimeSpan.FromSeconds(30)));
        float[]? read = null;
        var reader = new Thread(() => read = clip.Samples.ToArray());
        reader.Start();
        release.Set();
        // Joining also makes the other thread's write to read visible here. Whether the reader
        // asked before or after the release, it must get the one rendering's samples.
        reader.Join();
        Assert.Equal(3, read!.Length);
        Assert.Equal(0.25f, read[0], 4); // to the 16-bit step
        Assert.Equal(-0.5f, read[1], 4);
        Assert.Equal(0.75f, read[2], 4);
        Assert.Equal(1, renders);
        clip.RenderAhead(); // already rendered: nothing more
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_clip_whose_rendering_ahead_fails_renders_again_at_its_first_use_and_reports_there()
    {
        int renders = 0;
        using var failed = new ManualResetEventSlim();
        var clip = new AudioClip("flaky", () =>
        {
            // Only the first call fails. It signals before throwing, so the test knows the
            // rendering ahead was the one that failed.
            if (Interlocked.Increment(ref renders) == 1)
            {
                failed.Set();
                throw new InvalidOperationException("first rendering fails");
            }
            return new float[10];
        }, 44100);
        clip.RenderAhead();
        Assert.True(failed.Wait(TimeSpan.FromSeconds(30)));
        // The failure is not remembered as the clip's result: this use renders again and gets the
        // ten frames.
        Assert.Equal(10, clip.Frames);
        Assert.Equal(2, renders);

        var broken = new AudioClip("broken", () => throw new InvalidOperationException("no recipe"), 44100);
        broken.RenderAhead();
        // A renderer that fails each time throws to the caller that needs the samples, while
        // RenderAhead itself returned normally.
        Assert.Throws<InvalidOperationException>(() => broken.Frames);
    }
}

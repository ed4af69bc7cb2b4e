using Gravenhold.Engine.Audio;

namespace Gravenhold.Engine.Tests.Audio;

/// <summary>The audio clock and the sources started on it.</summary>
public class AudioClockTests
{
    /// <summary>A device that takes a fixed number of frames each frame and keeps what it was given.</summary>
    private sealed class CaptureDevice(int framesPerTick, int rate = 48000) : IAudioDevice
    {
        public readonly List<float> Output = new();
        public int SampleRate => rate;
        public bool Audible => true;
        public int Request(double realDeltaSeconds) => realDeltaSeconds > 0 ? framesPerTick : 0;
        public void Submit(ReadOnlySpan<float> stereoFrames) => Output.AddRange(stereoFrames.ToArray());
        public void Dispose() { }
    }

    private static AudioClip Constant(float value, float seconds, int rate) =>
        new("constant", Enumerable.Repeat(value, (int)(rate * seconds)).ToArray(), rate);

    [Fact]
    public void The_clock_counts_the_frames_the_device_took_headless_too_and_runs_on_across_a_device_change()
    {
        using var t = new TestWorld();
        var audio = t.World.Audio;
        Assert.Equal(0.0, audio.DspTime);
        // Headless: the silent device takes real time's worth of frames each frame, paused game or not.
        t.World.Time.TimeScale = 0f;
        t.Host.Tick(60);
        Assert.Equal(1.0, audio.DspTime, 3);
        double before = audio.DspTime;
        audio.UseDevice(new CaptureDevice(480));
        Assert.Equal(before, audio.DspTime, 9);
        t.Host.Tick(10);
        Assert.Equal(before + 10 * 480 / 48000.0, audio.DspTime, 9);
    }

    // A start between two of the device's buffers, inside one, on a buffer's edge, or already past: the first sample
    // heard is the one the time falls on.
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(1000)]
    [InlineData(2600)]
    [InlineData(-300)]
    public void A_source_started_on_the_clock_is_heard_from_the_sample_its_time_falls_on(int framesAhead)
    {
        using var t = new TestWorld();
        var device = new CaptureDevice(1000);
        t.World.Audio.UseDevice(device);
        t.Host.Tick(3);
        var source = t.Scene.Create("Speaker").Add<AudioSource>(s => s.Clip = Constant(0.5f, 1f, 48000));
        double now = t.World.Audio.DspTime;
        int heardFrom = device.Output.Count / 2;
        source.PlayScheduled(now + framesAhead / 48000.0);
        Assert.True(source.IsPlaying);
        t.Host.Tick(4);
        var left = device.Output.Where((_, i) => i % 2 == 0).Skip(heardFrom).ToList();
        int first = left.FindIndex(v => v > 0.1f);
        Assert.Equal(Math.Max(0, framesAhead), first);
        Assert.All(left.Skip(first), v => Assert.Equal(0.5f, v, 3));
    }

    [Fact]
    public void Headless_a_source_started_on_the_clock_waits_and_then_keeps_the_clock_s_time()
    {
        using var t = new TestWorld();
        var audio = t.World.Audio;
        var source = t.Scene.Create("Speaker").Add<AudioSource>(s => s.Clip = Constant(0.1f, 2f, 44100));
        t.Host.Tick(6);
        double start = audio.DspTime + 0.5;
        source.PlayScheduled(start);
        t.Host.Tick(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        t.Host.Tick(30);
        Assert.Equal(audio.DspTime - start, source.PlaybackTime, 3);
        // Played at once, the same source starts again from its beginning.
        source.Play();
        t.Host.Tick(6);
        Assert.Equal(0.1f, source.PlaybackTime, 2);
    }
}

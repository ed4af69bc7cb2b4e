namespace Gravenhold.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: interleaved stereo float frames at <see cref="SampleRate"/>. Once per frame the
/// audio system asks how many frames the device takes now and, for an audible device, mixes and submits them;
/// playback advances by exactly the frames the device took, so a silent device keeps real-time positions.
/// </summary>
public interface IAudioDevice : IDisposable
{
    int SampleRate { get; }

    /// <summary>False for a device that discards sound: the system then only advances positions, mixing nothing.</summary>
    bool Audible { get; }

    /// <summary>
    /// How many frames to mix now. Called first with the frame's real seconds, then with 0 until it answers 0,
    /// so a device with several empty buffers can take them all.
    /// </summary>
    int Request(double realDeltaSeconds);

    /// <summary>Takes frames the system mixed after a <see cref="Request"/> (their count is the length / 2).</summary>
    void Submit(ReadOnlySpan<float> stereoFrames);
}

/// <summary>The device of headless runs, CI and machines without sound: it takes frames in real time and plays nothing.</summary>
public sealed class SilentAudioDevice(int sampleRate = 44100) : IAudioDevice
{
    private double _owed;

    public int SampleRate { get; } = sampleRate;

    public bool Audible => false;

    public int Request(double realDeltaSeconds)
    {
        if (realDeltaSeconds <= 0) return 0;
        _owed += realDeltaSeconds * SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        return frames;
    }

    public void Submit(ReadOnlySpan<float> stereoFrames) { }

    public void Dispose() { }
}

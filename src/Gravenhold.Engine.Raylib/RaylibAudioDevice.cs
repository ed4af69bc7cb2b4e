using Gravenhold.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The sound card through Raylib's audio stream: 44.1 kHz stereo float, filled a buffer at a time from the
/// engine's mixer whenever the stream has played one.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int BufferFrames = 2048;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public int SampleRate => 44100;

    public bool Audible => _open;

    /// <summary>Opens the device; null when there is no sound card (the silent device stays).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return null;
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream(44100, 32, 2);
            if (stream.Buffer == IntPtr.Zero)
            {
                RL.CloseAudioDevice();
                return null;
            }
            RL.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public int Request(double realDeltaSeconds) => _open && RL.IsAudioStreamProcessed(_stream) ? BufferFrames : 0;

    public void Submit(ReadOnlySpan<float> stereoFrames)
    {
        if (!_open) return;
        fixed (float* p = stereoFrames) RL.UpdateAudioStream(_stream, p, stereoFrames.Length / 2);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}

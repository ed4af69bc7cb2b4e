using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
            QuietSoundLibrary();
            // The caller reports a missing device in one line of its own.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                RL.InitAudioDevice();
            }
            finally
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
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

    /// <summary>
    /// Linux's sound library writes every step of a failed device search to the console (some thirty lines when the
    /// machine has no sound card); the game says once that it plays silently instead.
    /// </summary>
    private static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // Kept loaded: the handler stays installed for the life of the process.
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreSoundLibraryError);
    }

    /// <summary>The sound library's error report (file, line, function, error, format, ...), dropped.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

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

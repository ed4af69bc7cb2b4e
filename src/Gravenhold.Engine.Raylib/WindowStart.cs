using System.Runtime.ExceptionServices;
using Gravenhold.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The part of the window's start that needs neither the game's world nor the window itself, begun before the
/// world is made so that it runs while the main thread builds it: the display is reached and the window system
/// started (its start is dozens of round trips to the display server, about a tenth of a second), and the sound
/// device opened, each on a thread of its own. The window waits for the first before it opens and takes the
/// second once it is open. The window system is only started there, never used, until the window opens on the
/// main thread.
/// </summary>
public sealed class WindowStart
{
    private readonly Thread _display;
    private readonly Thread? _sound;
    private string? _problem;
    private RaylibAudioDevice? _device;
    private Exception? _failure;
    private bool _deviceTaken;

    private WindowStart(bool audio)
    {
        // Set once before either thread calls the window library: the sound device's start quiets it for a moment
        // (a missing device is reported in one line of the game's own) and sets it back to this.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _display = new Thread(() =>
        {
            try
            {
                _problem = DisplayProbe.Problem();
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true, Name = "Window system start" };
        _display.Start();
        if (!audio) return;
        _sound = new Thread(() => _device = RaylibAudioDevice.TryOpen()) { IsBackground = true, Name = "Sound device start" };
        _sound.Start();
    }

    private EarlyPictures? _pictures;

    /// <summary>
    /// Starts painting <paramref name="content"/>'s pictures now, on a thread of their own, for the window's atlas
    /// to take (the window starts them itself when this was not called). Main thread, once the content is handed over.
    /// </summary>
    public void PaintAhead(ISpriteContent? content) => _pictures ??= EarlyPictures.Start(content);

    /// <summary>The pictures begun by <see cref="PaintAhead"/> if they are of <paramref name="content"/>; else they are begun now.</summary>
    internal EarlyPictures? PicturesOf(ISpriteContent? content) =>
        _pictures != null && ReferenceEquals(_pictures.Content, content) ? _pictures : EarlyPictures.Start(content);

    /// <summary>Begins the window's start; <paramref name="audio"/> opens the sound device too.</summary>
    public static WindowStart Begin(bool audio = true) => new(audio);

    /// <summary>Null when a window can be tried; otherwise why not (waits for the display to be reached).</summary>
    internal string? DisplayProblem()
    {
        _display.Join();
        if (_failure != null) ExceptionDispatchInfo.Throw(_failure);
        return _problem;
    }

    /// <summary>The sound device, or null when none opened or none was asked for (waits for it to open).</summary>
    internal RaylibAudioDevice? TakeSoundDevice()
    {
        if (_sound == null) return null;
        _sound.Join();
        _deviceTaken = true;
        return _device;
    }

    /// <summary>Closes a sound device that was opened but never taken (the window did not open).</summary>
    internal void Abandon()
    {
        if (_sound == null || _deviceTaken) return;
        _sound.Join();
        _device?.Dispose();
        _device = null;
    }
}

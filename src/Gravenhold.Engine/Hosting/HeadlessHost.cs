using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;

namespace Gravenhold.Engine.Hosting;

/// <summary>
/// Runs a world frame by frame with a fixed frame time and no window: the tests' and the headless mode's host.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions options, double frameSeconds = 1.0 / 60.0)
    {
        World = new World(options);
        FrameSeconds = frameSeconds;
    }

    public HeadlessHost(World world, double frameSeconds = 1.0 / 60.0)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }

    public double FrameSeconds { get; set; }

    public long Frames => World.Time.FrameCount;

    public void Tick() => World.Tick(FrameSeconds);

    public void Tick(int frames)
    {
        for (int i = 0; i < frames; i++) World.Tick(FrameSeconds);
    }

    /// <summary>Ticks until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void Advance(double realSeconds)
    {
        int frames = (int)Math.Ceiling(realSeconds / FrameSeconds - 1e-9);
        Tick(Math.Max(frames, 0));
    }

    /// <summary>Ticks until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool TickUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>A tap at a screen position: down on the next frame, up on the one after.</summary>
    public void Tap(Vector2 screenPosition)
    {
        World.Input.QueueTap(screenPosition);
        Tick(2);
    }

    public void PressKey(Key key)
    {
        World.Input.QueueKeyPress(key);
        Tick(2);
    }

    public void Dispose() => World.Dispose();
}

using System.Diagnostics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Gravenhold";

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public long? Frames { get; set; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The highest frame rate; the display's refresh rate is used when it is lower (60 when unknown).</summary>
    public int MaxFps { get; set; } = 240;

    public bool VSync { get; set; } = true;

    public bool Audio { get; set; } = true;

    /// <summary>
    /// Each frame advances the world by this many seconds instead of the time the frame took, so two runs of one
    /// script draw the same pictures (null: the frames' own time).
    /// </summary>
    public double? FixedDt { get; set; }

    /// <summary>Runs after each frame is drawn and before it is shown (a screenshot taken here is of that frame).</summary>
    public Action? AfterDraw { get; set; }
}

/// <summary>
/// The desktop window: opens it, attaches the sound card, and runs the frame loop (input, the world's frame with
/// the real frame time, drawing) until the window closes, the game quits or the frame count is reached.
/// </summary>
public static class RaylibHost
{
    /// <summary>
    /// Runs the world in a window. <paramref name="onOpened"/> runs once the window and its renderer exist (build the
    /// scenes there: text measuring needs the font); <paramref name="drawInterface"/> draws the interface each frame.
    /// A sprite content the world already holds has its pictures painted on a worker thread while the window opens.
    /// <paramref name="start"/> is the window's start begun before the world was made (<see cref="WindowStart.Begin"/>);
    /// without it, it is begun here. Returns 0, or 3 when no window could be opened.
    /// </summary>
    public static int Run(World world, WindowOptions options, Action<FrameRenderer>? onOpened = null, WindowStart? start = null)
    {
        start ??= WindowStart.Begin(options.Audio);
        // The game's pictures are painted in code and its fonts read from their files, neither needing a window:
        // both are made on threads of their own while it opens.
        var pictures = start.PicturesOf(world.Render.SpriteContent);
        using var fonts = FontRasters.Start(world.Resources.Root);
        StartTimeline.Mark("window_system_wait");
        if (start.DisplayProblem() is string problem)
        {
            start.Abandon();
            world.Log.Error("No window could be opened: " + problem + ".");
            return 3;
        }
        StartTimeline.Mark("window_system");
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        FrameRenderer.BeforeWindowOpens();
        RL.InitWindow(options.Width, options.Height, options.Title);
        StartTimeline.Mark("window_opened");
        if (!RL.IsWindowReady())
        {
            start.Abandon();
            world.Log.Error("No window could be opened (is there a display?). Use --headless to run without one.");
            return 3;
        }
        RL.SetExitKey(KeyboardKey.Null);
        if (!InputBridge.Attach(world.Input, world.Log.Info)) world.Log.Info("Reading the mouse and keys once per frame.");
        RL.SetWindowMinSize(320, 240);
        int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        RL.SetTargetFPS(Math.Clamp(refresh > 0 ? refresh : 60, 30, Math.Max(30, options.MaxFps)));

        if (options.Audio)
        {
            var device = start.TakeSoundDevice();
            if (device != null) world.Audio.UseDevice(device);
            else world.Log.Info("No sound device: playing silently.");
        }
        start.Abandon();

        var renderer = new FrameRenderer(world, pictures, fonts);
        try
        {
            InputBridge.Poll(world.Input, RL.GetScreenWidth(), RL.GetScreenHeight());
            StartTimeline.Mark("renderer");
            onOpened?.Invoke(renderer);
            long frame = 0;
            var clock = Stopwatch.StartNew();
            while (!RL.WindowShouldClose() && !world.QuitRequested && (options.Frames is not long max || frame < max))
            {
                int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
                InputBridge.Poll(world.Input, w, h);
                var scene = world.Scenes.ActiveScene;
                world.Tick(options.FixedDt ?? RL.GetFrameTime());
                frame++;
                // The last frame is the one of the frame limit, or the one in which the game asked to quit.
                bool last = (options.Frames is long m && frame >= m) || world.QuitRequested;
                // A scene that replaced the last one at the end of this frame has had none of its behaviours
                // started: drawn now it would show its screens as built (default texts, buttons not yet hidden) for
                // one frame. The window keeps showing the last frame instead, and the next frame draws the scene
                // started.
                if (!last && !ReferenceEquals(scene, world.Scenes.ActiveScene)) continue;
                RL.BeginDrawing();
                renderer.Draw(world, w, h);
                options.AfterDraw?.Invoke();
                if (last && options.ScreenshotPath != null) SaveScreenshot(world, options.ScreenshotPath);
                RL.EndDrawing();
                StartTimeline.Mark("first_present");
                StartTimeline.Presented();
            }
            world.Log.Info($"Window closed after {frame} frames, {clock.Elapsed.TotalSeconds:0.0} s.");
        }
        finally
        {
            InputBridge.Detach();
            world.Audio.UseDevice(new SilentAudioDevice());
            renderer.Dispose();
            RL.CloseWindow();
        }
        return 0;
    }

    /// <summary>Reads back what has been drawn this frame and writes it as a PNG.</summary>
    public static void SaveScreenshot(World world, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (ok) world.Log.Info($"Screenshot saved: {path}");
            else world.Log.Error($"Screenshot could not be written: {path}");
        }
        catch (IOException e)
        {
            world.Log.Error($"Screenshot could not be written: {e.Message}");
        }
    }
}

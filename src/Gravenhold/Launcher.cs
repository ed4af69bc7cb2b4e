using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Raylib;
using Gravenhold.Game.Scenes;

namespace Gravenhold;

/// <summary>
/// Reads the command line and runs the game: in a window by default, or headless (no display needed, the same
/// scene ticked with a fixed frame time).
/// </summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var engine = new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            Seed = options.Seed,
            DevelopmentMode = options.Development,
        };
        if (options.Headless) return RunHeadless(engine, options);

        using var world = new World(engine);
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        // Until the game's own scenes draw the battlefield, the window shows the demonstration unless told otherwise.
        int code = RaylibHost.Run(world, window, _ =>
        {
            if (options.Demo == false) GameScenes.Start(world);
            else DemoScene.Build(world);
        });
        if (code != 0) Console.Error.WriteLine("No window could be opened; run with --headless where there is no display.");
        return code;
    }

    private static int RunHeadless(EngineOptions engine, LaunchOptions options)
    {
        using var host = new HeadlessHost(engine, options.FixedDt);
        host.World.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        if (options.Demo == true) DemoScene.Build(host.World);
        else GameScenes.Start(host.World);
        if (options.Autoplay is int battles && options.Demo != true)
        {
            new Gravenhold.Game.Battle.BattleAutoplay(host).Run(battles, Console.Out);
            return 0;
        }
        long frames = options.Frames ?? 600;
        for (long i = 0; i < frames && !host.World.QuitRequested; i++) host.Tick();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {host.Frames} frames"));
        if (options.Screenshot != null) Console.Error.WriteLine("--screenshot needs a window; nothing was saved in the headless run.");
        return 0;
    }
}

using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Scenes;

namespace Gravenhold;

/// <summary>Reads the command line and runs the game, headless or in a window.</summary>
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
        using var host = new HeadlessHost(engine, options.FixedDt);
        GameScenes.Start(host.World);
        long frames = options.Frames ?? 600;
        for (long i = 0; i < frames && !host.World.QuitRequested; i++) host.Tick();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {host.Frames} frames"));
        return 0;
    }
}

using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Raylib;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Battle;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Scenes.Dev;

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
        // The start report's marks begin here: what came before is the runtime's own start.
        StartTimeline.Enabled = options.ReportStart;
        StartTimeline.Mark("main");
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script != null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.Script), Path.GetFileName(options.Script));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script '{options.Script}' cannot be read: {e.Message}");
                return 2;
            }
            catch (ScriptParseException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        var engine = new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            Seed = options.Seed,
            DevelopmentMode = options.Development,
        };
        if (options.ListLevels)
        {
            using var resources = new World(engine);
            foreach (var level in LevelCatalog.All(resources.Resources)) Console.Out.WriteLine(level.ToString());
            return 0;
        }
        if (options.ListScenes)
        {
            foreach (var line in DevScenes.ListLines()) Console.Out.WriteLine(line);
            return 0;
        }
        if (options.ListHeroes)
        {
            using var resources = new World(engine);
            foreach (var line in HeroTemplates.ListLines(resources.Resources)) Console.Out.WriteLine(line);
            return 0;
        }
        // Two games writing one save would undo each other's progress.
        using var folderLock = DataFolderLock.TryAcquire(engine.DataDirectory);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Gravenhold is already running on the data folder '{engine.DataDirectory}'. " +
                                    "Close that game first, or start this one with another --data-dir.");
            return 4;
        }
        bool game = options.Demo != true && options.Scene == null;
        // The saved progress is opened and read on a thread of its own while the world is made (and the window
        // opens); the main scene's build takes it from there. Closed at the end if nothing took it.
        using var storeAhead = game ? StoreOpening.ForDataFolder(engine.DataDirectory) : null;
        if (options.Headless) return RunHeadless(engine, options, script);
        if (game)
        {
            JitProfile.Begin(engine.DataDirectory);
            CryptoAhead.Begin();
        }

        // The display and the sound device are reached on threads of their own while the world is made.
        var windowStart = WindowStart.Begin();
        using var world = new World(engine);
        ScriptRunner? runner = null;
        string? pendingShot = null;
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FixedDt = options.GivenFixedDt,
            AfterDraw = () =>
            {
                if (pendingShot == null) return;
                RaylibHost.SaveScreenshot(world, pendingShot);
                pendingShot = null;
            },
        };
        AutoplayDriver? autoplay = null;
        // The game's pictures and its home music are handed over before the window opens, and made while it does.
        if (game)
            GameScenes.StartAhead(world, () => windowStart.PaintAhead(world.Render.SpriteContent));
        int code = RaylibHost.Run(world, window, start: windowStart, onOpened: _ =>
        {
            if (options.Demo == true)
            {
                DemoScene.Build(world);
                return;
            }
            if (options.Scene != null)
            {
                DevScenes.Start(world, options.Scene);
                return;
            }
            GameScenes.Start(world);
            if (options.ReportStart) StartReport.Attach(world, Console.Out.WriteLine);
            if (options.Autoplay is int n) autoplay = AutoplayDriver.Attach(world, n, Console.Out.WriteLine, options.Team, options.Spend, options.Level, options.UntilWave);
            if (script != null)
            {
                runner = ScriptRunner.Attach(world, script, Path.GetFileName(options.Script!));
                runner.screenshot = path => pendingShot = path;
            }
        });
        if (code != 0)
        {
            Console.Error.WriteLine("The game needs a desktop with OpenGL. Without one, run it headless (--headless), or in a");
            Console.Error.WriteLine("virtual display: xvfb-run -a dotnet run --project src/Gravenhold");
            return code;
        }
        if (runner != null) return ReportScript(runner, world.QuitRequested, "the window closed, or the frame limit was reached, before the script ended");
        return autoplay != null ? ReportAutoplay(autoplay) : 0;
    }

    private static int RunHeadless(EngineOptions engine, LaunchOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        using var host = new HeadlessHost(engine, options.FixedDt);
        // Nobody sees a headless run: parts that only carry drawing are not posed, and emitters keep no particles.
        host.World.Animation.SkipUnseenPoses = true;
        host.World.Render.NobodyDraws = true;
        host.World.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        AutoplayDriver? autoplay = null;
        if (options.Demo == true) DemoScene.Build(host.World);
        else if (options.Scene != null) DevScenes.Start(host.World, options.Scene);
        else
        {
            GameScenes.Start(host.World);
            if (options.ReportStart) StartReport.Attach(host.World, Console.Out.WriteLine);
            if (options.Autoplay is int n) autoplay = AutoplayDriver.Attach(host.World, n, Console.Out.WriteLine, options.Team, options.Spend, options.Level, options.UntilWave);
        }
        ScriptRunner? runner = script != null ? ScriptRunner.Attach(host.World, script, Path.GetFileName(options.Script!)) : null;
        // Autoplay runs until its battles are played, at most half an hour of frames per battle; a script runs until it
        // ends (its waits are bounded); --frames still stops either.
        long frames = options.Frames ?? (autoplay != null ? autoplay.battles * (long)Math.Ceiling(1800.0 / options.FixedDt)
            : runner != null ? long.MaxValue : 600);
        for (long i = 0; i < frames && !host.World.QuitRequested; i++)
        {
            host.Tick();
            StartTimeline.Presented();
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {host.Frames} frames"));
        if (options.Screenshot != null) Console.Error.WriteLine("--screenshot needs a window; nothing was saved in the headless run.");
        if (runner != null) return ReportScript(runner, host.World.QuitRequested, "the frame limit was reached before the script ended");
        return autoplay != null ? ReportAutoplay(autoplay) : 0;
    }

    /// <summary>The script's exit code; a run the host stopped early fails with the reason.</summary>
    private static int ReportScript(ScriptRunner runner, bool quit, string stoppedEarly)
    {
        runner.Abandon(quit ? "the game quit before the script ended" : stoppedEarly);
        return runner.ExitCode ?? 1;
    }

    /// <summary>Prints the autoplay's tally; the run fails when the battles could not all be played (nor the wave asked for reached).</summary>
    private static int ReportAutoplay(AutoplayDriver autoplay)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {autoplay.played} of {autoplay.battles} battles played, {autoplay.won} won, {autoplay.lost} lost; gold {autoplay.goldAtStart} at the start, {autoplay.goldFromBattles} from the battles, {autoplay.goldAtHome} at home, {autoplay.goldAtStart + autoplay.goldFromBattles + autoplay.goldAtHome} at the end"));
        if (autoplay.failure != null)
        {
            Console.Error.WriteLine("autoplay failed: " + autoplay.failure);
            return 1;
        }
        return autoplay.played >= autoplay.battles || autoplay.reachedWave ? 0 : 1;
    }
}

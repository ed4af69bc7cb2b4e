/*
 * Turns the argument list into one object of settings that Launcher.Run reads to choose what to
 * run and how. Parse walks the arguments once from left to right, pulling a flag's value through a
 * local function that moves the same index, and checks the flags against one another only after
 * the walk. Bad input leaves as an ArgumentException; the launcher prints its message with the
 * usage text and returns 2. The setters are private, so the settings stay as parsed.
 */
using System.Globalization;

namespace Gravenhold;

/// <summary>The executable's command-line flags.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new flag needs a case there and a line here. The
    /// launcher prints it on standard output for --help and on standard error after a failed parse.
    /// </summary>
    public const string Usage = """
        Usage: Gravenhold [options]
          --headless          run without a window
          --frames N          stop after N frames
          --fixed-dt S        frame time in seconds (headless default 1/60; in the window, given, it replaces
                              the frames' own time, so a scripted run draws the same frames every time)
          --seed N            seed of the game's random source
          --data-dir DIR      folder for saved progress and logs (or GRAVENHOLD_DATA_DIR)
          --screenshot FILE   save the last frame as PNG
          --size WxH          window size (default 1280x720)
          --autoplay N        play N campaign battles in a row from the home screen
          --spend             with --autoplay: spend gold and crystals between battles as a steady player
          --level MODE[:ID]   with --autoplay: the battles' mode (DEFEND, ATTACK, BOSS, ENDLESSS) and level, such
                              as ATTACK:2 for the world map's colony 2
          --until-wave N      with --autoplay: stop early, back home, once the saved wave has reached N
          --script FILE       run a scripted-input file against the game (see the README); exits 0 when it
                              ends cleanly, 1 when a command fails, 2 when it cannot be read
          --team SLOT:FORM,…  the autoplay's team for the run (SLOT a slot id or auto); heroes not owned are lent, nothing is saved
          --list-heroes       print every hero form and exit
          --list-levels       print every level and exit
          --dev               development mode (debug keys, cheat panel)
          --scene NAME        with --dev: open a development scene instead of the game (see --list-scenes)
          --list-scenes       print the development scenes and exit
          --report-start      print the milliseconds from the process start to the first presented home frame
          --demo              show the demonstration battlefield
          --game              start the game's own scenes (the default)
          --help              show this text
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given: a headless run then picks its own limit, which is 600 frames with
    /// neither autoplay nor script. Zero is accepted and makes a headless run tick no frame at all.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>
    /// The headless host takes this one, since it has no frames of its own to time; the window is
    /// given GivenFixedDt, where null still tells that the flag was absent.
    /// </summary>
    public double FixedDt => GivenFixedDt ?? 1.0 / 60.0;

    /// <summary>The frame time given on the command line; a window run without it uses the frames' own time.</summary>
    public double? GivenFixedDt { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// An absolute path, or null, in which case the launcher falls back to DataFolder.Default().
    /// </summary>
    public string? DataDirectory { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Width and Height are replaced together by --size. A headless run uses them too, as the
    /// screen size its input works with.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Autoplay { get; private set; }
    public bool Spend { get; private set; }

    /// <summary>With --autoplay: the saved wave at which the run stops, home again, before its battles are all played.</summary>
    public int? UntilWave { get; private set; }
    public Game.DevTools.AutoplayLevel? Level { get; private set; }
    public string? Script { get; private set; }
    public List<Game.Heroes.LentTeam.Request>? Team { get; private set; }
    public bool ListHeroes { get; private set; }

    public bool ListLevels { get; private set; }
    public bool Development { get; private set; }

    /// <summary>The development scene to open instead of the game (--scene, only with --dev).</summary>
    public string? Scene { get; private set; }

    public bool ListScenes { get; private set; }
    public bool ReportStart { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>True for --demo, false for --game, null when neither was given (each mode has its default).</summary>
    public bool? Demo { get; private set; }

    /// <summary>
    /// A flag given twice keeps its last value, as each case simply assigns. An empty list is valid
    /// and yields the defaults.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Shares the loop's index, so taking a value also steps over it and the loop goes on
            // with the next flag. The value is taken whatever it looks like: in "--script
            // --headless" the script's name is "--headless".
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--dev": o.Development = true; break;
                case "--report-start": o.ReportStart = true; break;
                case "--demo": o.Demo = true; break;
                // Writes the same property as --demo, so the later of the two wins.
                case "--game": o.Demo = false; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--frames": o.Frames = ParseLong(a, Next(), min: 0); break;
                case "--fixed-dt":
                    var s = Next();
                    // The invariant culture makes "0.02" mean the same on a machine that writes
                    // decimals with a comma. One second is still accepted, zero is not.
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || dt <= 0 || dt > 1)
                        throw new ArgumentException($"--fixed-dt takes seconds between 0 and 1, not '{s}'.");
                    o.GivenFixedDt = dt;
                    break;
                // The bounds passed to ParseLong are those of int, so the cast cannot cut anything
                // off.
                case "--seed": o.Seed = (int)ParseLong(a, Next(), int.MinValue, int.MaxValue); break;
                // Made absolute at once, against the directory the game was started from.
                case "--data-dir": o.DataDirectory = Path.GetFullPath(Next()); break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                case "--autoplay": o.Autoplay = (int)ParseLong(a, Next(), 1, 100000); break;
                case "--spend": o.Spend = true; break;
                case "--until-wave": o.UntilWave = (int)ParseLong(a, Next(), 1, 100000); break;
                case "--level":
                    // A malformed level is rethrown as an ArgumentException because that is the
                    // one type the launcher catches around Parse. A missing value already throws
                    // that type in Next() and passes this catch untouched.
                    try
                    {
                        o.Level = Game.DevTools.AutoplayLevel.Parse(Next());
                    }
                    catch (FormatException e)
                    {
                        throw new ArgumentException("--level: " + e.Message);
                    }
                    break;
                case "--script": o.Script = Path.GetFullPath(Next()); break;
                case "--list-heroes": o.ListHeroes = true; break;
                case "--list-levels": o.ListLevels = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--scene":
                    var scene = Next();
                    // Looked up here so that a mistyped name ends the run with a message before
                    // any world or window is made. The name itself is stored, and the launcher
                    // hands it to DevScenes.Start.
                    if (Game.Scenes.Dev.DevScenes.Find(scene) == null)
                        throw new ArgumentException($"--scene: no development scene named '{scene}' (see --list-scenes).");
                    o.Scene = scene;
                    break;
                case "--team":
                    try
                    {
                        o.Team = Game.Heroes.LentTeam.Parse(Next());
                    }
                    catch (FormatException e)
                    {
                        throw new ArgumentException("--team: " + e.Message);
                    }
                    break;
                case "--size":
                    var size = Next();
                    var parts = size.Split('x', 'X');
                    // The count of parts is tested first, so parts[1] is not read for "800";
                    // "800x600x2" fails on it as well. Both limits are inclusive, from 320x240 up
                    // to 7680x4320.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                        throw new ArgumentException($"--size takes WxH (at least 320x240), not '{size}'.");
                    o.Width = w;
                    o.Height = h;
                    break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // The combinations are checked after the loop so that the order of flags does not matter:
        // "--level ATTACK:2 --autoplay 3" is as good as the reverse.
        if (o.Script != null && o.Autoplay != null) throw new ArgumentException("--script and --autoplay cannot be used together.");
        // Compares with true, so --game beside --script passes.
        if (o.Script != null && o.Demo == true) throw new ArgumentException("--script drives the game, not the demonstration (--demo).");
        if (o.Level != null && o.Autoplay == null) throw new ArgumentException("--level needs --autoplay.");
        if (o.UntilWave != null && o.Autoplay == null) throw new ArgumentException("--until-wave needs --autoplay.");
        if (o.Scene != null && !o.Development) throw new ArgumentException("--scene opens a development scene and needs --dev.");
        // Here Demo is compared with null, so --game is refused along with --demo.
        if (o.Scene != null && (o.Autoplay != null || o.Script != null || o.Demo != null))
            throw new ArgumentException("--scene opens a development scene on its own, without --autoplay, --script, --demo or --game.");
        return o;
    }

    /// <summary>
    /// Both bounds are inclusive. Text that is no number, a number too large for long and one
    /// outside the bounds all end in the same exception, which names the flag.
    /// </summary>
    private static long ParseLong(string flag, string s, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
            throw new ArgumentException($"{flag} takes a whole number, not '{s}'.");
        return v;
    }
}

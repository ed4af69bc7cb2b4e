/*
 * Turns runs of the built game into data the balance figures can use. GameRunner queues a run
 * behind a semaphore, prepares its data folder, starts the game as a child process and collects
 * its output. Once the process has exited, BattleLine.Parse picks the battle lines out of that
 * output, and the final gold, wave and slots are read from the store in the folder. Folders live
 * until the runner is disposed, so a later run can copy a kept one, and disposal has to wait until
 * the runs are finished.
 */
using System.Diagnostics;
using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;

namespace Gravenhold.Bench;

/// <summary>One battle line of the autoplay, read back: "battle N mode=… level=… result=win|lose game_seconds=…".</summary>
public sealed record BattleLine(int Number, string Mode, int Level, bool Won, double Seconds, long Gold, long Crystals,
    IReadOnlyDictionary<int, long> Damage, IReadOnlyDictionary<int, long> Support, IReadOnlyList<(int Slot, int Form, int Level)> Team)
{
    /// <summary>The line's fields, or null for a line that is not a battle line.</summary>
    public static BattleLine? Parse(string line)
    {
        if (!line.StartsWith("battle ", StringComparison.Ordinal)) return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None accepts digits only, so a sentence that merely begins with the word
        // battle is passed over instead of throwing.
        if (words.Length < 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return null;
        foreach (var word in words.Skip(2))
        {
            int eq = word.IndexOf('=');
            // Splits at the first equals sign, so a value may contain more of them. Words without
            // a key are ignored, and a repeated key keeps its last value.
            if (eq > 0) fields[word[..eq]] = word[(eq + 1)..];
        }
        // Result and level are required; the other fields fall back to zero or empty. A field that
        // is present but malformed makes the number parsing throw, which fails the whole run's
        // task.
        if (!fields.TryGetValue("result", out var result) || !fields.TryGetValue("level", out var level)) return null;
        return new BattleLine(number, fields.GetValueOrDefault("mode", ""), Int(level), result == "win",
            double.Parse(fields.GetValueOrDefault("game_seconds", "0"), CultureInfo.InvariantCulture),
            Long(fields.GetValueOrDefault("gold", "0")), Long(fields.GetValueOrDefault("crystals", "0")),
            Pairs(fields.GetValueOrDefault("damage")), Pairs(fields.GetValueOrDefault("support")), ParseTeam(fields.GetValueOrDefault("team")));
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long Long(string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static Dictionary<int, long> Pairs(string? text)
    {
        var pairs = new Dictionary<int, long>();
        if (string.IsNullOrEmpty(text)) return pairs;
        foreach (var pair in text.Split(','))
        {
            var p = pair.Split(':');
            // Amounts for a repeated id are added up: "3:10,3:5" gives 15 for id 3. An entry that
            // is not exactly two parts is skipped.
            if (p.Length == 2) pairs[Int(p[0])] = pairs.GetValueOrDefault(Int(p[0])) + Long(p[1]);
        }
        return pairs;
    }

    private static List<(int, int, int)> ParseTeam(string? text)
    {
        var team = new List<(int, int, int)>();
        if (string.IsNullOrEmpty(text) || text == "none") return team;
        foreach (var entry in text.Split(','))
        {
            var p = entry.Split(':');
            if (p.Length == 3) team.Add((Int(p[0]), Int(p[1]), Int(p[2])));
        }
        return team;
    }
}

/// <summary>What one run of the built game left: its battle lines, its exit code and the store's figures at the end.</summary>
public sealed record GameRunResult(string Name, int ExitCode, IReadOnlyList<BattleLine> Battles, IReadOnlyList<string> Output,
    long Gold, long Crystals, int Wave, int CastleLevel, IReadOnlyList<SlotHeroData> Slots, string? KeptFolder);

/// <summary>
/// Runs the built game as child processes, each headless on a data folder of its own, at most
/// <see cref="Parallel"/> at a time; a folder can be prepared before the start (its store written, or another
/// run's folder copied) and kept after it for later runs.
/// </summary>
public sealed class GameRunner : IDisposable
{
    private readonly string _dll;
    private readonly SemaphoreSlim _slots;
    /// <summary>
    /// Shared by runs on several threads, so it is accessed under its own lock.
    /// </summary>
    private readonly List<string> _folders = new();

    public GameRunner(string dll, int parallel)
    {
        _dll = dll;
        Parallel = parallel;
        _slots = new SemaphoreSlim(parallel);
    }

    public int Parallel { get; }

    /// <summary>
    /// Starts one run: a fresh folder (a copy of <paramref name="copyOf"/> when given), <paramref name="prepare"/>
    /// writes into its store, then the game runs headless with <paramref name="args"/>.
    /// </summary>
    public Task<GameRunResult> Run(string name, IReadOnlyList<string> args, Action<KeyValueStore>? prepare = null, string? copyOf = null,
        bool keep = false) => Task.Run(async () =>
        {
            // Waiting here is asynchronous, so queued runs hold no thread; a run that has started
            // blocks one until its process exits.
            await _slots.WaitAsync().ConfigureAwait(false);
            try
            {
                return RunNow(name, args, prepare, copyOf, keep);
            }
            finally
            {
                _slots.Release();
            }
        });

    private GameRunResult RunNow(string name, IReadOnlyList<string> args, Action<KeyValueStore>? prepare, string? copyOf, bool keep)
    {
        var dir = BenchRunner.TempDataDir();
        // Recorded before anything can fail, so Dispose also deletes the folder of a run that
        // threw.
        lock (_folders) _folders.Add(dir);
        // The source run must have finished, or its files could change during the copy. Only the
        // listed files at the top level are taken; the database goes with its -wal and -shm
        // companions, since recent writes may still sit in the log.
        if (copyOf != null)
            foreach (var file in Directory.GetFiles(copyOf))
            {
                string fileName = Path.GetFileName(file);
                if (fileName is "progress.db" or "progress.db-wal" or "progress.db-shm" or "tanks.sav" or "device.id" or "install_id")
                    File.Copy(file, Path.Combine(dir, fileName));
            }
        // The store is flushed and closed before the game starts, so the child process finds the
        // prepared values and does not share the open database with this one.
        if (prepare != null)
            using (var store = OpenStore(dir))
            {
                prepare(store);
                store.Flush();
            }

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(_dll);
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir);
        foreach (var a in args) info.ArgumentList.Add(a);
        var output = new List<string>();
        using (var process = Process.Start(info)!)
        {
            process.OutputDataReceived += (_, e) =>
            {
                // Lines starting with a bracket are dropped from standard output, but error output
                // is kept whole. Null data marks the end of the stream. The two handlers can run
                // at the same time, hence the lock.
                if (e.Data is { } line && !line.StartsWith('[')) lock (output) output.Add(line);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line) lock (output) output.Add(line);
            };
            // Both streams are drained while the game runs; a full pipe would otherwise block the
            // child and WaitForExit would never return.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Without a timeout this also waits for the redirected output to reach its end, so the
            // list is complete and can be read without the lock below.
            process.WaitForExit();
            var battles = output.Select(BattleLine.Parse).OfType<BattleLine>().ToList();
            using var store = OpenStore(dir);
            JsonListText.TryRead<SlotHeroData>(store.GetString(Constant.PLAYER_SLOTS_HERO, ""), PlayerData.SlotsMember, out var slots);
            // A store without a wave counts as wave 1. The folder's path is handed out only when
            // keep is set, though either way the folder stays on disk until Dispose.
            return new GameRunResult(name, process.ExitCode, battles, output, store.GetLong(Constant.PLAYER_GOLD),
                store.GetLong(Constant.PLAYER_CRYSTAL), store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1),
                store.GetInt(Constant.PLAYER_CASTLE_LEVEL), slots, keep ? dir : null);
        }
    }

    private static KeyValueStore OpenStore(string dir) =>
        KeyValueStore.Open(Path.Combine(dir, "progress.db"), new Log { WriteToConsole = false });

    public void Dispose()
    {
        lock (_folders)
        {
            // Kept folders are deleted too, so a KeptFolder path is valid only while the runner
            // lives.
            foreach (var dir in _folders) BenchRunner.DeleteDir(dir);
            _folders.Clear();
        }
        _slots.Dispose();
    }
}

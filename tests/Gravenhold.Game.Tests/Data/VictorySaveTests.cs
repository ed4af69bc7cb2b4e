/*
 * Proves that a victory's rewards reach the disk together. The test copies the store's files
 * before the victory, inside every commit while the field is cleared, and after the last flush. It
 * then opens each copy as a store of its own and compares the contents. Every copy must equal the
 * state before or the state after, since a mixture would mean that a crash at that moment keeps
 * only some of the rewards.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Data;

public sealed class VictorySaveTests
{
    /// <summary>Every key and value of a store file as it is on disk, the clock's own keys left out.</summary>
    private static Dictionary<string, string> Contents(string file)
    {
        using var store = KeyValueStore.Open(file, new Log { WriteToConsole = false });
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys())
            if (!key.StartsWith("TRUSTED_CLOCK", StringComparison.Ordinal) && store.TryGetText(key, out var text, out var type))
                all[key] = type + " " + text;
        return all;
    }

    /// <summary>The store file as a crash right now would leave it: the database with its write-ahead log.</summary>
    private static string Snapshot(string dataDirectory, string into)
    {
        Directory.CreateDirectory(into);
        var source = Path.Combine(dataDirectory, "progress.db");
        var target = Path.Combine(into, "progress.db");
        // The copy does not overwrite and throws if the target exists, so each snapshot needs a
        // directory of its own.
        File.Copy(source, target);
        // Recent commits may still be only in the write-ahead log; without it the copy could show
        // an older state than a crash would leave.
        if (File.Exists(source + "-wal")) File.Copy(source + "-wal", target + "-wal");
        return target;
    }

    [Fact]
    public void A_crash_at_any_disk_write_of_a_victory_keeps_all_of_it_or_none_of_it()
    {
        using var s = new MainScene(store =>
        {
            store.SetInt(Constant.PLAYER_CURRENT_WAVE, 1);
            store.SetLong(Constant.PLAYER_GOLD, 50);
        });
        s.AwaitServices();
        s.StartBattle();
        // Gold, crystals, a potion and a chest: every kind of reward a victory saves, besides the wave and honor.
        s.Gm.enemySpawner!.rewardItemIds = [new Int2(0, 85), new Int2(10, 4), new Int2(1, 2), new Int2(3, 1)];
        // Writes from the start and the opening of the battle are committed before the first
        // snapshot, so they cannot pass for part of the victory.
        s.Game.Store.Flush();

        var crashes = Path.Combine(s.Game.DataDirectory, "crashes");
        var before = Contents(Snapshot(s.Game.DataDirectory, Path.Combine(crashes, "before")));
        var atCommits = new List<string>();
        // Runs inside the commit notice, before play goes on. The count is read before the new
        // path is added, so the directories are named 0, 1, 2 and so on.
        s.Game.Store.Committed += () => atCommits.Add(Snapshot(s.Game.DataDirectory, Path.Combine(crashes, atCommits.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        s.ClearTheField();
        s.Game.Store.Flush();
        var after = Contents(Snapshot(s.Game.DataDirectory, Path.Combine(crashes, "after")));

        Assert.Equal("int 1", before[Constant.PLAYER_CURRENT_WAVE]);
        Assert.Equal("int 2", after[Constant.PLAYER_CURRENT_WAVE]);
        // The 50 gold stored at the start plus the reward of 85 set above.
        Assert.Equal("long 135", after[Constant.PLAYER_GOLD]);
        Assert.Equal("long 4", after[Constant.PLAYER_CRYSTAL]);
        // Without a single commit the loop below would check nothing and still pass.
        Assert.NotEmpty(atCommits);
        foreach (var file in atCommits)
        {
            var state = Contents(file);
            // A copy with wave 2 but still 50 gold, for example, equals neither state and fails.
            Assert.True(DictionaryEquals(state, before) || DictionaryEquals(state, after),
                $"a crash after this commit keeps part of the victory: wave {state.GetValueOrDefault(Constant.PLAYER_CURRENT_WAVE)}, gold {state.GetValueOrDefault(Constant.PLAYER_GOLD)}, crystals {state.GetValueOrDefault(Constant.PLAYER_CRYSTAL)}; against the state before: {Difference(before, state)}; against the state after: {Difference(after, state)}");
        }
    }

    /// <summary>The keys whose values differ between two states, each with both values, for a failure's message.</summary>
    private static string Difference(Dictionary<string, string> expected, Dictionary<string, string> actual) =>
        string.Join("; ", expected.Keys.Union(actual.Keys).Order(StringComparer.Ordinal)
            .Where(k => expected.GetValueOrDefault(k) != actual.GetValueOrDefault(k))
            .Select(k => $"{k}: {expected.GetValueOrDefault(k) ?? "(none)"} / {actual.GetValueOrDefault(k) ?? "(none)"}"));

    /// <summary>
    /// With equal counts, finding every pair of one in the other is enough: no extra key can hide
    /// in the second.
    /// </summary>
    private static bool DictionaryEquals(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}

using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravenhold.Engine.Tests.Storage;

/// <summary>The store against odd rows, damaged pages, read-only folders and grouped writes.</summary>
public class StoreTroubleTests
{
    private static string StorePath(TestWorld t) => Path.Combine(t.DataDirectory, "progress.db");

    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Seed(string path, Log log, Action<KeyValueStore> fill)
    {
        using var store = KeyValueStore.Open(path, log);
        fill(store);
        store.Flush();
    }

    private static string[] SetAside(TestWorld t) => Directory.GetFiles(t.DataDirectory, "progress.db.damaged-*");

    [Theory]
    [InlineData("UPDATE kv SET value = NULL WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET value = NULL WHERE key = 'PLAYER_ITEMS'")]
    [InlineData("UPDATE kv SET value = NULL WHERE key = 'GAME_SPEED'")]
    [InlineData("UPDATE kv SET type = 99 WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET type = 'x' WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET value = 'lots' WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET value = 2.5 WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET value = x'00ff' WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET type = 1, value = 9999999999 WHERE key = 'PLAYER_GOLD'")]
    [InlineData("UPDATE kv SET value = 12 WHERE key = 'PLAYER_ITEMS'")]
    public void A_row_that_cannot_be_read_is_dropped_alone_with_its_key_logged_and_the_store_keeps_saving(string damage)
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        var log = t.World.Log;
        Seed(path, log, s =>
        {
            s.SetLong("PLAYER_GOLD", 500);
            s.SetString("PLAYER_ITEMS", "{\"Items\":[]}");
            s.SetFloat("GAME_SPEED", 1.5f);
            s.SetInt("PLAYER_CURRENT_WAVE", 7);
        });
        Sql(path, damage);
        string broken = damage.Split('\'')[^2];

        using (var store = KeyValueStore.Open(path, log))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.IsFailingToSave);
            Assert.False(store.HasKey(broken));
            Assert.Equal(7, store.GetInt("PLAYER_CURRENT_WAVE"));
            Assert.Equal(3, store.Count);
            Assert.Contains(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("ignored: " + broken));
            store.SetInt("PLAYER_LEVEL", 2);
            store.SetLong(broken, 1);
        }
        Assert.Empty(SetAside(t));
        using var reopened = KeyValueStore.Open(path, log);
        Assert.Equal(2, reopened.GetInt("PLAYER_LEVEL"));
        Assert.Equal(1, reopened.GetLong(broken));
    }

    [Theory]
    [InlineData(11, true)]    // corrupt
    [InlineData(26, true)]    // not a database
    [InlineData(11 | (1 << 8), true)]
    [InlineData(10, false)]   // I/O error
    [InlineData(10 | (13 << 8), false)]
    [InlineData(13, false)]   // disk full
    [InlineData(8, false)]    // read-only
    [InlineData(14, false)]   // cannot open
    [InlineData(5, false)]    // busy
    [InlineData(23, false)]   // no permission
    public void Only_a_corrupt_file_or_one_that_is_no_database_counts_as_damaged(int code, bool damaged) =>
        Assert.Equal(damaged, KeyValueStore.IsDamageCode(code));

    [Fact]
    public void A_bad_page_sets_the_file_aside_but_its_readable_rows_are_saved_into_the_new_one()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        var log = t.World.Log;
        string filler = new('x', 300);
        Seed(path, log, s =>
        {
            for (int i = 0; i < 400; i++) s.SetString("K" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), filler);
        });
        Sql(path, "PRAGMA wal_checkpoint(TRUNCATE);");
        var bytes = File.ReadAllBytes(path);
        int pageSize = bytes[16] << 8 | bytes[17];
        int pages = bytes.Length / pageSize;
        // A leaf page in the middle of the table overwritten with noise.
        int bad = pages / 2;
        for (int i = 0; i < pageSize; i++) bytes[bad * pageSize + i] = (byte)(i * 151 + 7);
        File.WriteAllBytes(path, bytes);

        int kept;
        using (var store = KeyValueStore.Open(path, log))
        {
            Assert.True(store.IsPersistent);
            kept = store.Count;
            Assert.InRange(kept, 300, 399);
            Assert.Equal(filler, store.GetString("K000"));
            Assert.Equal(filler, store.GetString("K399"));
        }
        Assert.Single(SetAside(t), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("were saved from the damaged file"));
        using var reopened = KeyValueStore.Open(path, log);
        Assert.Equal(kept, reopened.Count);
    }

    [Fact]
    public void A_read_only_folder_loads_the_save_says_it_is_not_saving_and_writes_once_it_can()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        var log = t.World.Log;
        Seed(path, log, s =>
        {
            s.SetInt("PLAYER_CURRENT_WAVE", 12);
            s.SetLong("PLAYER_GOLD", 900);
        });

        KeyValueStore store;
        using (new ReadOnlyFolder(t.DataDirectory))
        {
            store = KeyValueStore.Open(path, log);
            store.RetryInterval = TimeSpan.Zero;
            Assert.Equal(12, store.GetInt("PLAYER_CURRENT_WAVE"));
            Assert.Equal(900, store.GetLong("PLAYER_GOLD"));
            Assert.True(store.IsFailingToSave);
            store.SetLong("PLAYER_GOLD", 950);
            store.Flush();
            store.SetInt("PLAYER_CURRENT_WAVE", 13);
            store.Flush();
            Assert.True(store.IsFailingToSave);
            Assert.True(store.HasPendingChanges);
        }
        Assert.Empty(SetAside(t));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("not being saved"));

        store.Flush();
        Assert.False(store.IsFailingToSave);
        store.Dispose();
        using var reopened = KeyValueStore.Open(path, log);
        Assert.Equal(13, reopened.GetInt("PLAYER_CURRENT_WAVE"));
        Assert.Equal(950, reopened.GetLong("PLAYER_GOLD"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_starts_in_memory_and_saves_once_it_can()
    {
        using var t = new TestWorld();
        var blocker = Path.Combine(t.DataDirectory, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "progress.db");

        using var store = KeyValueStore.Open(path, t.World.Log);
        store.RetryInterval = TimeSpan.Zero;
        Assert.True(store.IsFailingToSave);
        store.SetInt("PLAYER_LEVEL", 3);
        store.Flush();
        Assert.True(store.HasPendingChanges);

        File.Delete(blocker);
        store.Flush();
        Assert.False(store.IsFailingToSave);
        using var reopened = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal(3, reopened.GetInt("PLAYER_LEVEL"));
    }

    [Fact]
    public void A_batch_commits_its_writes_once_at_its_end_whatever_it_flushes_inside()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        using var store = KeyValueStore.Open(path, t.World.Log);
        int commits = 0;
        store.Committed += () => commits++;

        using (store.Batch())
        {
            store.SetInt("PLAYER_CURRENT_WAVE", 2);
            store.Flush();
            using (store.Batch())
            {
                store.SetLong("PLAYER_GOLD", 40);
                store.Flush();
            }
            Assert.Equal(0, commits);
            using (var meanwhile = KeyValueStore.Open(path, t.World.Log))
                Assert.Equal(0, meanwhile.Count);
            store.SetLong("PLAYER_CRYSTAL", 3);
            store.Flush();
        }

        Assert.Equal(1, commits);
        using var after = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal((2, 40L, 3L), (after.GetInt("PLAYER_CURRENT_WAVE"), after.GetLong("PLAYER_GOLD"), after.GetLong("PLAYER_CRYSTAL")));
    }
}

/*
 * Puts the store through trouble with its SQLite file and checks what is left afterwards. The
 * damage tests fill a store through Seed and close it, harm the file with SQL or by rewriting its
 * bytes, then open it again and look at the keys, the log and the files set aside. The others
 * block the folder or nest batches. A last open of the same path shows what reached the disk,
 * since a store answers from memory. Before bytes are edited the file is checkpointed, as rows
 * could otherwise still sit in the write-ahead log.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravenhold.Engine.Tests.Storage;

/// <summary>The store against odd rows, damaged pages, read-only folders and grouped writes.</summary>
public class StoreTroubleTests
{
    private static string StorePath(TestWorld t) => Path.Combine(t.DataDirectory, "progress.db");

    /// <summary>
    /// Changes the file behind the store's back, so it is run while no store is open on the path.
    /// Without pooling nothing holds the file afterwards.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Fills, commits and closes a store, so the caller may then edit the file.
    /// </summary>
    private static void Seed(string path, Log log, Action<KeyValueStore> fill)
    {
        using var store = KeyValueStore.Open(path, log);
        fill(store);
        store.Flush();
    }

    /// <summary>
    /// May also list a write-ahead log set aside with its database, so callers that count databases
    /// leave out names ending in "-wal".
    /// </summary>
    private static string[] SetAside(TestWorld t) => Directory.GetFiles(t.DataDirectory, "progress.db.damaged-*");

    /// <summary>
    /// Each case spoils one row: no value, a type number that is unknown or not a number, a value
    /// of another kind than its type, or one out of range, as 9999999999 is for an int that ends at
    /// 2147483647.
    /// </summary>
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
        // The key is the last quoted text in each statement. Splitting at the quotes leaves an
        // empty piece at the end, so the key is the second from last, even where the value is
        // quoted too.
        string broken = damage.Split('\'')[^2];

        using (var store = KeyValueStore.Open(path, log))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.IsFailingToSave);
            Assert.False(store.HasKey(broken));
            Assert.Equal(7, store.GetInt("PLAYER_CURRENT_WAVE"));
            // Four rows were seeded and only the broken one is missing.
            Assert.Equal(3, store.Count);
            Assert.Contains(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("ignored: " + broken));
            store.SetInt("PLAYER_LEVEL", 2);
            // The key can be used again: this write replaces the unreadable row, and Dispose
            // commits it.
            store.SetLong(broken, 1);
        }
        // One bad row is no reason to set the whole file aside.
        Assert.Empty(SetAside(t));
        using var reopened = KeyValueStore.Open(path, log);
        Assert.Equal(2, reopened.GetInt("PLAYER_LEVEL"));
        Assert.Equal(1, reopened.GetLong(broken));
    }

    /// <summary>
    /// SQLite keeps the primary code in the low byte and details above it: 11 | (1 &lt;&lt; 8) is
    /// 267, and its low byte is 11 again. Trouble that can pass, such as a busy file or a full
    /// disk, must not count as damage, or a sound save would be set aside.
    /// </summary>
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
        // 400 values of 300 characters come to 120000 bytes, so the table is spread over many
        // pages and one bad page costs only some rows.
        string filler = new('x', 300);
        Seed(path, log, s =>
        {
            for (int i = 0; i < 400; i++) s.SetString("K" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), filler);
        });
        // Moves every row from the write-ahead log into the main file and empties the log, so the
        // bytes read next are the whole database.
        Sql(path, "PRAGMA wal_checkpoint(TRUNCATE);");
        var bytes = File.ReadAllBytes(path);
        // The SQLite header holds the page size at offset 16, high byte first: 16 and 0 give 4096.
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
            // At least one row must be lost, or the page hit held none; fewer than 101 may be, or
            // the rescue gave up too early.
            Assert.InRange(kept, 300, 399);
            // The first and last keys lie on either side of the bad page, so the rescue has to
            // carry on past it.
            Assert.Equal(filler, store.GetString("K000"));
            Assert.Equal(filler, store.GetString("K399"));
        }
        Assert.Single(SetAside(t), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("were saved from the damaged file"));
        using var reopened = KeyValueStore.Open(path, log);
        // The same count after reopening shows that the saved rows were committed to the new file
        // and not only held in memory.
        Assert.Equal(kept, reopened.Count);
    }

    private static string Key(string prefix, int i) => prefix + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A save shaped as the game's: 300 short values and one long list that spills onto overflow pages, with 40
    /// longer rows deleted before the end (their pages wait on the free list), checkpointed into the file.
    /// </summary>
    private static byte[] SeedCuttable(string path, Log log, string filler, string list)
    {
        Seed(path, log, s =>
        {
            s.SetString("A_LIST", list);
            for (int i = 0; i < 300; i++) s.SetString(Key("K", i), filler);
            for (int i = 0; i < 40; i++) s.SetString(Key("GONE", i), new string('g', 300));
        });
        // Deleting takes a second store, after the first has committed; otherwise the rows would
        // never reach the file and leave no free pages behind.
        Seed(path, log, s =>
        {
            for (int i = 0; i < 40; i++) s.DeleteKey(Key("GONE", i));
        });
        Sql(path, "PRAGMA wal_checkpoint(TRUNCATE);");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// The keys SQLite itself can still read one at a time from <paramref name="file"/>: the rows on leaves that
    /// are there. (A seek for a key that an interior page holds still passes through the leaf before it, so those
    /// few keys are not among them even when their page is whole.)
    /// </summary>
    private static HashSet<string> ReadableOneByOne(TestWorld t, byte[] file, IEnumerable<string> keys)
    {
        // Works on a copy under another name, so the file under test and the list of files set
        // aside stay untouched.
        var path = Path.Combine(t.DataDirectory, "oracle.db");
        File.WriteAllBytes(path, file);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using (var pragma = c.CreateCommand())
        {
            // With writable_schema on, SQLite goes on with a file shorter than its header says
            // instead of calling it corrupt at once.
            pragma.CommandText = "PRAGMA writable_schema=ON;";
            pragma.ExecuteNonQuery();
        }
        var readable = new HashSet<string>();
        // One query for each key, so a bad page costs just the keys whose search touches it, where
        // a scan would stop at the first error.
        foreach (var key in keys)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            try
            {
                // A key with no row gives null, not a string, so deleted keys are not counted as
                // readable.
                if (cmd.ExecuteScalar() is string) readable.Add(key);
            }
            catch (SqliteException)
            {
            }
        }
        return readable;
    }

    /// <summary>
    /// A file cut short (a copy stopped half-way, a full disk) or with two bad pages: every row on a page still
    /// readable comes back, none of them with the zeros a cut page reads as, and no deleted row returns from the
    /// free list. Cut at page ends and in the middle of a page.
    /// </summary>
    [Theory]
    [InlineData("cut", 0.45, false)]
    [InlineData("cut", 0.5, true)]
    [InlineData("cut", 0.7, false)]
    [InlineData("cut", 0.8, true)]
    [InlineData("two bad pages", 0.4, false)]
    public void A_cut_or_twice_damaged_file_keeps_the_rows_of_every_readable_page(string damage, double at, bool midPage)
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        var log = t.World.Log;
        string filler = new('x', 40);
        // 1500 different numbers of six digits make 9000 characters, so a page lost, zeroed or
        // swapped would change the text.
        string list = string.Concat(Enumerable.Range(0, 1500).Select(i => i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)));
        var bytes = SeedCuttable(path, log, filler, list);
        int pageSize = bytes[16] << 8 | bytes[17];
        // Rounded down to a whole page: 25 pages at 0.45 give 11, so pages 0 to 10 stay.
        int page = (int)(bytes.Length / pageSize * at);
        byte[] left;
        if (damage == "cut")
        {
            File.WriteAllBytes(path, bytes[..(page * pageSize + (midPage ? pageSize / 2 : 0))]);
            // The half page is left out here, so rows on it are not demanded of the store, though
            // it may save them.
            left = bytes[..(page * pageSize)];
        }
        else
        {
            // A good page is left between the two bad ones, so the rescue has to pass a bad page
            // more than once.
            foreach (int bad in new[] { page, page + 2 })
                for (int i = 0; i < pageSize; i++) bytes[bad * pageSize + i] = (byte)(i * 151 + 7);
            File.WriteAllBytes(path, bytes);
            left = bytes;
        }
        var all = Enumerable.Range(0, 300).Select(i => Key("K", i)).Append("A_LIST").ToList();
        // The deleted keys are asked for as well. Were one still readable, it would be expected of
        // the store and yet not be in the full list, and the checks below would fail.
        var expected = ReadableOneByOne(t, left, all.Concat(Enumerable.Range(0, 40).Select(i => Key("GONE", i))));
        // Guards the test itself: if nothing or everything were readable, the comparison would
        // prove little.
        Assert.InRange(expected.Count, 1, all.Count - 1);

        using (var store = KeyValueStore.Open(path, log))
        {
            Assert.True(store.IsPersistent);
            // Assert.Subset takes the larger set first: the store must hold at least the expected
            // keys, and the next line allows it no key beyond those seeded.
            Assert.Subset(store.Keys().ToHashSet(), expected);
            Assert.Subset(all.ToHashSet(), store.Keys().ToHashSet());
            Assert.All(store.Keys().Where(k => k != "A_LIST"), k => Assert.Equal(filler, store.GetString(k)));
            // The list may be lost with its overflow pages, but if the key is there its value must
            // be whole.
            if (store.HasKey("A_LIST")) Assert.Equal(list, store.GetString("A_LIST"));
        }
        Assert.Single(SetAside(t), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("were saved from the damaged file"));
        using var reopened = KeyValueStore.Open(path, log);
        Assert.Superset(expected, reopened.Keys().ToHashSet());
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

        // Declared outside the block because the same store must live on after the folder can be
        // written again.
        KeyValueStore store;
        using (new ReadOnlyFolder(t.DataDirectory))
        {
            store = KeyValueStore.Open(path, log);
            // With no wait between attempts, the flushes below go to the file at once.
            store.RetryInterval = TimeSpan.Zero;
            Assert.Equal(12, store.GetInt("PLAYER_CURRENT_WAVE"));
            Assert.Equal(900, store.GetLong("PLAYER_GOLD"));
            Assert.True(store.IsFailingToSave);
            store.SetLong("PLAYER_GOLD", 950);
            store.Flush();
            store.SetInt("PLAYER_CURRENT_WAVE", 13);
            store.Flush();
            Assert.True(store.IsFailingToSave);
            // A failed flush keeps its changes pending, so the later one can still write them.
            Assert.True(store.HasPendingChanges);
        }
        // A file that cannot be written is not a damaged one and stays in its place.
        Assert.Empty(SetAside(t));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("not being saved"));

        // No value is set again here; the flush alone must write both changes made while the
        // folder was read-only.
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
        // A file with the folder's name makes creating the folder fail, whatever rights the tests
        // run with.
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
        // The same store makes the folder and the database now, without being opened again.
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
            // The end of this inner batch must not commit; only the end of the outer one does.
            using (store.Batch())
            {
                store.SetLong("PLAYER_GOLD", 40);
                store.Flush();
            }
            Assert.Equal(0, commits);
            // Another store can open the file during the batch, and it finds nothing of it there
            // yet.
            using (var meanwhile = KeyValueStore.Open(path, t.World.Log))
                Assert.Equal(0, meanwhile.Count);
            store.SetLong("PLAYER_CRYSTAL", 3);
            store.Flush();
        }

        // Three flushes and two batch ends make a single commit, so the three values cannot be
        // saved apart.
        Assert.Equal(1, commits);
        using var after = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal((2, 40L, 3L), (after.GetInt("PLAYER_CURRENT_WAVE"), after.GetLong("PLAYER_GOLD"), after.GetLong("PLAYER_CRYSTAL")));
    }
}

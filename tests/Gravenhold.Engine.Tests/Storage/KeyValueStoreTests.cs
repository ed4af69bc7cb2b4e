/*
 * Checks the key-value store's contract: typed values kept in memory, written to a SQLite file by
 * Flush or Dispose. The tests write through one store and then open another on the same path,
 * which sees only what was committed. That makes the second store the witness for what is on disk,
 * while the first answers from memory. One test reads the table with plain SQL instead, to pin the
 * file format itself. Further tests cover an abort armed at a commit, damaged files and the store
 * that lives in memory only.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravenhold.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// The world's own store uses this path too, which is why the last test can open a second store
    /// on it.
    /// </summary>
    private static string StorePath(TestWorld t) => Path.Combine(t.DataDirectory, "progress.db");

    [Fact]
    public void Every_type_survives_a_reopen_exactly_and_is_read_only_by_its_own_getter()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        // A NaN with extra bits set. It shows whether floats are kept bit for bit, and since NaN
        // is not equal to itself under ==, the checks below compare the bits.
        float nanWithPayload = BitConverter.Int32BitsToSingle(0x7FC0_1234);
        using (var store = KeyValueStore.Open(path, t.World.Log))
        {
            store.SetInt("int", int.MinValue);
            // One more than 2^53 is the first whole number a double cannot hold, so a detour
            // through one would show.
            store.SetLong("gold", (1L << 53) + 1);
            store.SetLong("max", long.MaxValue);
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("negzero", -0f);
            store.SetFloat("nan", nanWithPayload);
            // Quotes and SQL inside the text must come back as plain data.
            store.SetString("text", "Ünïcode \"quoted\" 'x'; DROP TABLE kv; --");
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            // Puts "gone" into the file first, so that the delete after it has to remove a stored
            // row and not just a pending one.
            store.Flush();
            store.DeleteKey("gone");
            store.SetInt("int", int.MinValue + 1); // overwritten, then committed by Dispose
        }

        using var reopened = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal(int.MinValue + 1, reopened.GetInt("int"));
        Assert.Equal((1L << 53) + 1, reopened.GetLong("gold"));
        Assert.Equal(long.MaxValue, reopened.GetLong("max"));
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(reopened.GetFloat("tenth")));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(reopened.GetFloat("negzero")));
        Assert.Equal(0x7FC0_1234, BitConverter.SingleToInt32Bits(reopened.GetFloat("nan")));
        Assert.Equal("Ünïcode \"quoted\" 'x'; DROP TABLE kv; --", reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.False(reopened.HasKey("gone"));

        // A value is read only as its own type; any other getter gives the caller's default.
        Assert.Equal(-5, reopened.GetInt("text", -5));
        Assert.Equal(-5, reopened.GetInt("gold", -5));
        // Even a harmless widening is refused: the stored int would fit a long, yet the default
        // comes back.
        Assert.Equal(7L, reopened.GetLong("int", 7L));
        Assert.Equal(2.5f, reopened.GetFloat("int", 2.5f));
        Assert.Equal("d", reopened.GetString("tenth", "d"));
        Assert.Equal(9, reopened.GetInt("missing", 9));
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Pending_changes_reach_the_disk_together_at_flush_and_not_before()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        using var store = KeyValueStore.Open(path, t.World.Log);
        store.SetInt("kept", 1);
        store.SetInt("deleted", 2);
        store.Flush();

        store.SetLong("PLAYER_GOLD", 500);
        store.SetString("PLAYER_ITEMS", "{\"Items\":[]}");
        store.DeleteKey("deleted");
        Assert.Equal(500, store.GetLong("PLAYER_GOLD")); // memory answers at once
        Assert.True(store.HasPendingChanges);

        // Opened while the first store has unsaved changes; it reads the last commit, so both the
        // new keys and the delete are still absent from it.
        using (var before = KeyValueStore.Open(path, t.World.Log))
        {
            Assert.False(before.HasKey("PLAYER_GOLD"));
            Assert.False(before.HasKey("PLAYER_ITEMS"));
            Assert.Equal(2, before.GetInt("deleted"));
        }

        store.Flush();
        Assert.False(store.HasPendingChanges);
        using (var after = KeyValueStore.Open(path, t.World.Log))
        {
            Assert.Equal(500, after.GetLong("PLAYER_GOLD"));
            Assert.Equal("{\"Items\":[]}", after.GetString("PLAYER_ITEMS"));
            Assert.False(after.HasKey("deleted"));
            Assert.Equal(1, after.GetInt("kept"));
        }

        // DeleteAll empties memory now and the file at the next flush; writes after it survive it.
        store.DeleteAll();
        // Written after DeleteAll but before the flush, so the flush must clear the old rows first
        // and then write this one.
        store.SetInt("fresh", 3);
        Assert.False(store.HasKey("kept"));
        using (var pending = KeyValueStore.Open(path, t.World.Log))
            Assert.True(pending.HasKey("kept"));
        store.Flush();
        using (var cleared = KeyValueStore.Open(path, t.World.Log))
        {
            Assert.Equal(1, cleared.Count);
            Assert.Equal(3, cleared.GetInt("fresh"));
        }
    }

    [Fact]
    public void An_abort_armed_at_a_commit_keeps_the_commits_before_it_and_nothing_from_it_on()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        using (var store = KeyValueStore.Open(path, t.World.Log))
        {
            store.SetInt("first", 1);
            store.Flush();
            // Two commits reach the file, the flush of "first" and the batch below; the flush of
            // "third" and the write at close do not.
            store.AbortAtCommit(2);
            using (store.Batch())
            {
                store.SetInt("second", 2);
                // Inside a batch this does not commit by itself, so "second" and "also second"
                // land together.
                store.Flush();
                store.SetInt("also second", 2);
            }
            Assert.Equal(2, store.CommitCount); // a batch is one commit
            store.SetInt("third", 3);
            store.Flush();
            store.SetInt("written at close", 4);
            Assert.True(store.HasAborted);
            // An abort is kept apart from trouble with the disk: the store does not report failing
            // saves and logs no warning.
            Assert.False(store.IsFailingToSave);
            Assert.Equal(3, store.GetInt("third")); // memory runs on
        }

        using var reopened = KeyValueStore.Open(path, t.World.Log);
        // The expected keys are in alphabetical order, not in the order of writing.
        Assert.Equal(["also second", "first", "second"], reopened.Keys());
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("header")]
    public void A_damaged_file_is_set_aside_with_an_error_and_a_fresh_store_works(string damage)
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        // The text case lacks SQLite's opening bytes altogether. The header case has the right
        // first 16 bytes and then 4080 of noise, 4096 in all, so it gets past a look at the
        // signature and fails only further in.
        byte[] garbage = damage == "text"
            ? System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("this is not a database ", 300)))
            : [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Range(0, 4080).Select(i => (byte)(i * 37))];
        File.WriteAllBytes(path, garbage);

        using (var store = KeyValueStore.Open(path, t.World.Log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("PLAYER_LEVEL", 4);
            store.Flush();
        }

        Assert.Contains(t.World.Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("damaged"));
        // A write-ahead log may be set aside next to the database, so it is left out before
        // counting.
        var aside = Directory.GetFiles(t.DataDirectory, "progress.db.damaged-*").Where(f => !f.EndsWith("-wal")).ToArray();
        Assert.Single(aside);
        // The damaged file is moved as it was, byte for byte, so its content can still be
        // examined.
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));

        using var reopened = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal(4, reopened.GetInt("PLAYER_LEVEL"));
    }

    [Fact]
    public void Each_row_is_stored_with_its_type_number_and_a_value_of_the_matching_kind()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        // Each repeat is 10 characters but 14 bytes in UTF-8, 9800 bytes in all, so a length
        // counted in characters would cut the text short.
        string longText = string.Concat(Enumerable.Repeat("Ünïcode 龍 ", 700));
        using (var store = KeyValueStore.Open(path, t.World.Log))
        {
            // One commit: a long text first, then shorter ones bound after it from the same encoding buffer.
            store.SetString("long", longText);
            store.SetString("short", "ab");
            store.SetString("empty", "");
            store.SetInt("int", -7);
            store.SetFloat("float", 1.5f);
            store.SetLong("long-number", long.MinValue);
            store.SetInt("gone", 1);
            store.Flush();
            // Shorter than the "ab" already stored; a byte left over from the old value would show
            // in the row.
            store.SetString("short", "c");
            store.DeleteKey("gone");
            store.Flush();
        }

        // Read with plain SQL, since the store's own getters would hide a change of format that
        // older saves could not survive.
        var rows = new Dictionary<string, (long Type, string Kind, object Value)>();
        // Without pooling the file is let go when the connection closes; a pooled one could keep
        // it open.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, type, typeof(value), value FROM kv;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) rows[reader.GetString(0)] = (reader.GetInt64(1), reader.GetString(2), reader.GetValue(3));
        }
        // Seven keys were written and "gone" was deleted.
        Assert.Equal(6, rows.Count);
        // The type numbers are 1 for int, 2 for float, 3 for long and 4 for string. They are part
        // of the file, so renumbering them would make existing rows unreadable.
        Assert.Equal((4L, "text", (object)""), rows["empty"]);
        Assert.Equal((4L, "text", (object)longText), rows["long"]);
        Assert.Equal((4L, "text", (object)"c"), rows["short"]);
        Assert.Equal((1L, "integer", (object)-7L), rows["int"]);
        // A float is stored as the integer with the same bits, here 1069547520 for 1.5, so no
        // rounding can creep in.
        Assert.Equal((2L, "integer", (object)(long)BitConverter.SingleToInt32Bits(1.5f)), rows["float"]);
        Assert.Equal((3L, "integer", (object)long.MinValue), rows["long-number"]);
    }

    [Fact]
    public void The_world_store_lives_in_the_data_folder()
    {
        using (var t = new TestWorld())
        {
            t.World.Store.SetString("TUTORIAL_STATE", "EndTutorial");
            t.World.Store.Flush();
            Assert.Equal(Path.Combine(t.DataDirectory, "progress.db"), t.World.Store.Path);
            using var other = KeyValueStore.Open(StorePath(t), t.World.Log);
            Assert.Equal("EndTutorial", other.GetString("TUTORIAL_STATE"));
        }

        // Without a file, Flush must still be harmless and leave the values readable.
        using var memory = KeyValueStore.InMemory(new Log { WriteToConsole = false });
        memory.SetInt("a", 1);
        memory.Flush();
        Assert.False(memory.IsPersistent);
        Assert.Equal(1, memory.GetInt("a"));
    }
}

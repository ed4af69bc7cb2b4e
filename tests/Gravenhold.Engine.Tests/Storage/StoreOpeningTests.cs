using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Engine.Tests.Storage;

/// <summary>
/// The store opened on a thread of its own before the world asks for it. The opening ahead is one per process, so
/// every case that begins one lives in this class, whose cases run one after another.
/// </summary>
public class StoreOpeningTests
{
    private static string StorePath(TestWorld t) => Path.Combine(t.DataDirectory, "progress.db");

    private static void Seed(string path, Log log, string key, int value)
    {
        using var store = KeyValueStore.Open(path, log);
        store.SetInt(key, value);
        store.Flush();
    }

    [Fact]
    public void A_world_on_the_folder_takes_the_store_opened_ahead_once_with_the_rows_on_disk()
    {
        using var t = new TestWorld();
        Seed(StorePath(t), t.World.Log, "gold", 120);
        using var opening = StoreOpening.ForDataFolder(t.DataDirectory);

        var store = t.World.Store;
        Assert.True(opening.IsTaken);
        Assert.Same(store, t.World.Store);
        Assert.Equal(120, store.GetInt("gold"));
        // It is the world's store from here on: its writes reach the file, and the opening's end leaves it open.
        store.SetInt("gold", 130);
        store.Flush();
        opening.Dispose();
        store.SetInt("crystals", 4);
        store.Flush();
        using var again = KeyValueStore.Open(StorePath(t), new Log { WriteToConsole = false });
        Assert.Equal(130, again.GetInt("gold"));
        Assert.Equal(4, again.GetInt("crystals"));
    }

    [Fact]
    public void What_the_opening_logged_reaches_the_log_of_the_world_that_takes_it()
    {
        using var t = new TestWorld();
        // No database at all: the opening sets it aside and starts a fresh file, saying so.
        File.WriteAllText(StorePath(t), "this is no database, only text long enough to fill a header and then some more");
        using var opening = StoreOpening.ForDataFolder(t.DataDirectory);

        var store = t.World.Store;
        Assert.Contains(t.World.Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("could not be opened", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(t.DataDirectory, "progress.db.damaged-*"));
        Assert.True(store.IsPersistent);
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void An_opening_no_one_takes_is_closed_at_its_end_and_the_next_open_reads_the_file_itself()
    {
        using var t = new TestWorld();
        var path = StorePath(t);
        Seed(path, t.World.Log, "gold", 7);
        var opening = StoreOpening.ForDataFolder(t.DataDirectory);
        // Another file is not the one being opened ahead.
        using (var other = KeyValueStore.Open(Path.Combine(t.DataDirectory, "other.db"), t.World.Log))
            Assert.Equal(0, other.Count);
        Assert.False(opening.IsTaken);
        opening.Dispose();

        using var store = KeyValueStore.Open(path, t.World.Log);
        Assert.True(store.IsPersistent);
        Assert.Equal(7, store.GetInt("gold"));
        store.SetInt("gold", 8);
        store.Flush();
        using var reopened = KeyValueStore.Open(path, t.World.Log);
        Assert.Equal(8, reopened.GetInt("gold"));
    }

    [Fact]
    public void A_fault_of_the_opening_reaches_the_one_that_asks_for_the_store()
    {
        using var t = new TestWorld();
        var path = Path.GetFullPath(StorePath(t));
        using var opening = StoreOpening.Begin(path, (_, _) => throw new DllNotFoundException("no database library"));
        var fault = Assert.Throws<DllNotFoundException>(() => KeyValueStore.Open(path, t.World.Log));
        Assert.Equal("no database library", fault.Message);
        // Taken once, even by a fault: the next open tries the file itself.
        using var store = KeyValueStore.Open(path, t.World.Log);
        Assert.True(store.IsPersistent);
    }
}

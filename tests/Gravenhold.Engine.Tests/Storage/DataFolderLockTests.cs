/*
 * Checks that a data folder has one holder at a time, and that a folder which cannot be written
 * still lets the game start.
 */
using Gravenhold.Engine.Storage;

namespace Gravenhold.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_until_the_first_lets_go()
    {
        using var t = new TestWorld();
        var first = DataFolderLock.TryAcquire(t.DataDirectory);
        Assert.NotNull(first);
        Assert.True(first.IsHeld);
        // Null means that someone else holds the folder; a lock object with IsHeld false, as in
        // the read-only test, means that no lock could be taken and the game goes on.
        Assert.Null(DataFolderLock.TryAcquire(t.DataDirectory));

        var elsewhere = Path.Combine(t.DataDirectory, "other");
        using (var other = DataFolderLock.TryAcquire(elsewhere)) Assert.True(other is { IsHeld: true });

        first.Dispose();
        using var again = DataFolderLock.TryAcquire(t.DataDirectory);
        Assert.True(again is { IsHeld: true });
    }

    [Fact]
    public void A_read_only_data_folder_is_not_locked_and_does_not_stop_the_game()
    {
        using var t = new TestWorld();
        using (new ReadOnlyFolder(t.DataDirectory))
        {
            using var held = DataFolderLock.TryAcquire(t.DataDirectory);
            Assert.True(held is { IsHeld: false });
        }
    }
}

using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Services;

/// <summary>
/// A store purchase killed at each of its commits: the store dies there (nothing from that commit on reaches the
/// file), the game is started again on the same folder, and what the player holds is read there. The pack is
/// granted once, or not at all, whatever the commit; and a further start grants nothing more.
/// </summary>
public sealed class PurchaseCrashTests
{
    /// <summary>The Starter Bundle: 20,000 gold, 50 crystals, 5 health and 5 mana potions.</summary>
    private static readonly (long Gold, long Crystals, int Hp, int Mp) Bundle = (20_000, 50, 5, 5);

    private static (long Gold, long Crystals, int Hp, int Mp) Holding(MainScene s) =>
        (s.Game.Store.GetLong(Constant.PLAYER_GOLD, 0), s.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0),
         s.Player.items.Where(i => i.itemId == 1).Sum(i => i.number), s.Player.items.Where(i => i.itemId == 2).Sum(i => i.number));

    private static (long Gold, long Crystals, int Hp, int Mp) Plus((long Gold, long Crystals, int Hp, int Mp) a, int times) =>
        (a.Gold + times * Bundle.Gold, a.Crystals + times * Bundle.Crystals, a.Hp + times * Bundle.Hp, a.Mp + times * Bundle.Mp);

    /// <summary>
    /// Buys the bundle through the store's confirm panel with the store dying at its <paramref name="abortAt"/>-th
    /// commit from the tap (0: never), then starts the game twice more on the folder. Gives what was held before,
    /// after the first restart and after the second, and the commits the purchase made.
    /// </summary>
    private static (T Before, T Restarted, T Again, int Commits) Run<T>(int abortAt, Func<MainScene, T> read)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            T before;
            int commits;
            using (var s = new MainScene(st => st.SetLong(Constant.PLAYER_GOLD, 100), dataDirectory: folder))
            {
                s.AwaitServices();
                var store = (LocalStoreClient)ServiceClients.For(s.World).Store;
                IAPController.Instance!.BuyItem("hot1", false);
                Assert.NotNull(store.Panel);
                s.Game.Store.Flush();
                before = read(s);
                int start = s.Game.Store.CommitCount;
                s.Game.Store.AbortAtCommit(abortAt);
                s.Tap(store.Panel!.buyButton!);
                s.Wait(3);
                commits = s.Game.Store.CommitCount - start;
            }
            T restarted, again;
            using (var s = new MainScene(dataDirectory: folder))
            {
                restarted = read(s);
                Assert.Empty(((LocalStoreClient)ServiceClients.For(s.World).Store).Pending);
            }
            using (var s = new MainScene(dataDirectory: folder)) again = read(s);
            return (before, restarted, again, commits);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_purchase_killed_at_any_of_its_commits_is_granted_once_or_not_at_all_after_a_restart()
    {
        var whole = Run(0, Holding);
        Assert.Equal(Plus(whole.Before, 1), whole.Restarted);
        Assert.Equal(whole.Restarted, whole.Again);
        Assert.True(whole.Commits >= 2, "the purchase is taken, then granted: two commits at least");

        var outcomes = new List<int>();
        for (int k = 1; k <= whole.Commits; k++)
        {
            var crashed = Run(k, Holding);
            int granted = crashed.Restarted == crashed.Before ? 0 : crashed.Restarted == Plus(crashed.Before, 1) ? 1 : -1;
            Assert.True(granted >= 0, $"killed at commit {k}: {crashed.Before} became {crashed.Restarted}, neither nothing nor one bundle");
            Assert.Equal(crashed.Restarted, crashed.Again);
            outcomes.Add(granted);
        }
        // Killed before the purchase was taken nothing is granted; killed after, the restart grants it, once.
        Assert.Equal(0, outcomes[0]);
        Assert.Contains(1, outcomes);
    }
}

/*
 * Plays player actions through the screens of a main scene whose store lives in a temporary
 * folder, then compares store contents key by key. The Actions table gives each action a seed, a
 * preparation and the act itself, and Run takes one of them through a fresh game, optionally with
 * the store dying at a chosen commit. The theory first runs an action undisturbed to learn its
 * full result and its commit count, then repeats it with a death at each of those commits. The
 * victory case stands apart, because its crash point is armed only after the battle is won.
 */
using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.Data;

/// <summary>
/// Every player action killed at each of its commits: the store dies there (nothing from that commit on reaches the
/// file), the game is closed, and the folder is read as the next start finds it. What was given and what was paid
/// must be there together or not at all.
/// </summary>
public sealed class ActionCrashTests
{
    /// <summary>
    /// One action: the progress it starts from, the screens it needs (opened before the crash point is armed), and
    /// the action itself, as its button runs it.
    /// </summary>
    private sealed record PlayerAction(Action<KeyValueStore> Seed, Action<MainScene> Prepare, Action<MainScene> Act);

    private static HeroesModal Heroes(MainScene s) => (HeroesModal)s.Hub.m_HeroesModal!;

    /// <summary>
    /// Goes in through the slot's own button, as a player would. The wait lets game time pass
    /// before callers reach into the heroes screen.
    /// </summary>
    private static void OpenSlot(MainScene s, int slot)
    {
        s.Tap(HeroSlotManagerUI.s_Instance!.GetHeroSlotByIndex(slot)!);
        s.Wait(0.5);
    }

    private static ItemHeroesUI HeroCell(MainScene s, int form) => Heroes(s).m_HeroScrollListUI!.GetItemBySlotIndex(form)!;

    /// <summary>
    /// Selects the hero in the list. The buy and level-up actions do this in their preparation, so
    /// that the act is only the purchase.
    /// </summary>
    private static void TapHeroCell(MainScene s, int form)
    {
        s.Tap(HeroCell(s, form).m_Button!);
        s.Wait(0.4);
    }

    /// <summary>The heroes screen at the archer, at level 20, on its promotion tree with the first promotion chosen.</summary>
    private static void OpenPromotion(MainScene s)
    {
        // The level is set and saved directly, before the screen opens, so no gold has to be
        // seeded for twenty levels.
        s.Player.GetHeroDataFromId(0)!.level = 20;
        s.Player.SaveHeroes();
        OpenSlot(s, 0);
        s.Tap(Heroes(s).m_HeroButtonManagerUI!.m_ButtonPromotion!);
        s.Wait(0.8);
        // This only chooses node 6, the one after the root in the archer's tree; nothing is paid
        // until PromotionClickConfirm runs.
        Heroes(s).m_HeroesPromotionManagerUI!.OnClickButton(6, 1);
    }

    /// <summary>A bow (item 14) at level 2 owned and selected in the archer's first item slot, worn by nobody.</summary>
    private static void OpenBowInItemPopup(MainScene s)
    {
        GiveBow(s);
        OpenSlot(s, 0);
        s.Tap(Heroes(s).m_HeroButtonManagerUI!.m_Item0!.m_Button!);
        s.Wait(0.4);
    }

    private static HeroesSelectedItemUI ItemPopup(MainScene s) => Heroes(s).m_HeroScrollListUI!.m_HeroesSelectedItemUI!;

    /// <summary>
    /// Returns the last entry of the player's items, which relies on AddItem appending. Callers
    /// need this very instance to find its cell on the screen.
    /// </summary>
    private static Item GiveBow(MainScene s)
    {
        var def = s.Gm.GetItem(14)!;
        s.Player.AddItem(14, 1, 2, def.type, def.GetAllOpt(1));
        return s.Player.items[^1];
    }

    private static InventoryUI Inventory(MainScene s) => ((InventoryModal)s.Hub.m_InventoryModal!).m_InventoryUI!;

    /// <summary>The inventory open with the bow selected.</summary>
    private static void OpenBowInInventory(MainScene s)
    {
        var bow = GiveBow(s);
        s.Hub.ShowInventoryModal();
        s.Wait(0.4);
        // Finds the cell by the item instance and not by its id. Slots without an item holder, and
        // children without item data, are passed over; if no cell shows the bow, First throws and
        // the preparation fails there.
        var cell = Inventory(s).slots.Select(slot => slot.tfItem?.Children.Select(c => c.GetComponent<InventoryItemData>()).FirstOrDefault(c => c?.item == bow))
            .First(c => c != null)!;
        s.Tap(cell.icon!);
    }

    /// <summary>
    /// The kind is a position in the panel's list and matches the order in which Chests writes
    /// them: 0 is the one that can have free stock, 1 the one priced at 6,000.
    /// </summary>
    private static ChestElement ChestButton(MainScene s, int kind) => ((ChestPanel)s.Hub.chestPanel!).chestElements[kind];

    /// <summary>
    /// Writes three chests in place of the saved ones. Only the first can get free stock, so "free
    /// chest" runs with no gold at all, while "paid chest" has 6,500 against a price of 6,000 and
    /// no free opening to fall back on.
    /// </summary>
    private static void Chests(KeyValueStore store, int freeStock, long gold)
    {
        store.SetLong(Constant.PLAYER_GOLD, gold);
        // Five hours past the world's start, so the stored date is still ahead while the test
        // runs.
        var later = GameWorld.Start.ToLocalTime().AddHours(5);
        // Each chest's own interval and price, as its definition gives them (a loaded chest is held to those).
        (double Interval, long Price)[] own = [(14_400, 2_000), (43_200, 6_000), (86_400, 15_000)];
        var chests = Enumerable.Range(0, 3).Select(i =>
            new ChestInfo(TimeHelper.FormatStoredDate(later), own[i].Interval, i == 0 ? freeStock : 0, own[i].Price, i == 0 && freeStock > 0 ? 1 : 0));
        store.SetString(Constant.PLAYER_CHESTS, JsonListText.Write(PlayerData.ChestsMember, chests));
    }

    private static void OpenChestList(MainScene s)
    {
        s.Hub.OpenChestPanel();
        s.Wait(0.5);
    }

    /// <summary>
    /// What a preparation changes is flushed before the crash point is armed, so only the third
    /// part of an entry is counted and killed. An action that needs an earlier purchase or an open
    /// screen must do that in its second part. The keys are also the names of the theory's cases.
    /// </summary>
    private static readonly Dictionary<string, PlayerAction> Actions = new()
    {
        ["castle upgrade"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 10_000), _ => { }, s => s.Hub.OnUpdateCastle()),
        ["archer upgrade"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 10_000), _ => { }, s => s.Hub.OnUpdateArcher()),
        ["hero buy"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 600), s =>
        {
            OpenSlot(s, 0);
            TapHeroCell(s, 1);
        }, s => Heroes(s).m_HeroScrollListUI!.BuyHero(HeroCell(s, 1))),
        ["hero level-up"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 10_000), s =>
        {
            OpenSlot(s, 0);
            TapHeroCell(s, 0);
        }, s => Heroes(s).m_HeroScrollListUI!.OnLevelUpHero(HeroCell(s, 0))),
        ["promotion"] = new(st => st.SetLong(Constant.PLAYER_CRYSTAL, 150), OpenPromotion,
            s => Heroes(s).m_HeroesPromotionManagerUI!.PromotionClickConfirm()),
        ["promotion revert"] = new(st => st.SetLong(Constant.PLAYER_CRYSTAL, 150), s =>
        {
            // The promotion is paid for here, ahead of the crash point, and node 0 is then chosen
            // as the one to go back to. That leaves the revert alone as the action under test.
            OpenPromotion(s);
            var tree = Heroes(s).m_HeroesPromotionManagerUI!;
            tree.PromotionClickConfirm();
            tree.OnClickButton(0, 0);
        }, s => Heroes(s).m_HeroesPromotionManagerUI!.RevertClickConfirm()),
        ["paid chest"] = new(st => Chests(st, freeStock: 0, gold: 6_500), OpenChestList, s => ChestButton(s, 1).OnClickOpen()),
        ["free chest"] = new(st => Chests(st, freeStock: 2, gold: 0), OpenChestList, s => ChestButton(s, 0).OnClickOpen()),
        ["item sale in the heroes screen"] = new(_ => { }, OpenBowInItemPopup, s => ItemPopup(s).OnSellItemLevelUp()),
        ["item level-up in the heroes screen"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 10_000), OpenBowInItemPopup,
            s => ItemPopup(s).OnItemLevelUp()),
        ["item sale in the inventory"] = new(_ => { }, OpenBowInInventory, s => Inventory(s).OnSellItem()),
        ["item level-up in the inventory"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 10_000), OpenBowInInventory,
            s => Inventory(s).OnItemLevelUp()),
        ["inventory slot"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 4_500), s =>
        {
            s.Hub.ShowInventoryModal();
            s.Wait(0.4);
            // Turning the page first makes slots[0] stand for a slot of the next page, which is
            // the one to be unlocked.
            Inventory(s).OnNextPage();
        }, s => Inventory(s).slots[0].UnLockSlot()),
        ["castle skill"] = new(st =>
        {
            // Three skill points are seeded because the level-up spends from them; without a point
            // there would be no change to compare.
            st.SetInt(Constant.PLAYER_LEVEL, 5);
            st.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, 3);
        }, s =>
        {
            s.Hub.ShowCastleSkillModal();
            s.Wait(0.6);
        }, s => ((CastleSkillModal)s.Hub.m_CastleSkillModal!).OnClickLevelUp()),
        ["spin prize"] = new(st => st.SetInt(Constant.PLAYER_CURRENT_WAVE, 8), s =>
        {
            var wheel = (LuckySpinModal)s.Hub.m_LuckeySpinModal!;
            // Only entry 3 has any weight, so the wheel settles on 2,500 gold in each run. The
            // crashed runs are compared with the undisturbed one, so a prize that varied between
            // them would look like a partial save.
            wheel._database.itemSlotList = Enumerable.Range(0, 8).Select(i => new WheelItemPrize
            {
                maxWeight = i == 3 ? 1f : 0f,
                additionItem = i == 3 ? new Int2(0, 2_500) : new Int2(0, 1),
            }).ToList();
            s.Hub.ShowLuckySpinButton();
            s.Tap(s.Modal.m_ButtonLucky!);
            s.Wait(0.5);
        }, s =>
        {
            // The turn the finished video starts; the video's own count is not part of the prize.
            ((LuckySpinModal)s.Hub.m_LuckeySpinModal!).StartSpin();
            // The turn has to finish inside the act: a prize granted later would fall outside the
            // counted commits.
            s.Wait(6);
        }),
        ["doubled victory rewards"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 50), s =>
        {
            s.StartBattle();
            // Gold, crystals and a potion: each kind the doubling grants.
            s.Gm.enemySpawner!.rewardItemIds = [new Int2(0, 85), new Int2(10, 4), new Int2(1, 2)];
            s.ClearTheField();
            // Waiting until the rewards are presented puts the victory's own grant before the
            // crash point, which leaves only the doubling to be counted.
            Assert.True(s.Until(() => s.Victory.IsContinueShown), "the victory panel did not present the rewards");
        }, s => s.Victory.GetDoubleComplete()),
        ["a day taken early for gold"] = new(st => st.SetLong(Constant.PLAYER_GOLD, 500), s =>
        {
            // The price equals the seeded gold. Gold at 0 without the chest, or the chest with 500
            // gold still there, would both be a half-done purchase.
            var day = new DailyGift
            {
                dailyGiftType = DailyGift.DailyGiftType.Item,
                items = [new Int2(0, 1500), new Int2(10, 20)],
                typeVlalueClaimNow = TypeSellReward.Gold,
                valueClaimNow = 500,
            };
            // What the box buys stands for the calendar's claim: a chest, saved by its own owner.
            s.Hub.ShowSellItemsBox(day, () => s.Player.AddChest(0), null, null, null, null);
            ((SellItemsModal)s.Hub.m_SellItemsModal!).ShowCustom(null, null);
            s.Wait(0.4);
        }, s => s.Tap(((SellItemsModal)s.Hub.m_SellItemsModal!).btnGold!)),
        ["colony develop"] = new(st =>
        {
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 15);
            st.SetLong(Constant.PLAYER_GOLD, 100_000);
            // Six colonies at level 0, of which only the first is defeated. The flag is spelled
            // out as text because C# prints a bool as True, which is not valid JSON.
            st.SetString(Constant.PLAYER_COLONIS, "{\"Colonies\":[" + string.Join(",", Enumerable.Range(0, 6).Select(i =>
                string.Create(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"lv\":0,\"isDefeated\":{(i == 0 ? "true" : "false")}}}"))) + "]}");
        }, s =>
        {
            var map = (WorldMapModal)s.Hub.m_WorldMapModal!;
            s.Tap(s.Modal.m_ButtonWorldMap!.SceneObject.GetComponentInChildren<Button>()!);
            s.Wait(0.6);
            // Tapping the first castle brings up the pop-up that the act then takes from
            // selectMapPopUp.
            s.Tap(map.castleContent!.GetChild(0).SceneObject.GetComponent<Button>()!);
            s.Wait(0.6);
        }, s => ((WorldMapModal)s.Hub.m_WorldMapModal!).selectMapPopUp!.OnClickDevBtn()),
    };

    /// <summary>
    /// The cases carry names and not the records: PlayerAction is private, so a public test method
    /// could not take it as a parameter.
    /// </summary>
    public static TheoryData<string> ActionNames => new(Actions.Keys);

    /// <summary>Every key and value of the store at <paramref name="file"/>, the clock's own mark left out.</summary>
    private static Dictionary<string, string> OnDisk(string file)
    {
        using var store = KeyValueStore.Open(file, new Log { WriteToConsole = false });
        return Contents(store);
    }

    /// <summary>
    /// Each value is kept as its type and text, such as "long 600", so a key saved under another
    /// type counts as a difference too. The clock's keys are skipped because they can differ
    /// between runs whatever the action did.
    /// </summary>
    private static Dictionary<string, string> Contents(KeyValueStore store)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys())
            if (!key.StartsWith("TRUSTED_CLOCK", StringComparison.Ordinal) && store.TryGetText(key, out var text, out var type))
                all[key] = type + " " + text;
        return all;
    }

    /// <summary>
    /// Gives an empty text when both sides agree, which is what the callers test for. A key found
    /// on one side only is a difference and shows as "none" on the other; gold going from 600 to
    /// 100 reads as "long 600 / long 100".
    /// </summary>
    private static string Differences(Dictionary<string, string> a, Dictionary<string, string> b) =>
        string.Join("; ", a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k))
            .Select(k => $"{k}: {a.GetValueOrDefault(k) ?? "none"} / {b.GetValueOrDefault(k) ?? "none"}"));

    /// <summary>
    /// Runs the action on a fresh folder, with the store dying at its <paramref name="abortAt"/>-th commit from the
    /// action's start (0: never). Gives the store before the action, in memory after it, and on disk after the game
    /// closed, with the commits the action made.
    /// </summary>
    private static (Dictionary<string, string> Before, Dictionary<string, string> After, Dictionary<string, string> Disk, int Commits) Run(
        PlayerAction action, int abortAt)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Dictionary<string, string> before, after;
            int commits;
            using (var s = new MainScene(action.Seed, dataDirectory: folder))
            {
                // The services are waited for first, so that what they write while starting up is
                // not counted as part of the action.
                s.AwaitServices();
                action.Prepare(s);
                var store = s.Game.Store;
                // Commits what the preparation left pending. Without this it would join the
                // action's first commit and be lost or kept along with it.
                store.Flush();
                before = Contents(store);
                int start = store.CommitCount;
                // The commit number is counted from this call, so it must come after the flush and
                // right before the act.
                store.AbortAtCommit(abortAt);
                action.Act(s);
                // Changes the action set but did not commit itself go out here and are counted, so
                // an action that commits once and leaves more pending shows up as two.
                store.Flush();
                commits = store.CommitCount - start;
                // Read from the store while it is open, so it shows what the game believes, even
                // when the file no longer follows.
                after = Contents(store);
            }
            // The scene has been disposed by now, so the file also holds whatever closing the game
            // wrote.
            return (before, after, OnDisk(Path.Combine(folder, "progress.db")), commits);
        }
        finally
        {
            // A file that is still held open must not replace the test's own result with a
            // clean-up error.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(ActionNames))]
    public void An_action_killed_at_any_of_its_commits_is_all_there_after_a_restart_or_not_at_all(string name)
    {
        var action = Actions[name];
        var whole = Run(action, abortAt: 0);
        // An action that did nothing, for instance because a screen was not ready, would otherwise
        // pass each check below.
        Assert.True(Differences(whole.Before, whole.After).Length > 0, $"{name} changed nothing");
        Assert.True(Differences(whole.After, whole.Disk).Length == 0, $"{name} was not all saved: {Differences(whole.After, whole.Disk)}");

        for (int k = 1; k <= whole.Commits; k++)
        {
            var crashed = Run(action, abortAt: k);
            // "Nothing" is measured against this run's own start, "everything" against the
            // undisturbed run's end, so an action must give the same result each time it is
            // played. A chest paid for but not given matches neither.
            bool none = Differences(crashed.Before, crashed.Disk).Length == 0;
            bool all = Differences(whole.After, crashed.Disk).Length == 0;
            Assert.True(none || all, $"{name} killed at commit {k} left part of itself: {Differences(crashed.Before, crashed.Disk)}");
        }
        // One action, one commit: nothing of it can be on disk without the rest.
        Assert.Equal(1, whole.Commits);
    }

    [Fact]
    public void A_victory_killed_right_after_its_commit_keeps_every_kill_of_the_battle_corpses_included()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            long gold, goldBefore;
            float exp;
            int falling;
            using (var s = new MainScene(st => st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3), dataDirectory: folder))
            {
                goldBefore = s.Player.Gold;
                s.StartBattle();
                Assert.True(s.Game.Host.TickUntil(() =>
                {
                    // The copy is needed because a kill can change enemyList during the loop.
                    // Damage of one more than the current health kills with a single hit, and
                    // repeating it each tick also catches enemies spawned later.
                    foreach (var e in s.Gm.enemyManager!.enemyList.ToArray()) e.ReceiveDamage(e.curHealth + 1, false);
                    return !s.Gm.isPlaying;
                }, 60 * 300));
                // Counts the bodies still active in the pools with the status DIED at the moment
                // the battle ends.
                falling = PoolManager.instance!.enemyPool.SelectMany(p => p.outPoolObjs)
                    .Count(o => o.ActiveSelf && o.GetComponent<Game.Units.Enemy>() is { CurrentStatus: Game.Units.HumanBase.HumanStatus.DIED });
                // Whatever comes after the victory's commit is lost; the bodies still falling then go.
                s.Game.Store.AbortAtCommit(1);
                // The falling bodies get time to finish while no commit can reach the file. Gold
                // and experience are read from memory afterwards, so if a body still paid out in
                // this time, memory would run ahead of the disk and the checks below would fail.
                s.Wait(4);
                gold = s.Player.Gold;
                exp = s.Player.CurrentExp;
            }
            Assert.True(falling > 0, "no corpse was left at the victory; the case shows nothing");
            Assert.True(gold > goldBefore);
            var disk = OnDisk(Path.Combine(folder, "progress.db"));
            // The expected texts follow the type-and-value form of Contents; "R" writes the float
            // so that it reads back exactly.
            Assert.Equal("long " + gold.ToString(CultureInfo.InvariantCulture), disk[Constant.PLAYER_GOLD]);
            Assert.Equal("float " + exp.ToString("R", CultureInfo.InvariantCulture), disk[Constant.PLAYER_CURRENT_EXP]);
            Assert.Equal("int 4", disk[Constant.PLAYER_CURRENT_WAVE]);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/*
 * Checks the dialog that presents rewards: which buttons it offers, what a video adds, and how it
 * closes. Hub.ShowRewards opens it with a button mode, a reward list and a close action. The
 * dialog only presents the list, so a plain Claim changes no balance, and a finished video credits
 * the list one more time. Start puts a scripted video client into the scene, so a test decides
 * itself when a video opens, rewards and closes.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

public sealed class ClaimRewardsTests
{
    /// <summary>
    /// Pairs of item id and amount: 500 gold, 5 crystals and one ring, so both currencies and an
    /// ordinary item are covered.
    /// </summary>
    private static readonly List<Int2> Daily = [new(0, 500), new(10, 5), new(24, 1)];

    private static (MainScene W, ScriptedVideoClient Video) Start(bool videoReady)
    {
        var video = new ScriptedVideoClient { Available = videoReady };
        // The scripted client goes in through prepare, so it is the one the ads code finds. The
        // caller owns the returned scene and must dispose of it, which the tests do through a
        // second variable, _w, because a tuple can't be unpacked in a using declaration.
        var w = new MainScene(prepare: g => ServiceClients.For(g.World).Video = video);
        // A missing ads instance counts as not ready. Without this wait the dialog could open too
        // early and fall back to the plain Claim button.
        if (videoReady) Assert.True(w.Until(() => RewardedAds.s_Instance?.IsReady() == true), "no video came ready");
        return (w, video);
    }

    private static ClaimRewardsModal Claim(MainScene w) => (ClaimRewardsModal)w.Hub.m_ClaimRewardsModal!;

    /// <summary>The dialog's buttons that are shown, Claim first.</summary>
    private static string[] Buttons(ClaimRewardsModal box) =>
        new[] { ("Claim", box.claimNormal!), ("x2", box.claimAds!) }.Where(b => b.Item2.SceneObject.ActiveSelf).Select(b => b.Item1).ToArray();

    /// <summary>
    /// Each row gives the mode, whether a video is ready, the buttons after the first pop and the
    /// buttons after the delay. Without a video both x2 modes listed fall back to Claim alone, and
    /// no second button follows.
    /// </summary>
    public static TheoryData<TypeTreasure, bool, string[], string[]> Modes => new()
    {
        { TypeTreasure.ONLYCLAIM, true, ["Claim"], ["Claim"] },
        { TypeTreasure.ONLYCLAIMX2, true, ["x2"], ["x2"] },
        { TypeTreasure.ALLCLAIMX2TOCLAIM, true, ["x2"], ["Claim", "x2"] },
        { TypeTreasure.ALLCLAIMTOCLAIMX2, true, ["Claim"], ["Claim", "x2"] },
        { TypeTreasure.ONLYCLAIMX2, false, ["Claim"], ["Claim"] },
        { TypeTreasure.ALLCLAIMX2TOCLAIM, false, ["Claim"], ["Claim"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_button_mode_pops_in_its_first_button_and_brings_the_second_after_the_delay(TypeTreasure mode, bool videoReady,
        string[] first, string[] later)
    {
        var (w, _) = Start(videoReady);
        using var _w = w;
        w.Hub.ShowRewards(mode, TypeClaim.DAILY_GIFT, Daily, 2f, null);
        var box = Claim(w);
        // Just opened, the dialog offers nothing to tap until the chest animation is through.
        Assert.Empty(Buttons(box));

        // The chest rises (1 s), bursts (1 s), then the cells and the first button come.
        w.Wait(2.2);
        Assert.All(box.itemsCurrent, c => Assert.True(c.itemObject!.ActiveSelf));
        Assert.Equal(first, Buttons(box));

        // 4.9 s after opening, late enough for the second button in the modes that have one.
        w.Wait(2.7);
        Assert.Equal(later, Buttons(box));
        if (later.Length == 2)
        {
            // A pair stands evenly around the centre, Claim on the left and x2 on the right.
            Assert.Equal(-120f, box.claimNormal!.LocalPosition.X, 2);
            Assert.Equal(120f, box.claimAds!.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void Claim_only_presents_the_rewards_flies_the_currencies_and_runs_the_close_action_once()
    {
        var (w, _) = Start(videoReady: false);
        using var _w = w;
        long gold = w.Player.Gold, crystal = w.Player.Crystal;
        int items = w.Player.items.Count;
        int closed = 0;
        w.Hub.ShowRewards(TypeTreasure.ONLYCLAIM, TypeClaim.DAILY_GIFT, Daily, 2f, () => closed++);
        var box = Claim(w);
        // The gold and crystal cells, at positions 0 and 1, are listed here and the ring at
        // position 2 is not.
        Assert.Equal([0, 1], box.lsItemPos);
        Assert.Equal("<sprite name=\"0\"> +500", box.items[0].txtValue!.Value);
        Assert.Equal("ring_0", box.items[2].icon!.Sprite);
        w.Wait(2.5);

        w.Tap(box.claimNormal!.GetComponent<Button>()!);
        w.Wait(1.2);
        Assert.False(w.IsOpen(box));
        Assert.Equal(1, closed);
        // Nothing was credited: the dialog expects its caller to have given the rewards already.
        Assert.Equal((gold, crystal, items), (w.Player.Gold, w.Player.Crystal, w.Player.items.Count));
        Assert.All(box.items, c => Assert.False(c.itemObject!.ActiveSelf));
        // The flown cells are back in the row, in their order, for the next opening.
        Assert.Equal(Enumerable.Range(0, box.items.Count).Select(i => "Item" + i), box.itemsObject!.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_finished_video_credits_every_reward_once_more_exactly_once_and_doubles_the_texts()
    {
        var (w, video) = Start(videoReady: true);
        using var _w = w;
        long gold = w.Player.Gold, crystal = w.Player.Crystal;
        // Rings are counted as separate item records, so one more ring shows up as one more in the
        // count.
        int rings = w.Player.GetItemUseIngame(24).Count;
        w.Hub.ShowRewards(TypeTreasure.ONLYCLAIMX2, TypeClaim.DAILY_GIFT, Daily, 2f, null);
        var box = Claim(w);
        w.Wait(2.5);

        w.Tap(box.claimAds!.GetComponent<Button>()!);
        Assert.Equal(["DAILY_GIFT_CLAIM_REWARD"], video.Shown);
        // The x2 button gives way to Claim as soon as the video is asked for, before any result is
        // known, so it can't be tapped twice.
        Assert.Equal(["Claim"], Buttons(box));
        Assert.Equal(1, box.m_CoutVideo);
        // The order of a watched video: it opens, grants the reward, then closes.
        video.Open();
        video.Reward();
        video.Close();
        w.Wait(6);

        // The balances rise by one copy of the list, while the texts below show double. The first
        // copy is the caller's to credit, and this test never did.
        Assert.Equal((gold + 500, crystal + 5, rings + 1), (w.Player.Gold, w.Player.Crystal, w.Player.GetItemUseIngame(24).Count));
        Assert.Equal(["<sprite name=\"0\"> +1000", "<sprite name=\"10\"> +10", "<sprite name=\"24\"> +2"], box.itemsCurrent.Select(c => c.txtValue!.Value));
        // What was given is in the store, once.
        Assert.Equal(gold + 500, w.Game.Store.GetLong(Constant.PLAYER_GOLD, -1));

        // A late second result, or the x2 asked for again, gives nothing more.
        box.HandleShowResult(ShowResult.Finished);
        box.ShowAds();
        Assert.Equal((gold + 500, crystal + 5), (w.Player.Gold, w.Player.Crystal));

        w.Tap(box.claimNormal!.GetComponent<Button>()!);
        // The cells land after 1 s and the counters then count for 1 s.
        w.Wait(2.5);
        Assert.False(w.IsOpen(box));
        Assert.Equal(Gravenhold.Game.Foundation.StringUtils.FormatNumber(w.Player.Gold), w.Modal.m_CoinTxt!.Value);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_skipped_or_failed_video_credits_nothing_and_leaves_the_claim_button(ShowResult result)
    {
        var (w, _) = Start(videoReady: true);
        using var _w = w;
        long gold = w.Player.Gold;
        w.Hub.ShowRewards(TypeTreasure.ONLYCLAIMX2, TypeClaim.DAILY_GIFT, Daily, 2f, null);
        var box = Claim(w);
        w.Wait(2.5);
        // Asks for the video and then passes in the result by hand, so the client's own events
        // play no part.
        box.ShowAds();
        box.HandleShowResult(result);
        Assert.Equal(gold, w.Player.Gold);
        Assert.Equal(["Claim"], Buttons(box));
        // The text keeps the single amount, since only a finished video doubles it.
        Assert.Equal("<sprite name=\"0\"> +500", box.items[0].txtValue!.Value);
    }

    [Fact]
    public void Closed_by_the_back_key_the_header_still_comes_up_to_what_was_credited()
    {
        var (w, _) = Start(videoReady: false);
        using var _w = w;
        // Credits the rewards first, as the dialog expects. What remains to be seen is whether the
        // header catches up when the flying currencies are cut short.
        w.Player.AddGold(500, true, false);
        w.Player.AddCrystal(5, true);
        int closed = 0;
        w.Hub.ShowRewards(TypeTreasure.ONLYCLAIM, TypeClaim.DAILY_GIFT, Daily, 2f, () => closed++);
        w.Wait(0.5);
        // At half a second the chest is still rising and no button is up, so this is the earliest
        // kind of close. The close action must still run exactly once.
        w.PressBack();
        w.Wait(2);
        Assert.False(w.IsOpen(Claim(w)));
        Assert.Equal(1, closed);
        Assert.Equal((Gravenhold.Game.Foundation.StringUtils.FormatNumber(w.Player.Gold), Gravenhold.Game.Foundation.StringUtils.FormatNumber(w.Player.Crystal)),
            (w.Modal.m_CoinTxt!.Value, w.Modal.m_CrystalTxt!.Value));
    }

    [Theory]
    [InlineData(0, "chest_claim_gold")]
    [InlineData(10, "chest_claim_crystal")]
    [InlineData(24, "chest_claim_other")]
    public void The_chest_follows_the_first_reward(int firstId, string sprite)
    {
        var (w, _) = Start(videoReady: false);
        using var _w = w;
        // The second reward is gold in every case, so only the first one can explain the different
        // chests.
        w.Hub.ShowRewards(TypeTreasure.ONLYCLAIM, TypeClaim.DAILY_GIFT, [new(firstId, 3), new(0, 10)], 2f, null);
        Assert.Equal(sprite, Claim(w).iconChest!.Sprite);
    }
}

/*
 * Checks the twelve-day gift calendar: which day may be taken, what it pays, how its pages scroll
 * and where the hero models go. Calendar starts a scene from a stored claim history, and
 * LWDataManager holds that history in static state which the dialog reads. Dates come from the
 * scene's clock, so Later moves that clock instead of waiting. Days are counted from zero in the
 * code but from one in Day_ID and in the test names. Claims go through ClaimReward or one of the
 * ClaimNow methods, which buy the next day early.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

public sealed class DailyGiftTests
{
    /// <summary>A main scene whose calendar has taken days up to <paramref name="last"/>, the last one at <paramref name="lastClaim"/> days from the start.</summary>
    private static MainScene Calendar(int last = -1, double lastClaim = double.NaN, int version = 1, bool videos = false)
    {
        var w = new MainScene(s =>
        {
            // An index of -1 means nothing has been taken, and the loop below then writes no
            // flags. With last at 2 and lastClaim at -1, days 0 to 2 are marked and stamped
            // yesterday, so index 3 is waiting.
            s.SetInt("LAST_DAY_REWARD2_INDEX", last);
            for (int i = 0; i <= last; i++) s.SetInt("GET_REWARD2_" + i.ToString(CultureInfo.InvariantCulture), 1);
            // NaN stands for no claim yet, and no date is written. It needs IsNaN because NaN is
            // not equal even to itself.
            if (!double.IsNaN(lastClaim))
                s.SetString("LAST_DAY_REWARDED2", GameWorld.Start.ToLocalTime().AddDays(lastClaim).ToBinary().ToString(CultureInfo.InvariantCulture));
            s.SetInt(LWDataManager.VersionKey, version);
        }, prepare: videos ? g => ServiceClients.For(g.World).Video = new ScriptedVideoClient() : null);
        // Waits for the service to start, not for a video to be ready.
        if (videos) Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the video service did not start");
        return w;
    }

    private static DailyGiftModal Modal(MainScene w) => (DailyGiftModal)w.Hub.m_DailyGiftModal!;

    private static void Later(MainScene w, double days)
    {
        // Moves the date only. The short wait then lets the running scene notice it.
        w.Game.Clock.UtcNow = w.Game.Clock.UtcNow.AddDays(days);
        w.Wait(1.1);
    }

    [Fact]
    public void A_fresh_calendar_offers_day_one_credits_it_once_and_the_next_date_offers_only_the_next_day()
    {
        using var w = Calendar();
        var m = Modal(w);
        Assert.Equal(0, m.TodayReward());
        Assert.True(m.IsNewReward());
        long gold = w.Player.Gold;

        w.Hub.OpenDailyGift();
        w.Wait(0.5);
        w.Tap(m.lsItemDay[0].btnClaim!);
        Assert.Equal(gold + 2_000, w.Player.Gold);
        Assert.Equal(gold + 2_000, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.True(LWDataManager.IsGetRewarded(0));
        // Index 0 is already taken and index 2 is not reached yet; both are refused and the gold
        // stays the same.
        Assert.False(m.ClaimReward(0));
        Assert.False(m.ClaimReward(2));
        Assert.Equal(gold + 2_000, w.Player.Gold);

        // Five dates later the calendar has moved on by one day only.
        Later(w, 5);
        Assert.Equal(1, m.TodayReward());
        Assert.True(m.IsNewReward());
        Assert.False(m.ClaimReward(2));
        Assert.True(m.ClaimReward(1));
        Assert.False(m.ClaimReward(1));
    }

    /// <summary>
    /// After the claim the clock goes to three days before the start, so the stored claim date lies
    /// in the future. That must not count as a new date.
    /// </summary>
    [Fact]
    public void Turning_the_clock_back_after_a_claim_gives_no_second_claim()
    {
        using var w = Calendar();
        var m = Modal(w);
        Assert.True(m.ClaimReward(0));
        w.Game.Clock.UtcNow = GameWorld.Start.AddDays(-3);
        w.Wait(1.1);
        Assert.False(m.IsNewReward());
        Assert.False(m.ClaimReward(m.TodayReward()));
    }

    [Fact]
    public void A_finished_cycle_starts_again_at_the_next_date_and_the_next_start_reads_the_next_version()
    {
        // All twelve days are taken, the last one yesterday. Starting the scene is enough to clear
        // the flags and to store version 2 for the start after this one.
        using var w = Calendar(last: 11, lastClaim: -1, version: 1);
        var m = Modal(w);
        Assert.Equal(2, w.Game.Store.GetInt(LWDataManager.VersionKey, 1));
        Assert.Equal(0, m.TodayReward());
        Assert.True(m.IsNewReward());
        Assert.All(Enumerable.Range(0, 12), i => Assert.False(LWDataManager.IsGetRewarded(i)));
    }

    [Theory]
    [InlineData(TypeSellReward.Gold)]
    [InlineData(TypeSellReward.Crystal)]
    public void The_next_day_can_be_bought_once_today_is_taken_and_only_with_enough_of_its_currency(TypeSellReward kind)
    {
        // Index 0 was taken today, so nothing is free and index 1 is the next one for sale.
        using var w = Calendar(last: 0, lastClaim: 0);
        var m = Modal(w);
        var next = m.dataGift.ListItem[1];
        // Overwrites the built-in day with a price of 50 and a reward of 700 gold, so the sums
        // below don't depend on the real calendar.
        next.typeVlalueClaimNow = kind;
        next.valueClaimNow = 50;
        next.items = [new(0, 700)];
        // Subtracting the current balance and adding 40 leaves exactly 40 of each currency, ten
        // short of the price.
        w.Player.AddGold(-w.Player.Gold + 40, false, false);
        w.Player.AddCrystal(-w.Player.Crystal + 40, false);

        void Buy()
        {
            if (kind == TypeSellReward.Gold) m.ClaimNowSellGold();
            else m.ClaimNowSellCrystal();
        }

        // Refused at 40, and the day stays untaken.
        Buy();
        Assert.False(LWDataManager.IsGetRewarded(1));

        w.Player.AddGold(100, false, false);
        w.Player.AddCrystal(100, false);
        Buy();
        Assert.True(LWDataManager.IsGetRewarded(1));
        // Each balance is 140 before the purchase. Paid in gold, it ends at 140 - 50 + 700 = 790
        // gold and 140 crystals; paid in crystals, at 840 gold and 90 crystals.
        Assert.Equal(kind == TypeSellReward.Gold ? 90 + 700 : 140 + 700, w.Player.Gold);
        Assert.Equal(kind == TypeSellReward.Crystal ? 90 : 140, w.Player.Crystal);
        Assert.Equal(1, m.TodayReward());
        // The same date offers the day after that next.
        Assert.True(m.IsClaimable(2));
    }

    [Fact]
    public void A_hero_day_adds_the_hero_when_claimed_and_a_hero_of_an_owned_line_pays_gold_instead()
    {
        // Index 3, the first hero day, is waiting: three days are taken and the last claim was
        // yesterday.
        using var w = Calendar(last: 2, lastClaim: -1);
        var m = Modal(w);
        Assert.True(m.dataGift.ListItem[3].IsHero());
        int hero = m.dataGift.ListItem[3].heroID;
        Assert.Null(w.Player.GetHeroDataFromId(hero));

        Assert.True(m.ClaimReward(3));
        // Already in the store while the popup still shows it.
        Assert.True(w.IsOpen(w.Hub.m_RewardHeroModal));
        // Loads the player afresh from the store, so the hero is safe even if the game stops while
        // the popup is open.
        Assert.Single(w.Game.LoadPlayer().heroes, h => h.id == hero);
        Assert.Equal(1, w.Player.GetHeroDataFromId(hero)!.level);
        w.Hub.m_RewardHeroModal!.Close();
        w.Wait(1);
        // Closing the popup must not add the hero a second time.
        Assert.Single(w.Game.LoadPlayer().heroes, h => h.id == hero);

        // A hero of a line owned by a promoted form: gold instead, no second record.
        var day = m.dataGift.ListItem[7];
        day.heroID = 6; // a promoted form of the first hero's line
        long gold = w.Player.Gold;
        // The player has no hero with id 6, but owns another form of the same line, and that is
        // enough.
        Assert.True(DailyGiftModal.OwnsLine(w.Player, w.Gm.heroDatabase, 6));
        m.dataGift.ListItem[4].typeVlalueClaimNow = TypeSellReward.None;
        // Sets the history by hand so that index 6 was taken yesterday, which makes index 7 the
        // day to claim.
        LWDataManager.SetLastDayRewardIndex(6);
        LWDataManager.SetGetRewarded(6, true);
        LWDataManager.WriteTimestamp(w.Game.Now.AddDays(-1));
        Assert.True(m.ClaimReward(7));
        Assert.Equal(gold + DailyGiftModal.OwnedHeroGold, w.Player.Gold);
        Assert.DoesNotContain(w.Player.heroes, h => h.id == 6);
    }

    [Fact]
    public void An_early_claim_by_video_takes_the_day_asked_for_once()
    {
        using var w = Calendar(last: 0, lastClaim: 0, videos: true);
        var m = Modal(w);
        var video = (ScriptedVideoClient)ServiceClients.For(w.World).Video;
        m.dataGift.ListItem[1].typeVlalueClaimNow = TypeSellReward.Video;
        long crystals = w.Player.Crystal;

        // Index 1 is bought with a video, as index 0 was already taken today.
        m.ClaimNowVideo();
        Assert.Equal(Constant.DAILY_CLAIM_NOW, video.Shown[^1]);
        video.Open();
        video.Reward();
        video.Close();
        w.Wait(0.5);
        Assert.True(LWDataManager.IsGetRewarded(1));
        // The day pays 20 crystals, once.
        Assert.Equal(crystals + 20, w.Player.Crystal);

        // A second close of the same video takes nothing more.
        video.Close();
        w.Wait(5.5);
        // If the early claim were still pending, a second close would take the next day, index 2.
        Assert.False(LWDataManager.IsGetRewarded(2));
        Assert.Equal(crystals + 20, w.Player.Crystal);
    }

    /// <summary>
    /// A page holds four days, so the page is the index of the day to take divided by 4, rounded
    /// down, plus 1. With last at 3 the next index is 4, and 4 / 4 + 1 = 2. With last at 11 no day
    /// is left, and the calendar stays on page 3.
    /// </summary>
    [Theory]
    [InlineData(-1, double.NaN, 1)] // day 1 waits
    [InlineData(0, 0.0, 1)] // day 1 taken today: day 2 is next, same page
    [InlineData(3, 0.0, 2)] // day 4 taken today: day 5 opens the second page
    [InlineData(3, -1.0, 2)] // day 5 waits
    [InlineData(7, -1.0, 3)] // day 9 waits
    [InlineData(11, 0.0, 3)] // the last day taken today: the last page
    public void The_calendar_opens_on_the_page_of_the_day_to_take(int last, double lastClaim, int page)
    {
        using var w = Calendar(last, lastClaim);
        var m = Modal(w);
        var view = m.scrollView!;
        Assert.Equal(3, view.maxScreens);
        Assert.Equal(4, m.lsItemDay.Count(c => c.Transform.Parent == view.objects[0]));

        w.Hub.OpenDailyGift();
        w.Wait(0.5);
        Assert.Equal(page, view.GetIndexScroll());
        // Pages are numbered from one and positions from zero, hence the minus one.
        Assert.Equal(view.positions[page - 1], view.objectsParent!.LocalPosition.X);
        Assert.All(view.objects, p => Assert.True(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_mouse_drag_across_the_open_calendar_turns_one_page_and_stops_at_either_end()
    {
        using var w = Calendar();
        var m = Modal(w);
        var view = m.scrollView!;
        w.Hub.OpenDailyGift();
        w.Wait(0.5);

        // Presses at a fixed point, moves in four equal steps with a tick after each so the scroll
        // view sees a drag and not a jump, then releases and gives the page a second to settle. A
        // drag of -900 moves 225 to the left per step.
        void Drag(float dx)
        {
            var input = w.World.Input;
            var from = new Vector2(640f, 360f);
            input.SetPointer(from, true);
            w.Tick();
            for (int i = 1; i <= 4; i++)
            {
                input.SetPointer(from + new Vector2(dx * i / 4f, 0f), true);
                w.Tick();
            }
            input.SetPointer(from + new Vector2(dx, 0f), false);
            w.Tick();
            w.Wait(1);
        }

        // Dragging right asks for the page before; on page 1 there is none.
        Drag(300f);
        Assert.Equal(1, view.GetIndexScroll());
        // However far the drag, one page at a time.
        Drag(-900f);
        Assert.Equal(2, view.GetIndexScroll());
        Drag(-300f);
        // The first of these two drags reaches page 3, and the second finds no page after it.
        Drag(-300f);
        Assert.Equal(3, view.GetIndexScroll());
        Assert.Equal(view.positions[2], view.objectsParent!.LocalPosition.X, 1);
        // A short drag glides back to the page it started on.
        Drag(20f);
        Assert.Equal(3, view.GetIndexScroll());
        Assert.Equal(view.positions[2], view.objectsParent!.LocalPosition.X, 1);
    }

    [Fact]
    public void Hero_days_stand_their_hero_in_the_cell_while_the_calendar_is_open_and_give_it_back_when_it_closes()
    {
        using var w = Calendar();
        var m = Modal(w);
        var heroDays = Enumerable.Range(0, 12).Where(i => m.dataGift.ListItem[i].IsHero()).ToArray();
        // Index 3, 7 and 11 are the last cell of each page of four.
        Assert.Equal([3, 7, 11], heroDays);

        w.Hub.OpenDailyGift();
        w.Wait(0.5);
        foreach (int i in heroDays)
        {
            var cell = m.lsItemDay[i];
            var model = cell.heroObjectCurrent!;
            Assert.Equal("Hero_" + m.dataGift.ListItem[i].heroID.ToString(CultureInfo.InvariantCulture), model.Name);
            // The model is moved into the cell and not just drawn there, so it has to be handed
            // back later.
            Assert.Same(cell.posInsHero, model.Transform.Parent);
            Assert.Equal(m.dataGift.ListItem[i].scaleHero, model.Transform.LocalScale.X, 3);
            Assert.True(cell.hero!.ActiveInHierarchy);
        }
        Assert.All(m.lsItemDay.Where((_, i) => !heroDays.Contains(i)), c => Assert.Null(c.heroObjectCurrent));

        // Collected before closing, since closing clears heroObjectCurrent in the cells.
        var models = heroDays.Select(i => m.lsItemDay[i].heroObjectCurrent!).ToArray();
        m.Close();
        w.Wait(1);
        // The same objects return to the heroes manager, so the calendar only borrows them and
        // must not destroy them.
        Assert.All(models, model => Assert.Same(Gravenhold.Game.Heroes.HeroesManager.instance!.Transform, model.Transform.Parent));
        Assert.All(m.lsItemDay, c => Assert.Null(c.heroObjectCurrent));
    }

    [Fact]
    public void While_a_claim_is_shown_the_pages_hold_still_and_the_figures_hide_and_its_close_brings_both_back()
    {
        // Index 2, an item day, is waiting, and its neighbour at index 3 is a hero day on the same
        // page. One test can so cover both kinds of claim.
        using var w = Calendar(last: 1, lastClaim: -1);
        var m = Modal(w);
        var view = m.scrollView!;
        var figure = m.lsItemDay[3].hero!;
        w.Hub.OpenDailyGift();
        w.Wait(0.5);

        // An item day: its rewards in the claim dialog.
        w.Tap(m.lsItemDay[2].btnClaim!);
        Assert.True(w.IsOpen(w.Hub.m_ClaimRewardsModal));
        // Scrolling is locked and the hero figures are hidden while another dialog lies over the
        // calendar.
        Assert.False(view.isScroll);
        Assert.False(figure.ActiveSelf);
        Assert.False(m.isOnEffect);
        w.Hub.m_ClaimRewardsModal!.Close();
        w.Wait(1);
        Assert.True(view.isScroll);
        Assert.True(figure.ActiveSelf);
        Assert.True(m.lsItemDay[2].claimed!.ActiveSelf);
        // With index 2 taken, index 3 becomes the next day to buy, so its early-claim offer
        // appears at once.
        Assert.True(m.lsItemDay[3].claimNow!.ActiveSelf);
        Assert.Equal(1, view.GetIndexScroll());

        // The page's last day, a hero: the next page glides in and the hero is lent to the reward-hero popup.
        var model = m.lsItemDay[3].heroObjectCurrent!;
        w.Player.AddCrystal(1_000, false);
        m.ClaimNowSellCrystal();
        var popup = (RewardHeroModal)w.Hub.m_RewardHeroModal!;
        Assert.True(w.IsOpen(popup));
        Assert.True(popup.HasFigure);
        Assert.Same(popup.m_PosHero, model.Transform.Parent);
        Assert.Null(m.lsItemDay[3].heroObjectCurrent);
        // Index 3 is the last day of page 1, so the calendar moves to page 2, where the next day
        // is, even while scrolling by hand is locked.
        Assert.Equal(2, view.GetIndexScroll());
        Assert.False(view.isScroll);

        popup.Close();
        w.Wait(1);
        // Closing the popup returns the very same model to its cell, so no copy is left behind in
        // either place.
        Assert.Same(m.lsItemDay[3].posInsHero, model.Transform.Parent);
        Assert.Same(model, m.lsItemDay[3].heroObjectCurrent);
        Assert.Null(m.lsItemDay[3].heroCurrent);
        Assert.True(view.isScroll);
        Assert.True(figure.ActiveSelf);
        Assert.True(m.lsItemDay[3].claimed!.ActiveSelf);
        Assert.Equal(view.positions[1], view.objectsParent!.LocalPosition.X, 2);
    }

    [Fact]
    public void The_shop_reached_from_an_early_claim_short_of_crystals_hides_the_figures_until_it_closes()
    {
        // Index 2 was taken today, so index 3 can only be bought, and the next lines leave no
        // crystals to pay with.
        using var w = Calendar(last: 2, lastClaim: 0);
        var m = Modal(w);
        // A figure on another page than the day being bought, so hiding has to reach beyond that
        // day's cell.
        var figure = m.lsItemDay[7].hero!;
        w.Player.AddCrystal(-w.Player.Crystal, false);
        w.Hub.OpenDailyGift();
        w.Wait(0.5);

        m.ClaimNowSellCrystal();
        Assert.False(LWDataManager.IsGetRewarded(3));
        // The refused purchase alone hides nothing; the figures stay up until the shop opens.
        Assert.True(figure.ActiveSelf);
        w.Wait(0.5);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
        w.Tap(w.Hub.m_PopUpError!.m_Button!);
        w.Wait(0.5);
        Assert.True(w.IsOpen(w.Hub.m_ShopModal));
        Assert.False(figure.ActiveSelf);
        w.Hub.m_ShopModal!.Close();
        w.Wait(1);
        Assert.True(figure.ActiveSelf);
    }

    [Fact]
    public void Every_built_in_day_sits_at_its_number_and_an_early_claim_always_costs_something()
    {
        var days = new DailyGiftDatabase().ListItem;
        Assert.Equal(12, days.Count);
        // Day_ID is the position plus one. The rest of the code finds days by position, so a gap
        // or a swap in the list would show the wrong day.
        Assert.All(days, d => Assert.Equal(days.IndexOf(d) + 1, d.Day_ID));
        // A video day falls back to its price in crystals while no video is ready, so it needs one too.
        Assert.All(days.Where(d => d.typeVlalueClaimNow != TypeSellReward.None), d => Assert.True(d.valueClaimNow > 0, "day " + d.Day_ID));
    }

    /// <summary>
    /// The cut depends on the number of words: two words stay whole, while three lose the last one.
    /// </summary>
    [Theory]
    [InlineData("Knight Summoner", "Knight Summoner")]
    [InlineData("Old Knight Summoner", "Old Knight")]
    [InlineData("Archer", "Archer")]
    public void A_hero_name_of_three_words_or_more_shows_its_first_two(string name, string shown) =>
        Assert.Equal(shown, DailyGiftItem.GetNameHero(name));

    [Fact]
    public void A_remote_day_list_replaces_the_days_only_when_it_reads_and_minus_one_offers_no_early_claim()
    {
        var db = new DailyGiftDatabase();
        // Text that can't be parsed returns false and leaves the twelve built-in days in place.
        Assert.False(db.GetData("{ not json"));
        Assert.Equal(12, db.ListItem.Count);
        Assert.True(db.GetData("""{"DailyGift":[{"Day_ID":1,"dailyGiftType":0,"items":[{"x":10,"y":5}],"heroID":0,"scaleHero":1,"typeVlalueClaimNow":-1,"valueClaimNow":0,"ClaimX2":1}]}"""));
        var day = Assert.Single(db.ListItem);
        // The remote list writes -1 for no early claim, and reading turns it into the enum value
        // 4. ClaimX2 likewise arrives as the number 1 and becomes true.
        Assert.Equal((TypeSellReward)4, day.typeVlalueClaimNow);
        Assert.True(day.isClaimX2);
        // The icon follows the day's reward, which here is item id 10, the crystals.
        Assert.Equal("crystal", db.GetIconDaily(1));
    }
}

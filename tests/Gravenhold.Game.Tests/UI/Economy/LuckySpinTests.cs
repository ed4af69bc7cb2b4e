/*
 * Drives the lucky spin wheel inside a running MainScene, with a scripted video client that plays,
 * rewards or skips on command. AtWave builds the scene, Open goes through the home button, and
 * Spin taps the wheel and plays the video. The tests then read the wheel's angle, the popups, the
 * player's balances and the store. The video service and the escape lock are static state, so they
 * are read while the scene that set them up is still alive. Scene time moves with Wait, while
 * cool-downs follow Game.Clock and move only when a test advances it.
 */
using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Economy;

public sealed class LuckySpinTests
{
    private static MainScene AtWave(int wave)
    {
        // The scripted client is installed in the prepare callback so that the service starts with
        // it; Video later casts the scene's client back to this type and would throw on another
        // one.
        var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, wave),
            prepare: g => ServiceClients.For(g.World).Video = new ScriptedVideoClient());
        Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the video service did not start");
        // The service's own cool-down is not the one under test.
        RewardedAds.s_Instance!.m_Time_Delay_Watch_video = 0f;
        return w;
    }

    private static LuckySpinModal Wheel(MainScene w) => (LuckySpinModal)w.Hub.m_LuckeySpinModal!;

    private static ScriptedVideoClient Video(MainScene w) => (ScriptedVideoClient)ServiceClients.For(w.World).Video;

    /// <summary>
    /// Each tuple becomes a weight and an Int2 whose x is the item id and y the amount, so (30f,
    /// 10, 5) is five of item 10 with weight 30.
    /// </summary>
    private static List<WheelItemPrize> Prizes(params (float weight, int id, int amount)[] prizes) =>
        prizes.Select(p => new WheelItemPrize { maxWeight = p.weight, additionItem = new Int2(p.id, p.amount) }).ToList();

    /// <summary>Eight prizes where only <paramref name="winner"/> carries weight, so every turn lands on it.</summary>
    private static List<WheelItemPrize> OnlyWins(int winner, int id, int amount) =>
        Enumerable.Range(0, 8).Select(i => new WheelItemPrize
        {
            maxWeight = i == winner ? 1f : 0f,
            additionItem = i == winner ? new Int2(id, amount) : new Int2(0, 1),
        }).ToList();

    /// <summary>
    /// Needs a scene at wave eight or later with no spin cool-down running, as the button is hidden
    /// otherwise. The button's state is asked for anew before the tap, and the half second lets the
    /// modal open.
    /// </summary>
    private static void Open(MainScene w)
    {
        w.Hub.ShowLuckySpinButton();
        Assert.True(w.Modal.m_ObjectButtonLucky!.ActiveInHierarchy, "the home screen offers no spin");
        w.Tap(w.Modal.m_ButtonLucky!);
        w.Wait(0.5);
        Assert.True(w.IsOpen(Wheel(w)));
    }

    /// <summary>Taps the spin button and plays the video to its end (or skips it).</summary>
    private static void Spin(MainScene w, bool finish)
    {
        w.Tap(Wheel(w).btnGO!);
        // Shown keeps the placements in order, so its last entry proves that this tap asked for a
        // video, and under the wheel's own placement name.
        Assert.Equal("LUCKY_SPIN", Video(w).Shown[^1]);
        Video(w).Open();
        // The reward has to come before the close: a close without a reward is what the game takes
        // as a skipped video.
        if (finish) Video(w).Reward();
        Video(w).Close();
        // Half a second leaves a won wheel still turning, so callers can look at it in motion. A
        // skipped video gets 5.5 seconds before the caller checks that the button is back.
        w.Wait(finish ? 0.5 : 5.5);
    }

    /// <summary>
    /// Weights 10, 30 and 60 add up to the bounds 10, 40 and 100, and each share excludes its upper
    /// bound. A roll of 9.99 is still prize 0, while 10 is already prize 1 and 40 is prize 2. A
    /// roll of 100 lies past the last share and falls back to prize 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9.99f, 0)]
    [InlineData(10f, 1)]
    [InlineData(39.99f, 1)]
    [InlineData(40f, 2)]
    [InlineData(99.99f, 2)]
    [InlineData(100f, 0)]
    public void The_roll_falls_on_the_prize_whose_share_of_the_weight_holds_it(float roll, int prize)
    {
        var prizes = Prizes((10f, 0, 100), (30f, 10, 5), (60f, 1, 1));
        Assert.Equal(prize, LuckySpinModal.GetPrizeIndex(prizes, roll));
    }

    /// <summary>
    /// With zero weights no share can hold a roll, not even 0, so the result comes from the
    /// fallback to index 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void With_no_weight_at_all_the_first_prize_wins(float roll) =>
        Assert.Equal(0, LuckySpinModal.GetPrizeIndex(Prizes((0f, 0, 1), (0f, 10, 1), (0f, 1, 1)), roll));

    [Fact]
    public void The_wheel_holds_eight_weighted_prizes_of_known_items_one_on_each_piece()
    {
        using var w = AtWave(8);
        var wheel = Wheel(w);
        // This is the list the wheel has without any remote value, so the checks guard the
        // built-in data: a zero weight would make a prize unreachable, and an unknown id would
        // leave a piece without an icon.
        var prizes = wheel._database.itemSlotList;
        Assert.Equal(LuckySpinModal.NUMBER_PIECE_OF_WHEEL, prizes.Count);
        Assert.All(prizes, p =>
        {
            Assert.True(p.maxWeight > 0f);
            Assert.True(p.additionItem.y > 0);
            Assert.NotNull(w.Gm.GetItem(p.additionItem.x));
        });
        // The pieces are compared only after the wheel is opened; piece i must show the icon and
        // the formatted amount of prize i, as the landing angle is worked out from the same index.
        Open(w);
        for (int i = 0; i < prizes.Count; i++)
        {
            Assert.Equal(w.Gm.GetItem(prizes[i].additionItem.x)!.icon, wheel.slots[i].Sprite);
            Assert.Equal(StringUtils.FormatNumber(prizes[i].additionItem.y), wheel.valueSlots[i].Value);
        }
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_home_screen_offers_the_spin_from_wave_eight(int wave, bool shown)
    {
        using var w = AtWave(wave);
        w.Hub.ShowLuckySpinButton();
        Assert.Equal(shown, w.Modal.m_ObjectButtonLucky!.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows cover three places a prize can go: item 0 adds to the gold balance, item 10 to the
    /// crystal balance, and item 1 to the player's item list. Three different pieces also give
    /// three different stop angles.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2_500, "You won 2,500 Gold!")]
    [InlineData(5, 10, 40, "You won 40 Crystals!")]
    [InlineData(0, 1, 3, "You won 3 Health Potions!")]
    public void A_finished_video_turns_the_wheel_to_the_prize_which_is_saved_once_before_it_is_shown(int piece, int id, int amount, string said)
    {
        using var w = AtWave(8);
        var wheel = Wheel(w);
        // The list is replaced before the wheel is opened, so both the pieces shown and the draw
        // use it, and the random roll can only land on the chosen piece.
        wheel._database.itemSlotList = OnlyWins(piece, id, amount);
        Open(w);
        long gold = w.Player.Gold, crystals = w.Player.Crystal;
        // Potions are summed over the matching entries, which gives 0 when the player has none
        // yet.
        int potions = w.Player.items.Where(i => i.itemId == 1).Sum(i => i.number);
        var rewards = (RewardsModal)w.Hub.m_RewardsModal!;

        Spin(w, finish: true);
        // While the wheel turns, both ways out are shut, the escape key and the close button, so
        // the modal can't be left halfway through a win.
        Assert.True(wheel.IsSpinning);
        Assert.True(BaseScenes.isLockEscape);
        Assert.False(wheel.backObj!.closeBtn!.Interactable);
        // With the half second in Spin this is 5.5 seconds after the video closed: the five-second
        // turn is over, but the prize popup, two seconds later, is not up yet.
        w.Wait(5);
        // Stopped with the prize under the marker, and in the store before any popup shows it.
        Assert.Equal(piece * 45f, wheel._spin!.LocalEulerAngles.Z, 0.01f);
        Assert.False(w.IsOpen(rewards));
        // No pending changes means the win has been written out, not just set in memory, so
        // quitting before the popup would not lose it.
        Assert.False(w.Game.Store.HasPendingChanges);
        Assert.Equal(gold + (id == 0 ? amount : 0), w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Equal(crystals + (id == 10 ? amount : 0), w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0));
        Assert.Equal(potions + (id == 1 ? amount : 0), w.Player.items.Where(i => i.itemId == 1).Sum(i => i.number));

        // This brings the total to 7.7 seconds, past the seven at which the popup opens.
        w.Wait(2.2);
        Assert.True(w.IsOpen(rewards));
        Assert.Equal(new Int2(id, amount), rewards.rewardItem);
        // The popup says what was won, not only a picture and a number.
        Assert.Equal(said, rewards.txtCaption!.Value);
        Assert.False(BaseScenes.isLockEscape);

        // The same video's result again, and the popups closing, credit nothing more.
        Video(w).Close();
        // Six seconds outlast the popup's showing time of about four, after which the popup and
        // the wheel close by themselves.
        w.Wait(6);
        Assert.False(w.IsOpen(rewards));
        Assert.False(w.IsOpen(wheel));
        Assert.Equal(gold + (id == 0 ? amount : 0), w.Player.Gold);
        Assert.Equal(crystals + (id == 10 ? amount : 0), w.Player.Crystal);
        Assert.Equal(w.Player.Gold, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
    }

    // Times are won in seconds and said in minutes when whole; one piece of equipment is "a" piece.
    [Theory]
    [InlineData(12, 600, "You won 10 minutes of Auto Battle Time!")]
    [InlineData(11, 60, "You won 1 minute of Battle Speed Time!")]
    [InlineData(11, 90, "You won 90 seconds of Battle Speed Time!")]
    [InlineData(7, 1, "You won a Great Sword!")]
    [InlineData(2, 1, "You won 1 Mana Potion!")]
    public void A_prize_is_said_in_words_with_its_amount(int id, int amount, string said)
    {
        using var w = AtWave(8);
        // 600 seconds are ten whole minutes and 60 are one, in the singular, while 90 is no whole
        // number of minutes and stays in seconds. The item from the running game supplies the
        // name.
        Assert.Equal(said, LuckySpinModal.Won(new Int2(id, amount), w.Gm.GetItem(id)));
    }

    [Fact]
    public void Piece_by_piece_the_prize_faces_the_marker_at_its_angle()
    {
        using var w = AtWave(8);
        var wheel = Wheel(w);
        Open(w);
        var marker = wheel.mainPanel!.SceneObject.Transform.Find("Marker")!.SceneObject;
        for (int i = 0; i < LuckySpinModal.NUMBER_PIECE_OF_WHEEL; i++)
        {
            // The angle is set by hand instead of spinning, so all eight stops are checked without
            // a video. The layout is then forced, as the screen centres would otherwise still be
            // those of the previous angle.
            wheel._spin!.LocalEulerAngles = new Vector3(0f, 0f, i * 45f);
            w.World.Ui.ForceLayout();
            var icon = RectUtility.GetScreenCenter(wheel.slots[i].SceneObject.Rect());
            var top = RectUtility.GetScreenCenter(marker.Rect());
            // The icon must share the marker's horizontal centre within one unit. Screen y grows
            // downward here, so a larger y means that the icon sits below the marker.
            Assert.Equal(top.X, icon.X, 1f);
            Assert.True(icon.Y > top.Y, $"piece {i} is not below the marker");
        }
    }

    [Fact]
    public void A_skipped_video_brings_the_button_back_counts_toward_the_cap_and_wins_nothing()
    {
        using var w = AtWave(8);
        var wheel = Wheel(w);
        Open(w);
        long gold = w.Player.Gold, crystals = w.Player.Crystal;
        Spin(w, finish: false);
        Assert.False(wheel.IsSpinning);
        Assert.True(wheel.btnGO!.SceneObject.ActiveInHierarchy);
        Assert.True(wheel.backObj!.closeBtn!.Interactable);
        Assert.False(BaseScenes.isLockEscape);
        // The count rises although nothing was won: showing a video uses up one of the day's turns
        // whether or not it is watched to the end.
        Assert.Equal(1, wheel.m_CoutVideo);
        Assert.Equal((gold, crystals), (w.Player.Gold, w.Player.Crystal));
        // Waiting longer than a whole turn shows that no late spin starts; the wheel is still at
        // its starting angle.
        w.Wait(6);
        Assert.Equal(0f, wheel._spin!.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Setting_the_computer_clock_back_gives_no_second_spin_before_the_cool_down()
    {
        using var w = AtWave(8);
        var wheel = Wheel(w);
        Open(w);
        Spin(w, finish: true);
        // Five seconds of turning, two before the prize popup, about four of it, then both close.
        w.Wait(12);
        Assert.False(w.IsOpen(wheel));
        w.Hub.ShowLuckySpinButton();
        Assert.False(w.Modal.m_ObjectButtonLucky!.ActiveInHierarchy);

        // The wall clock a day back, then a minute on: the wheel's three minutes have not passed.
        w.Game.Clock.UtcNow -= TimeSpan.FromDays(1);
        w.Game.Clock.Advance(TimeSpan.FromSeconds(60));
        w.Hub.ShowLuckySpinButton();
        Assert.False(w.Modal.m_ObjectButtonLucky.ActiveInHierarchy);
        Assert.False(wheel.IsReadyAds());

        // 60 and 120 seconds make exactly the wheel's 180. The waits above don't count, as they
        // leave this clock alone, and the spin is back at the exact second.
        w.Game.Clock.Advance(TimeSpan.FromSeconds(120));
        w.Hub.ShowLuckySpinButton();
        Assert.True(w.Modal.m_ObjectButtonLucky.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("eight prizes", 8)]
    [InlineData("""{"WheelItemPrize": 3}""", 8)]
    [InlineData("""not a prize list""", 8)]
    [InlineData("", 8)]
    public void A_remote_prize_list_replaces_the_wheel_s_prizes_and_a_damaged_one_keeps_them(string remote, int count)
    {
        // The first row is only a label, swapped here for a real list that starts with 77 of item
        // 10. The other rows go through as they are: a wrong shape, plain text and an empty value.
        if (remote == "eight prizes")
            remote = Data.DefinitionTests.PrizeList("""{"maxWeight":1,"additionItem":{"x":10,"y":77},"description":""}""", """{"maxWeight":1,"additionItem":{"x":0,"y":5},"description":""}""");
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 8), prepare: g =>
        {
            ServiceClients.For(g.World).Video = new ScriptedVideoClient();
            // The prize list is a string inside the remote document, so it is serialized once more
            // to escape its quotes; pasted in raw, it would damage the whole document and not just
            // this value.
            File.WriteAllText(Path.Combine(g.DataDirectory, LocalRemoteConfigClient.FileName),
                "{\"Reward_Lucky_Spin\": " + System.Text.Json.JsonSerializer.Serialize(remote) + "}");
        });
        Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the remote values did not arrive");
        var wheel = Wheel(w);
        wheel.GetDataRemoteConfig();
        Assert.Equal(count, wheel._database.itemSlotList.Count);
        // The count alone can't tell the lists apart, since the built-in one has eight prizes too.
        // The first prize must be the remote one exactly when the remote text holds it, so damaged
        // rows must not show it.
        Assert.Equal(remote.Contains("\"y\":77", StringComparison.Ordinal), wheel._database.itemSlotList[0].additionItem == new Int2(10, 77));
    }
}

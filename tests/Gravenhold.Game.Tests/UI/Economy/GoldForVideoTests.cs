/*
 * Tests the offer of gold for a rewarded video, from the popup to the player's balance and its
 * saved copy. A scene is started at a chosen wave with a scripted video client in place, so a test
 * decides by hand when the video opens, rewards and closes. Offer raises the popup and Watch then
 * taps its button and plays the video through, so Watch needs an Offer before it. The tests finish
 * by reading the popup, its gate and the gold.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

public sealed class GoldForVideoTests
{
    private static MainScene AtWave(int wave)
    {
        var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, wave),
            prepare: g => ServiceClients.For(g.World).Video = new ScriptedVideoClient());
        // The service is reached through a static instance and becomes ready some time after the
        // scene starts, so an offer has to wait for it.
        Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the video service did not start");
        return w;
    }

    private static ShowRewardVideoPopupUIModal Popup(MainScene w) => (ShowRewardVideoPopupUIModal)w.Hub.m_ShowRewardVideoPopupUIModal!;

    private static ScriptedVideoClient Video(MainScene w) => (ScriptedVideoClient)ServiceClients.For(w.World).Video;

    private static void Offer(MainScene w)
    {
        w.Modal.ShowRewardVideo();
        w.Wait(0.5);
    }

    private static void Watch(MainScene w, bool finish)
    {
        w.Tap(w.Hub.m_ShowRewardVideoPopupUIModal!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == "WatchButton"));
        Assert.Equal("MAIN_HOME_GOLD", Video(w).Shown[^1]);
        Video(w).Open();
        // The reward comes between opening and closing; leaving it out is what makes the video
        // count as skipped.
        if (finish) Video(w).Reward();
        Video(w).Close();
        w.Wait(finish ? 0.5 : 5.5);
    }

    [Theory]
    [InlineData(3, "500", 500)]
    [InlineData(12, "2,000", 2_000)]
    [InlineData(55, "55,000", 55_000)]
    public void The_offer_grows_with_the_wave_and_a_finished_video_pays_it_once(int wave, string shown, long paid)
    {
        using var w = AtWave(wave);
        long gold = w.Player.Gold;
        Offer(w);
        Assert.True(w.IsOpen(Popup(w)));
        Assert.Equal(shown, Popup(w).m_Content!.Value);

        Watch(w, finish: true);
        Assert.False(w.IsOpen(Popup(w)));
        Assert.Equal(gold + paid, w.Player.Gold);
        Assert.Equal(gold + paid, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Contains(w.Analytics.Events, e => e.Name == "COMPLETED_VIDEO");

        // Another close of the same video hands nothing more back.
        Video(w).Close();
        w.Wait(5.5);
        Assert.Equal(gold + paid, w.Player.Gold);
    }

    [Fact]
    public void After_a_video_the_offer_waits_out_its_three_minutes()
    {
        using var w = AtWave(12);
        Offer(w);
        Watch(w, finish: true);
        // The service's own cool-down is not the one tested here.
        RewardedAds.s_Instance!.m_Time_Delay_Watch_video = 0f;

        // 100 seconds falls short of the offer's 180-second wait, and the second advance brings
        // the total to 200, which is past it.
        w.Game.Clock.Advance(TimeSpan.FromSeconds(100));
        Offer(w);
        Assert.False(w.IsOpen(Popup(w)));
        w.Game.Clock.Advance(TimeSpan.FromSeconds(100));
        Offer(w);
        Assert.True(w.IsOpen(Popup(w)));
    }

    [Fact]
    public void A_skipped_video_closes_the_popup_counts_toward_the_cap_and_pays_nothing()
    {
        using var w = AtWave(12);
        long gold = w.Player.Gold;
        Offer(w);
        Watch(w, finish: false);
        Assert.False(w.IsOpen(Popup(w)));
        Assert.Equal(gold, w.Player.Gold);
        Assert.Equal(1, Popup(w).Gate.m_CoutVideo);
        Assert.Equal(w.Game.Now, Popup(w).Gate.m_TimeWatchVideoBefore);
    }
}

/*
 * Checks the bar shared by wave progress and boss health, on a bar built into a PopupWorld. A boss
 * update takes the bar over and sets IsBossShow, after which wave updates are dropped until
 * Initialized clears it. Fill and tint both move by tweens, and a new request first completes the
 * one still running.
 */
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class WaveBarTests
{
    [Fact]
    public void The_bar_shows_the_wave_until_a_boss_takes_it_over_and_a_new_level_gives_it_back()
    {
        using var w = new PopupWorld();
        var bar = WaveBossBarBuilder.Build(w.CanvasObject);
        Assert.Same(bar, HealthBossInGameUI.instance);
        var fill = bar.m_HealthBoss!;

        bar.Initialized(1f, "Wave 12", false);
        Assert.Equal("Wave 12", bar.m_WaveText!.Value);
        Assert.Equal(0f, bar.m_IconBoss!.Alpha);
        Assert.Equal(1f, fill.FillAmount);

        // The arguments are the target, whether to tween, the delay and whether a boss asks. With
        // a 0.3 s delay the fill is still 1 at 0.2 s and has reached 0.6 by 0.7 s.
        bar.SetFillAmountItem(0.6f, true, 0.3f, false);
        w.Wait(0.2);
        Assert.Equal(1f, fill.FillAmount);
        w.Wait(0.5);
        Assert.Equal(0.6f, fill.FillAmount, 3);

        // A boss enters: its health owns the bar, and later wave updates are ignored.
        bar.SetContentText("BOSS");
        bar.EnableIconBoos(1);
        bar.SetFillAmountItem(1f, true, 0f, true);
        bar.SetFillAmountItem(0.2f, true, 0f, false);
        w.Wait(0.4);
        Assert.True(bar.IsBossShow);
        Assert.Equal(1f, fill.FillAmount, 3);
        Assert.Equal("BOSS", bar.m_WaveText.Value);

        // Two quick updates: the second finishes the first at once and tweens on from its end.
        bar.SetFillAmountItem(0.5f, true, 0f, true);
        w.Tick();
        bar.SetFillAmountItem(0.4f, true, 0f, true);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        w.Wait(0.4);
        Assert.Equal(0.4f, fill.FillAmount, 3);

        bar.Initialized(1f, "Wave 13", true);
        Assert.False(bar.IsBossShow);
        Assert.Equal(1f, bar.m_IconBoss.Alpha);
        // Without a tween the fill is set at once, so no wait is needed. The wave update is
        // accepted again even though the boss icon is visible.
        bar.SetFillAmountItem(0.9f, false, 0f, false);
        Assert.Equal(0.9f, fill.FillAmount, 3);
    }

    [Fact]
    public void The_boss_tint_returns_to_the_bars_own_colour()
    {
        using var w = new PopupWorld();
        var bar = WaveBossBarBuilder.Build(w.CanvasObject);
        var own = bar.m_HealthBoss!.Color;
        bar.ChangeColor(UiKit.Magenta);
        w.Wait(0.4);
        Assert.Equal(UiKit.Magenta, bar.m_HealthBoss.Color);
        bar.ResetColor();
        w.Wait(0.4);
        Assert.Equal(own, bar.m_HealthBoss.Color);
        // Hit after hit the same: a tint asked while the last one runs completes that one first.
        for (int i = 0; i < 3; i++)
        {
            bar.ChangeColor(UiKit.Magenta);
            w.Wait(0.1);
            Assert.NotEqual(own, bar.m_HealthBoss.Color);
            bar.ResetColor();
            // Only 0.1 s of the tint has run, yet the colour is full magenta here: ResetColor
            // jumps to its end before fading back.
            Assert.Equal(UiKit.Magenta, bar.m_HealthBoss.Color);
            w.Wait(0.4);
            Assert.Equal(own, bar.m_HealthBoss.Color);
        }

        // The first bar stays the shared instance; building another does not replace it.
        var second = WaveBossBarBuilder.Build(w.CanvasObject);
        Assert.Same(bar, HealthBossInGameUI.instance);
        Assert.NotSame(second, HealthBossInGameUI.instance);
    }
}

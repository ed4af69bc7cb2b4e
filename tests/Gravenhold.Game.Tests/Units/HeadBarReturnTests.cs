using Gravenhold.Engine.Logging;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Units;

public sealed class HeadBarReturnTests
{
    [Fact]
    public void A_defeat_and_the_next_battle_give_each_head_bar_back_to_its_pool_once()
    {
        // A wave far beyond the starting team: the castle falls with enemies at the wall and bars over their heads.
        using var s = new MainScene(store => store.SetInt(Gravenhold.Game.Data.Constant.PLAYER_CURRENT_WAVE, 40));
        s.Game.Log.ClearRecent();
        s.StartBattle();
        Assert.True(s.Game.Host.TickUntil(() => s.Gm.lose!.ActiveSelf, 60 * 600));
        Assert.True(s.Game.Host.TickUntil(() => !s.Gm.lose!.ActiveSelf, 60 * 4));
        Assert.True(s.Game.Host.TickUntil(() => s.Modal.IsHomeShown && !s.Gm.IsCameraBusy(), 60 * 5));
        s.Wait(1);
        // An offer may open on the way home; the player closes it.
        Gravenhold.Game.UI.Framework.BaseScenes.Top?.DoOff();
        s.Wait(1);

        // The next battle takes the same enemies and bars out of their pools again.
        s.StartBattle();
        Assert.True(s.Game.Host.TickUntil(() => s.Gm.lose!.ActiveSelf, 60 * 600));
        Assert.DoesNotContain(s.Game.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("twice", StringComparison.Ordinal));
    }
}

using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// A development start's way to see the reward screens on their own: R credits a sample day of rewards (500
/// gold, 5 crystals, a ring) and opens the claim dialog on them, offering the x2 video as the calendar does; P
/// credits 1,500 crystals and shows them in the single-reward popup. Only placed in a development start.
/// </summary>
public sealed class DevRewardTrigger : Behaviour
{
    public static readonly List<Int2> SampleDay = [new(0, 500), new(10, 5), new(25, 1)];

    protected override void Update()
    {
        var hub = this.Game.Home;
        var gm = this.Game.Manager;
        if (hub == null || gm == null || gm.isPlaying) return;
        if (World.Input.GetKeyDown(Key.R))
        {
            foreach (var reward in SampleDay) gm.AddItem(reward);
            hub.ShowRewards(TypeTreasure.ALLCLAIMX2TOCLAIM, TypeClaim.DAILY_GIFT, [.. SampleDay], 2f, null);
        }
        else if (World.Input.GetKeyDown(Key.P))
        {
            gm.GetCurrentPlayerData()?.AddCrystal(1500, true);
            hub.ShowRewardsModal(new Int2(10, 1500), "crystal", null);
        }
    }
}

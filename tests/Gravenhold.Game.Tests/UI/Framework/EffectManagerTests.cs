/*
 * Checks the reward effect: currency icons that scatter from a start point and fly into the
 * header's counters, and rising text labels for other rewards. Build sets up a canvas with the two
 * counter icons, a start node and an EffectManager wired to a fake Header. The tests then call
 * SetEffect, step through time with Wait and read icon positions, sprites, pooled labels and the
 * Header's call counts. In the Int2 rewards, X selects the kind (0 gold, 10 crystals) and Y is the
 * amount.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class EffectManagerTests
{
    /// <summary>The header's two counters: where the icons land, and how often each was told to count.</summary>
    private sealed class Header : Behaviour, ICurrencyCounters
    {
        public Transform? Gold, Gem;
        public int CoinRefreshes, CrystalRefreshes;
        public Transform? GoldIcon => Gold;
        public Transform? GemIcon => Gem;
        public void SetEffectCoinValue() => CoinRefreshes++;
        public void SetEffectCrystalValue() => CrystalRefreshes++;
    }

    /// <summary>
    /// The icons argument sets how many flying icons the manager holds. The layout is forced at the
    /// end because the tests compare node positions before a frame has run. The caller disposes the
    /// world.
    /// </summary>
    private static (PopupWorld w, EffectManager effect, Header header, SceneObject start) Build(int icons)
    {
        var w = new PopupWorld();
        var gold = UiKit.Node(w.CanvasObject, "GoldIcon", UiPlace.TopLeft(new Vector2(80f, -40f), new Vector2(48f, 48f)));
        var gem = UiKit.Node(w.CanvasObject, "GemIcon", UiPlace.TopLeft(new Vector2(300f, -40f), new Vector2(48f, 48f)));
        var start = UiKit.Node(w.CanvasObject, "Start", UiPlace.Center(new Vector2(0f, -100f), new Vector2(100f, 100f)));
        var header = w.Game.Scene.Create("Header").Add<Header>(h =>
        {
            h.Gold = gold.Transform;
            h.Gem = gem.Transform;
        });
        var effect = EffectManagerBuilder.Build(w.Canvas, icons);
        effect.m_Counters = header;
        w.World.Ui.ForceLayout();
        return (w, effect, header, start);
    }

    [Fact]
    public void Gold_sprays_at_even_angles_and_flies_into_the_counter_on_real_time_with_the_finish_once()
    {
        var (w, effect, header, start) = Build(icons: 8);
        using var _ = w;
        // At time scale 0 a tween on game time would stand still, so the movement below proves
        // that the effect runs on real time.
        w.World.Time.TimeScale = 0f;
        int finished = 0;
        bool eighthArrived = false;
        var eighth = effect.lsItemEffect[7];
        effect.SetEffect(new Int2(0, 5000), start.Transform, 10, 1.5f, () =>
        {
            finished++;
            // The distance is taken inside the callback, so it records where the last icon was at
            // the moment of the finish and not some frames later.
            eighthArrived = Vector3.Distance(eighth.Position, header.Gold!.Position) < 0.01f;
        });
        // The manager moves itself to the start node, which makes the icons' local positions below
        // offsets from that point.
        Assert.Equal(start.Transform.Position, effect.Transform.Position);
        Assert.All(effect.lsItemEffect, icon => Assert.True(icon.SceneObject.ActiveSelf));

        // The scatter has ended and no icon has left yet: icon k sits at (k - 1) x 45 degrees, clockwise from up.
        w.Wait(1.1);
        for (int k = 0; k < 8; k++)
        {
            var p = effect.lsItemEffect[k].LocalPosition;
            float r = new Vector2(p.X, p.Y).Length();
            Assert.InRange(r, 19.9f, 60.1f);
            // X and Y are swapped on purpose, so the angle runs clockwise from up. An offset of
            // (r, 0) gives 90, the place of index 2; (-r, 0) gives -90, which the added 360 turns
            // into 270 for index 6.
            float degrees = (MathF.Atan2(p.X, p.Y) * 180f / MathF.PI + 360f) % 360f;
            Assert.Equal(k * 45f, degrees, 1);
            Assert.Equal(1.5f, effect.lsItemEffect[k].LocalScale.X, 3);
        }
        Assert.Equal(0, header.CoinRefreshes);

        w.Wait(1.3);
        Assert.Equal(8, header.CoinRefreshes);
        Assert.Equal(0, header.CrystalRefreshes);
        Assert.Equal(1, finished);
        Assert.True(eighthArrived);
        Assert.All(effect.lsItemEffect, icon => Assert.False(icon.SceneObject.ActiveSelf));
        w.Wait(1.0);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Gold's share of the ten icons is rounded down and crystals take the rest: 100 of 130 is
    /// 7.69, so 7 and 3; 1000 of 1001 is 9.99, so 9 and 1. With both amounts at 0, gold still gets
    /// one icon.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 9, 1)]
    [InlineData(100, 30, 7, 3)]
    [InlineData(0, 0, 1, 9)]
    public void Two_currencies_share_the_icons_by_amount(int gold, int crystals, int goldIcons, int crystalIcons)
    {
        var (w, effect, header, start) = Build(icons: 10);
        using var _ = w;
        effect.SetEffect([new Int2(0, gold), new Int2(10, crystals)], start.Transform, 10, 1f);
        // The sprite name is the reward's X as text, which tells the two kinds of icon apart.
        var sprites = effect.lsItemEffect.Select(t => t.SceneObject.GetComponent<Image>()!.Sprite).ToList();
        Assert.Equal(goldIcons, sprites.Count(s => s == "0"));
        Assert.Equal(crystalIcons, sprites.Count(s => s == "10"));
        w.Wait(2.4);
        Assert.Equal(goldIcons, header.CoinRefreshes);
        Assert.Equal(crystalIcons, header.CrystalRefreshes);
    }

    [Fact]
    public void Other_rewards_rise_as_labels_half_a_second_apart_from_reused_clones()
    {
        var (w, effect, header, start) = Build(icons: 10);
        using var _ = w;
        // Gold goes to the icons, while kinds 1 and 11 have no counter to fly to and become
        // labels, hence two pooled objects.
        effect.SetEffect([new Int2(0, 5000), new Int2(1, 3), new Int2(11, 3600)], start.Transform, 10, 1.5f);
        Assert.Equal(2, effect.pooledObjects.Count);
        Assert.All(effect.lsItemEffect, icon => Assert.True(icon.SceneObject.ActiveSelf));
        var potion = effect.pooledObjects[0];
        var speed = effect.pooledObjects[1];
        Text TextOf(SceneObject label) => label.Transform.GetChild(1).SceneObject.GetComponent<Text>()!;

        w.Wait(0.3);
        // At 0.3 s the first label has grown to the requested 1.5, and the second, due at 0.5 s,
        // is still at scale 0.
        Assert.Equal(1.5f, potion.Transform.LocalScale.X, 3);
        Assert.Equal("<sprite name=\"1\"> +3", TextOf(potion).Value);
        Assert.Equal(0f, speed.Transform.LocalScale.X, 3);
        Assert.False(potion.Transform.GetChild(0).SceneObject.ActiveSelf);

        w.Wait(0.5);
        // Kind 11 is a duration, so its amount goes through the time format where the potion shows
        // a plain number.
        Assert.Equal("<sprite name=\"11\"> +" + TimeHelper.ShowTimeHour(3600), TextOf(speed).Value);

        w.Wait(2.0);
        Assert.False(potion.ActiveSelf);
        Assert.False(speed.ActiveSelf);
        Assert.Equal(10, header.CoinRefreshes);

        // Both labels are inactive by now, so this reward takes the first one again and the pool
        // stays at two.
        effect.SetEffect(new Int2(2, 5), start.Transform, 5, 1f);
        Assert.Equal(2, effect.pooledObjects.Count);
        Assert.True(potion.ActiveSelf);
    }
}

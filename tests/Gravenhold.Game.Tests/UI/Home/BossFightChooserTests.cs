/*
 * Drives the boss chooser inside a running MainScene, by its buttons, by swipes and by direct
 * calls. Most tests go through Open, which swaps in a list of three bosses before showing the
 * panel, while the picture test keeps the shipped list. The panel holds two pieces of state the
 * tests follow: the index of the shown boss, which outlives closing, and the model borrowed from
 * that boss's enemy pool, which does not. Waits after an action let the panel's movements end
 * before anything is checked.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Home;

/// <summary>
/// IDLevelBoss counts from 0 and the battle's level from 1: "Second" is shown at index 1, taken
/// from enemyPool[1] through its IDBoss, and played as level 2.
/// </summary>
public sealed class BossFightChooserTests
{
    /// <summary>Three bosses shown from the first three enemy pools.</summary>
    private static BossFightDatabase ThreeBosses() => new()
    {
        ListLevel =
        [
            new BossFightLevel { IDLevel = 1, IDBoss = 0, nameBoss = "First", defense = 3000, colorEffect = new Color(0f, 1f, 0f, 1f) },
            new BossFightLevel { IDLevel = 2, IDBoss = 1, nameBoss = "Second", defense = 6000, colorEffect = new Color(1f, 0f, 0f, 1f) },
            new BossFightLevel { IDLevel = 3, IDBoss = 2, nameBoss = "Third", defense = 9000, colorEffect = new Color(0f, 0f, 1f, 1f) },
        ],
    };

    private static BossFightPanel Open(MainScene w)
    {
        var panel = (BossFightPanel)w.Hub.m_BossFightModal!;
        // The list has to be in place before the panel is shown, as the first boss is drawn from
        // it on opening.
        panel.m_BossFightDatabase = ThreeBosses();
        w.Hub.ShowBossFight();
        w.Wait(0.6);
        Assert.True(w.IsOpen(panel));
        return panel;
    }

    private static Button ButtonAt(BossFightPanel panel, string name) =>
        panel.SceneObject.Transform.Find("Panel/" + name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>The window of the stage's picture that a model's shown shapes cover, in the picture's pixels.</summary>
    private static UiRect Project(Gravenhold.Engine.Rendering.Camera camera, Gravenhold.Engine.Core.SceneObject model)
    {
        // The extremes start inverted, so the first corner measured replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var shape in model.GetComponentsInChildren<Gravenhold.Engine.Rendering.PrimitiveRenderer>())
        {
            // Hidden shapes are left out, or parts that are not drawn would widen the rectangle.
            if (!shape.Enabled || !shape.SceneObject.ActiveInHierarchy || !shape.IsVisible) continue;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick the sign on x, y and z, which gives the eight
                // corners of a unit box about the shape's centre: c = 5, binary 101, is (0.5,
                // -0.5, 0.5). The world matrix then places, turns and scales them.
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, shape.WorldMatrix));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return UiRect.FromMinMax(min, max);
    }

    // The dragon's wings and the pedestal's base once left the picture, and the spider queen stood small in it: each
    // boss of the shipped list is fitted to the same room on the pedestal.
    [Fact]
    public void Every_shipped_boss_stands_whole_on_the_whole_pedestal_and_fills_the_picture()
    {
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 30));
        var panel = (BossFightPanel)w.Hub.m_BossFightModal!;
        w.Hub.ShowBossFight();
        w.Wait(1);
        // The holder of the model, the camera and the pedestal are children of one stage, so both
        // projections below share the same camera and pixels.
        var stage = panel.bossIns!.Parent!;
        var camera = stage.Find("BossCamera")!.SceneObject.GetComponent<Gravenhold.Engine.Rendering.Camera>()!;
        var pedestal = stage.Find("Pedestal")!.SceneObject;
        var picture = new UiRect(0f, 0f, camera.PixelSize.X, camera.PixelSize.Y);
        int count = panel.m_BossFightDatabase!.ListLevel.Count;
        Assert.True(count >= 3);
        for (int i = 0; i < count; i++)
        {
            // Opening already shows the first boss, so the button is tapped only from the second
            // on; one tap per step then reaches each level of the list.
            if (i > 0) w.Tap(ButtonAt(panel, "NextButton"));
            w.Wait(0.8);
            string name = panel.txtNameBoss!.Value;
            var boss = Project(camera, panel.bossObj!);
            // Picture y grows downwards: the boss's feet are at its YMax and the pedestal's top
            // edge at its YMin. In a picture 500 high, the feet may be from 10 above that edge to
            // 100 below it.
            var stand = Project(camera, pedestal);
            Assert.True(UiGeometry.Inside(boss, picture), $"{name} at {boss} leaves the picture {picture}");
            Assert.True(UiGeometry.Inside(stand, picture), $"the pedestal at {stand} leaves the picture under {name}");
            // Either measure is enough, so a wide, low boss passes by its width and a tall, narrow
            // one by its height.
            Assert.True(boss.Height >= 0.4f * picture.Height || boss.Width >= 0.6f * picture.Width,
                $"{name} is only {boss.Width:0} x {boss.Height:0} of {picture.Width:0} x {picture.Height:0}");
            // It stands on the pedestal's top (whose face the camera sees from a little above), not in it or over it.
            Assert.InRange(boss.YMax - stand.YMin, -picture.Height * 0.02f, picture.Height * 0.2f);
        }
    }

    [Fact]
    public void Next_and_back_browse_the_bosses_and_stop_at_either_end_keeping_the_shown_model()
    {
        using var w = new MainScene();
        var panel = Open(w);
        Assert.Equal(0, panel.IDLevelBoss);
        Assert.Equal("First", panel.txtNameBoss!.Value);
        Assert.Equal("3000", panel.txtDefense!.Value);
        var first = panel.bossObj!;
        // The pool a model came from identifies the boss, as its IDBoss is the index into
        // enemyPool.
        Assert.Same(PoolManager.instance!.enemyPool[0], first.GetComponent<PooledObject>()!.pool);
        Assert.True(first.ActiveSelf);
        // The model is a real enemy from the battle's pool, so its Enemy component must be off
        // while it is only on show.
        Assert.False(first.GetComponent<Gravenhold.Game.Units.Enemy>()!.Enabled);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), panel.particle2!.StartColor);

        w.Tap(ButtonAt(panel, "BackButton"));
        Assert.Equal(0, panel.IDLevelBoss);
        // The same object, not merely the same index: a tap at the end of the list must not swap
        // the model for another.
        Assert.Same(first, panel.bossObj);

        w.Tap(ButtonAt(panel, "NextButton"));
        Assert.Equal(1, panel.IDLevelBoss);
        Assert.Equal("Second", panel.txtNameBoss.Value);
        // Paging on switches the former model off, so two bosses never stand on the pedestal
        // together here.
        Assert.False(first.ActiveSelf);
        Assert.Same(PoolManager.instance.enemyPool[1], panel.bossObj!.GetComponent<PooledObject>()!.pool);
        w.Tap(ButtonAt(panel, "NextButton"));
        var last = panel.bossObj;
        w.Tap(ButtonAt(panel, "NextButton"));
        Assert.Equal(2, panel.IDLevelBoss);
        Assert.Same(last, panel.bossObj);

        // The model lands on the pedestal in half a second, whatever the game's speed.
        w.Wait(0.6);
        Assert.Equal(0f, panel.bossIns!.LocalPosition.Y, 3);
        float landed = panel.bossIns.LocalScale.X;
        Assert.True(landed > 0f);
        w.Wait(0.6);
        // An unchanged scale after a second wait shows that the landing had ended and nothing
        // keeps resizing the model.
        Assert.Equal(landed, panel.bossIns.LocalScale.X, 3);
    }

    /// <summary>
    /// Distance is equal in all four cases and only speed differs: 400 pixels in 0.1 s is 4000 a
    /// second and turns the page, while 400 a second does not. Each fast case starts at the end it
    /// can move away from, so a swipe in the wrong direction would be noticed.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0.1, 0, 1)]
    [InlineData(400f, 0.1, 1, 0)]
    [InlineData(-400f, 1.0, 0, 0)]
    [InlineData(400f, 1.0, 1, 1)]
    public void Only_a_fast_swipe_turns_the_page_left_for_the_next_boss_right_for_the_one_before(float dx, double seconds, int from, int shown)
    {
        using var w = new MainScene();
        var panel = Open(w);
        if (from > 0) panel.NextBoss();
        var input = w.World.Input;
        var start = new Vector2(640f, 360f);
        input.QueuePointer(start, true);
        w.Tick();
        // At 60 frames a second, 0.1 s is 6 moves of about 67 pixels and 1 s is 60 moves of about
        // 7. The minimum of one keeps at least one move between press and release.
        int frames = Math.Max(1, (int)Math.Round(seconds * 60));
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointer(start + new Vector2(dx * i / frames, 0f), true);
            w.Tick();
        }
        input.QueuePointer(start + new Vector2(dx, 0f), false);
        w.Tick();
        Assert.Equal(shown, panel.IDLevelBoss);
    }

    [Fact]
    public void Closing_gives_the_model_back_and_reopening_shows_the_same_boss_with_a_fresh_one()
    {
        using var w = new MainScene();
        var panel = Open(w);
        panel.NextBoss();
        var shown = panel.bossObj!;
        panel.backObj!.DoOff();
        w.Wait(0.6);
        Assert.Null(panel.bossObj);
        Assert.False(shown.ActiveSelf);
        // The closed panel must leave the model in the pool it came from, where a later battle or
        // opening can take it.
        Assert.Contains(shown, PoolManager.instance!.enemyPool[1].instances);

        w.Hub.ShowBossFight();
        w.Wait(0.6);
        Assert.Equal(1, panel.IDLevelBoss);
        Assert.NotNull(panel.bossObj);
        // Only an active model is asked for, not a different object, so the pool may hand the same
        // one out again.
        Assert.True(panel.bossObj!.ActiveSelf);
    }

    [Fact]
    public void Play_closes_the_chooser_and_starts_the_shown_bosss_battle()
    {
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 20));
        var panel = Open(w);
        panel.NextBoss();
        bool called = false;
        // The callback is set after opening and before the tap; the test needs both it and the
        // battle's start to happen.
        panel.SetActionPLay(() => called = true);
        w.Tap(ButtonAt(panel, "PlayButton"));
        w.Wait(0.6);
        Assert.False(w.IsOpen(panel));
        Assert.True(called);
        Assert.Equal(GameManager.GameMode.BOSS, w.Gm.currentGameMode);
        Assert.Equal(2, w.Gm.levelBossFight);
        // The chooser must have let go of its model even though it was closed by starting a battle
        // and not by its back button.
        Assert.Null(panel.bossObj);
    }
}

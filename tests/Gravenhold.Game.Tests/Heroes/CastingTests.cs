/*
 * Follows active skills from request to payment, for automatic casts, casts aimed with a marker
 * and casts by a tap. A request only starts the cast; the castle's mana is taken later, at the
 * cast event of the animation. An aimed skill first holds the battle at time scale 0 and starts
 * when the pointer lets the marker go. The tests pin the castle's mana and pass time with Tick for
 * frames and Advance for seconds, so each stage can be checked on its own.
 */
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class CastingTests
{
    /// <summary>Puts a hero form in the team at a slot (replacing what stood there) and stands the team anew.</summary>
    private static Hero Enlist(HeroField field, int heroId, int slot, int originalId)
    {
        // The old records of this hero and this slot are removed first so that neither appears
        // twice. The model is fetched only after LoadHeroesData, which stands the team from these
        // records.
        var data = field.Data;
        data.heroes.RemoveAll(h => h.id == heroId);
        data.heroes.Add(new HeroData { id = heroId, level = 1, type = 0 });
        data.slotHeroInfos.RemoveAll(s => s.id == slot);
        data.slotHeroInfos.Add(new SlotHeroData { id = slot, heroId = heroId, originalHeroId = originalId });
        field.Roster.LoadHeroesData();
        return field.Model(heroId);
    }

    [Fact]
    public void An_automatic_cast_needs_the_full_cost_and_the_payment_comes_with_the_cast_event()
    {
        using var field = new HeroField();
        var summoner = (KnightSummoner)Enlist(field, 4, 1, 4);
        // The long regeneration interval keeps mana from trickling in, so the exact amounts below
        // come only from the test and the cast.
        field.PinCastle(1000, 100f, regen: 1f, interval: 50f);
        float cost = field.Gm.heroDatabase!.GetDataHero(4)!.skills[0].GetManaCost(1);
        // Leaves cost - 1 in the castle. The cooldown is already full, as checked below, so the
        // missing point of mana is all that stops the cast.
        field.Castle.OnReduceMp(100f - (cost - 1f));
        field.Gm.isAutoPlay = true;
        field.BeginBattle();
        Assert.True(summoner.isAutoSkill);
        Assert.Equal(cost, summoner.activeManaCost);
        Assert.True(summoner._currentActCds >= summoner.activeSkillCooldowns);
        field.Tick(5);
        Assert.False(summoner._isSkilling);

        field.Castle.OnIncreaseMp(1f);
        field.Tick();
        Assert.True(summoner._isSkilling);
        // The skill is running but still unpaid: the mana goes with the cast event, not with the
        // start.
        Assert.Equal(cost, field.Castle.GetMp());

        field.Advance(HeroAnimations.SummonCastTime + 0.05);
        Assert.Equal(0f, field.Castle.GetMp());
        // This is 0.05 s after the cast event, so a timer under 0.1 shows that the payment
        // restarted the regeneration wait.
        Assert.True(field.Castle._currenttime_MPregen < 0.1f);
        var knights = field.Roster.onLandHeroesList.OfType<KnightDefender>().Where(k => k.Name == "SummonedKnight").ToList();
        // For this skill the damage rate, cut to a whole number, is the number of knights.
        Assert.Equal((int)summoner.skillScaleDmgRate, knights.Count);
        var castle = field.Castle.Transform.Position;
        // Placed in a row 2.5 apart, 2 to 4 in front of the castle; they have walked a few frames since.
        Assert.Equal(castle.X + 2.5f, knights[0].Transform.Position.X, 0.25f);
        Assert.Equal(castle.X, knights[1].Transform.Position.X, 0.25f);
        Assert.All(knights, k => Assert.InRange(k.Transform.Position.Z - castle.Z, 1.75f, 4.25f));
        Assert.All(knights, k => Assert.Equal((int)(summoner.GetCurrentDamage() * 0.5f), k.Damage));

        // Together with the advance above this ends 0.05 s past the summon's end. _currentActCds
        // counts up towards activeSkillCooldowns, so a value near zero means the wait has begun
        // again.
        field.Advance(HeroAnimations.SummonEndTime - HeroAnimations.SummonCastTime);
        Assert.False(summoner._isSkilling);
        Assert.True(summoner._currentActCds < 0.2f);

        // Each knight's life-time bar runs out over the summoner's skill duration and the knight falls.
        Assert.All(knights, k => Assert.NotNull(k.lifeTimeBar));
        // The knights have already lived since the cast event, so another full duration takes each
        // of them past its end.
        field.Advance(summoner.skillDuration);
        Assert.All(knights, k => Assert.Equal(HumanBase.HumanStatus.DIED, k.CurrentStatus));
        Assert.DoesNotContain(field.Roster.onLandHeroesList, h => knights.Contains(h));

        // The field reset sends the summoner's knights back to their pool.
        field.Roster.ResetAllHero();
        Assert.All(knights, k => Assert.False(k.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_aimed_cast_holds_the_battle_until_the_marker_is_released_and_then_runs_at_the_chosen_speed()
    {
        using var field = new HeroField();
        var ranger = (Archer)Enlist(field, 1, 0, 0);
        field.PinCastle(1000, 100f, regen: 0f);
        field.BeginBattle(speed: 1.5f);
        var marker = field.Roster.skillDirection[0];
        float cost = ranger.activeManaCost;

        ranger.UsingSkillActive();
        Assert.Equal(0f, field.World.Time.TimeScale);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(ranger.skillRange, marker.Transform.LocalScale.X, 4);
        // Frames go on while the scale is 0, and the aim must not run out or cast by itself.
        field.Tick(10);
        Assert.Equal(0f, field.World.Time.TimeScale);
        Assert.True(ranger._isWaitSelectCast);

        var input = field.World.Input;
        var first = field.ScreenOf(new Vector3(-1f, 0f, 3f));
        input.QueuePointer(first, true);
        field.Tick();
        Assert.True(ranger._isMouseHold);
        // The marker follows the ground point under the pointer and floats 0.1 above it.
        AssertNear(new Vector3(-1f, 0.1f, 3f), marker.Transform.Position);

        var second = field.ScreenOf(new Vector3(2f, 0f, 5f));
        input.SetPointer(second, true);
        field.Tick();
        AssertNear(new Vector3(2f, 0.1f, 5f), marker.Transform.Position);
        Assert.Equal(0f, field.World.Time.TimeScale);
        // Aiming is free; dragging the marker about takes no mana.
        Assert.Equal(100f, field.Castle.GetMp());

        input.QueuePointer(second, false);
        field.Tick();
        Assert.Equal(1.5f, field.World.Time.TimeScale);
        Assert.False(marker.ActiveSelf);
        Assert.True(ranger._isSkilling);
        // The skill goes to where the marker was let go, not to where the pointer first came down.
        AssertNear(new Vector3(2f, 0.1f, 5f), ranger._posToCastSkill);

        // Advance counts real seconds. At speed 1.5 the animation gets to its cast event sooner,
        // hence the division.
        field.Advance((HeroAnimations.ArcherCastTime + 0.05) / 1.5);
        Assert.Equal(100f - cost, field.Castle.GetMp());
        Assert.Equal(10, ActiveArrows(PoolIndex.Projectile.HeroArrow));
    }

    /// <summary>
    /// Objects in the out list can be inactive, so only the active ones are counted.
    /// </summary>
    private static int ActiveArrows(int pool) =>
        PoolManager.instance!.projectilePool[pool].outPoolObjs.Count(o => o.ActiveSelf);

    /// <summary>
    /// The aim holds the battle still whatever happens meanwhile: a speed chosen on the button waits for the cast,
    /// a pause opened and closed leaves the marker waiting. Letting go of the marker casts and the battle runs at the
    /// speed the player chose last.
    /// </summary>
    [Theory]
    [InlineData("speed", 1f)]
    [InlineData("pause", 1.5f)]
    public void An_aim_keeps_the_battle_still_through_a_new_speed_or_a_pause_and_casts_at_the_chosen_speed(string meanwhile, float after)
    {
        using var field = new HeroField();
        var ranger = Enlist(field, 1, 0, 0);
        field.PinCastle(1000, 100f, regen: 0f);
        field.BeginBattle(speed: 1.5f);
        var marker = field.Roster.skillDirection[0];
        ranger.UsingSkillActive();
        field.Tick();

        // A speed chosen during the aim is only remembered: the scale stays 0 now and becomes 1
        // once the cast begins.
        if (meanwhile == "speed") field.Gm.SetTimeScale(1f);
        else
        {
            var pause = new object();
            // The pause holds the speed under a token of its own. Releasing that token must not
            // end the hold that belongs to the aim, so the scale is still 0 afterwards.
            field.Gm.Speed.Hold(pause);
            field.Tick(5);
            field.Gm.Speed.Release(pause);
        }
        field.Tick();
        Assert.True(marker.ActiveSelf);
        Assert.True(ranger._isWaitSelectCast);
        Assert.Equal(0f, field.World.Time.TimeScale);

        var input = field.World.Input;
        var point = field.ScreenOf(new Vector3(0f, 0f, 4f));
        input.QueuePointer(point, true);
        field.Tick();
        input.QueuePointer(point, false);
        field.Tick();
        Assert.True(ranger._isSkilling);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(after, field.World.Time.TimeScale);
    }

    [Fact]
    public void The_end_of_the_battle_gives_an_aim_up_and_the_home_runs_at_normal_speed()
    {
        using var field = new HeroField();
        var ranger = Enlist(field, 1, 0, 0);
        field.PinCastle(1000, 100f, regen: 0f);
        field.BeginBattle(speed: 1.5f);
        var marker = field.Roster.skillDirection[0];
        ranger.UsingSkillActive();
        field.Tick();

        field.Gm.EndBattleLose();
        Assert.Equal(1f, field.World.Time.TimeScale);
        // A hold left over from the aim would freeze the home and the next battle, so ending the
        // battle has to release it as well.
        Assert.False(field.Gm.Speed.IsHeld);

        field.BeginBattle(speed: 1.5f);
        Assert.False(ranger._isWaitSelectCast);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(1.5f, field.World.Time.TimeScale);
        // The abandoned aim never came to a cast event, so no mana was paid.
        Assert.Equal(100f, field.Castle.GetMp());

        // The skill is still ready: a new request aims again.
        ranger.UsingSkillActive();
        Assert.True(ranger._isWaitSelectCast);
        Assert.Equal(0f, field.World.Time.TimeScale);
    }

    [Fact]
    public void A_manual_request_short_of_mana_shows_the_notice_and_a_tap_casts_only_a_ready_skill()
    {
        using var field = new HeroField();
        var archer = field.Model(0);
        field.PinCastle(1000, 100f, regen: 0f);
        field.BeginBattle();
        float cost = archer.activeManaCost;
        // The pool the short-of-mana notice is taken from; one active object in it means one
        // notice on screen.
        var notices = PoolManager.instance!.objPool[8];

        field.Castle.OnReduceMp(100f - (cost - 1f));
        archer.UsingSkillActive();
        Assert.Single(notices.outPoolObjs, o => o.ActiveSelf);
        Assert.False(archer._isSkilling);
        // A refused request must not hold the battle the way an aim does.
        Assert.Equal(1f, field.World.Time.TimeScale);

        // Adds more than is missing; the castle stops at its maximum of 100, which the sum after
        // the cast relies on.
        field.Castle.OnIncreaseMp(100f);
        var input = field.World.Input;
        // Raised 0.9 above the archer's position so that the tap lands on the body and not at the
        // feet.
        var onArcher = field.ScreenOf(archer.Transform.Position + new Vector3(0f, 0.9f, 0f));
        input.QueueTap(onArcher);
        field.Tick();
        Assert.True(archer._isSkilling);
        field.Advance(HeroAnimations.MultiArrowLength + 0.05);
        Assert.False(archer._isSkilling);
        Assert.Equal(100f - cost, field.Castle.GetMp());

        // The skill has only just been used and is not ready, so this tap must do nothing; two
        // frames give it time to be handled.
        input.QueueTap(onArcher);
        field.Tick(2);
        Assert.False(archer._isSkilling);
    }

    /// <summary>
    /// Points that went to the screen and back are not exact, so 0.05 of distance is allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}

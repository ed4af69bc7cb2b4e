/*
 * Runs the class heroes in a HeroField, through which the tests reach the roster, the castle and
 * the battle flag. Most tests get the field from Lend, place enemies, call BeginBattle and then
 * either let time run with Advance or Tick, or call a hero's cast methods directly to check one
 * rule without waiting for a whole cast. Results are read from enemy health, castle health and
 * mana, the roster's damage meter, and the objects handed out by the pools. PoolManager.instance
 * is shared, so it is looked up once the field exists.
 */
using System.Numerics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

/// <summary>
/// The class heroes on the real main scene: each form lent into a slot of its kind fights an enemy, lands its
/// auto attack and casts its skill; the rules that set the classes apart get their own cases.
/// </summary>
public sealed class ClassHeroTests
{
    /// <summary>The field with <paramref name="form"/> alone in the first slot of its kind, the castle at a known size.</summary>
    private static HeroField Lend(int form, out Hero hero, int mana = 1000)
    {
        var field = new HeroField();
        var kind = HeroTemplates.FindForm(form)!.Slot;
        // The first slot of each kind: 4 for Near, 10 for Machine and 0 for the castle heroes.
        int slot = kind switch { HeroSlotKind.Near => 4, HeroSlotKind.Machine => 10, _ => 0 };
        field.Roster.LendTeam([(slot, form, form)]);
        // Without regeneration, mana falls by what is spent and never creeps back, so callers can
        // read a cast's cost straight from GetMp. The caller owns the returned field and disposes
        // it.
        field.PinCastle(5000, mana, regen: 0f);
        hero = field.Model(form);
        return field;
    }

    [Theory]
    // Castle heroes.
    [InlineData(31), InlineData(32), InlineData(33), InlineData(6), InlineData(24), InlineData(19), InlineData(20), InlineData(22),
     InlineData(21), InlineData(8), InlineData(9), InlineData(14), InlineData(17), InlineData(18)]
    // Heroes on the field.
    [InlineData(11), InlineData(10), InlineData(15), InlineData(16), InlineData(37), InlineData(38), InlineData(28), InlineData(29),
     InlineData(25), InlineData(12)]
    public void Each_class_lands_its_auto_attack_and_casts_its_skill_in_a_battle(int form)
    {
        using var field = Lend(form, out var hero);
        bool onField = hero.isOnLand;
        // A hero on the field gets its enemy almost within arm's reach, a castle hero one a little
        // way down the field. A million hit points keep the enemy alive however hard the form
        // hits, so the battle has a target until the last check.
        var enemy = field.AddEnemy(onField ? new Vector3(0f, 0f, -0.5f) : new Vector3(0.5f, 0f, 2f), health: 1_000_000, distanceToGoal: 1f);
        // Set before the battle begins, because isAutoSkill is expected to be on as soon as
        // BeginBattle returns.
        field.Gm.isAutoPlay = true;
        field.BeginBattle();
        Assert.True(hero.isAutoSkill);

        // Waits out one full cooldown, with eight seconds on top for the cast itself and for
        // missiles to land.
        field.Advance(hero.activeSkillCooldowns + 8);

        Assert.True(field.Roster.damageMeter.Of(form) > 0, "no damage counted for the form");
        Assert.True(enemy.curHealth < 1_000_000);
        // An upper bound rather than an exact figure, since the skill may have been cast more than
        // once in that time.
        Assert.True(field.Castle.GetMp() <= 1000 - hero.activeManaCost, "the skill was never paid for");
    }

    [Theory]
    [InlineData(31, 0f, true), InlineData(32, 0f, true), InlineData(33, 0f, true), InlineData(6, 0f, true), InlineData(24, 0f, true),
     InlineData(19, 0f, true), InlineData(22, 0f, true), InlineData(8, 0f, true)]
    // The necromancer lands on the marker and fires down the field; the ninja's kunai seek the nearest enemies anywhere.
    [InlineData(17, -2.5f, true), InlineData(21, 0f, false)]
    public void An_aimed_skill_lands_where_the_player_puts_the_marker(int form, float markerBehind, bool onlyThere)
    {
        using var field = Lend(form, out var hero);
        // With the auto attack off, lost health can come only from the skill, which is what makes
        // the check on the second enemy meaningful.
        hero.hasAutoAttack = false;
        var target = field.AddEnemy(new Vector3(2f, 0f, 3f), health: 1_000_000);
        // Nearly eight units from the target (6 across, 5 deep), outside the effect of the skills
        // marked onlyThere.
        var elsewhere = field.AddEnemy(new Vector3(-4f, 0f, 8f), health: 1_000_000);
        field.BeginBattle();
        Assert.Equal(Hero.SkillType.POSITION_ON_MAP, hero.curSkillType);
        // The marker has to be moved before Skill_Active, which casts at the place it shows. For
        // form 17 it stands 2.5 short of the enemy, at z 0.5 instead of 3.
        hero.skillDirection!.Transform.Position = target.Transform.Position + new Vector3(0f, 0f, markerBehind);
        hero.Skill_Active();
        field.Advance(5);

        Assert.True(field.Castle.GetMp() <= 1000 - hero.activeManaCost);
        Assert.True(target.curHealth < 1_000_000, "the enemy under the marker was not hit");
        if (onlyThere) Assert.Equal(1_000_000, elsewhere.curHealth);
        Assert.False(hero._isSkilling);
        // Matters most for the forms that leave their slot to cast: after five seconds they must
        // stand exactly where they began.
        Assert.Equal(hero.firstPos, hero.Transform.Position);
    }

    [Fact]
    public void The_crystal_machine_slows_its_new_target_once_hurts_it_on_its_pace_and_keeps_it_until_it_dies()
    {
        using var field = Lend(34, out var hero);
        var machine = (Game.Heroes.CrystalMachine)hero;
        var first = field.AddEnemy(machine.Transform.Position + new Vector3(0f, 0f, 3f), health: 100_000);
        first.MoveSpeed = 2f;
        field.BeginBattle();
        field.Tick();
        Assert.Same(first, machine._targetEnemy);
        // The beam halves the walking speed, from 2 to 1.
        Assert.Equal(1f, first.GetMoveSpeed(), 3);
        Assert.True(machine.beam!.SceneObject.ActiveSelf);

        // Hits come every half second, whatever the frame rate.
        int before = first.curHealth;
        field.Advance(5.0);
        // Damage per hit is constant, so dividing the lost health by it counts the hits: five
        // seconds at two a second make ten, with one either way for where the first falls.
        int hits = (before - first.curHealth) / machine.GetCurrentDamage();
        Assert.InRange(hits, 9, 11);
        // A slow applied again with each hit would have brought the speed to 0.5 or less by now.
        Assert.Equal(1f, first.GetMoveSpeed(), 3);

        // A nearer enemy does not steal the beam, and a target out of range keeps it; the beam's core and its glow
        // both run from the crystal to the target as it goes.
        var nearer = field.AddEnemy(machine.Transform.Position + new Vector3(0f, 0f, 1f), health: 50);
        first.Transform.Position += new Vector3(0f, 0f, 40f);
        // Longer than the half second between hits, so the machine had the chance to strike the
        // nearer enemy if it had switched.
        field.Advance(0.6);
        Assert.Same(first, machine._targetEnemy);
        foreach (var line in new[] { machine.beam, machine.beamGlow! })
        {
            Assert.True(line.SceneObject.ActiveInHierarchy);
            // Set in the machine's frame, before the target walked on in its own.
            Assert.True(Vector3.Distance(machine.firePoint!.Position, line.Points[0]) < 0.1f);
            Assert.True(Vector3.Distance(first.Transform.Position, line.Points[1]) < 0.2f);
        }
        Assert.True(machine.beamGlow!.StartWidth > machine.beam.StartWidth);
        Assert.Equal(50, nearer.curHealth);

        // Only a lost target is replaced.
        first.curHealth = 0;
        field.Advance(0.6);
        Assert.Same(nearer, machine._targetEnemy);
        Assert.True(nearer.curHealth < 50);

        // The first enemy's object set up again (as a pooled enemy is) is slowed anew when the beam comes back to it.
        nearer.curHealth = 0;
        first.Transform.Position = machine.Transform.Position + new Vector3(0f, 0f, 2f);
        first.curHealth = 100_000;
        // Takes the old slow off. If it stayed, the speed would already be 1 and the last check
        // could not tell whether the beam slowed the enemy anew.
        first.ResetMoveSpeed();
        field.Advance(0.1);
        Assert.Same(first, machine._targetEnemy);
        Assert.Equal(1f, first.GetMoveSpeed(), 3);
    }

    [Fact]
    public void A_machine_that_is_not_attacking_shows_its_beam_and_slows_but_never_hurts()
    {
        using var field = Lend(34, out var hero);
        var machine = (Game.Heroes.CrystalMachine)hero;
        var enemy = field.AddEnemy(machine.Transform.Position + new Vector3(0f, 0f, 3f), health: 1000);
        enemy.MoveSpeed = 2f;
        // Idle from before the first frame, so no hit can slip in ahead of the mode change.
        machine.CurrentActionMode = HumanBase.ActionMode.IDLE;
        field.BeginBattle();
        field.Advance(2);
        Assert.True(machine.beam!.SceneObject.ActiveSelf);
        Assert.Equal(1f, enemy.GetMoveSpeed(), 3);
        Assert.Equal(1000, enemy.curHealth);

        // The field reset takes the beam down; a pooled enemy set up again comes back at full speed.
        field.Gm.isPlaying = false;
        field.Roster.ResetAllHero();
        Assert.False(machine.beam.SceneObject.ActiveSelf);
        enemy.ResetMoveSpeed();
        Assert.Equal(2f, enemy.GetMoveSpeed(), 3);
    }

    /// <summary>
    /// The wish gives 20% of 1000, or 200 hit points. At 850 the castle lacks 150 and part of it
    /// would be wasted; at 800 it lacks exactly 200, which is enough; at 1000 it lacks nothing.
    /// </summary>
    [Theory]
    [InlineData(850, false)]
    [InlineData(800, true)]
    [InlineData(1000, false)]
    public void The_healer_waits_until_the_castle_lacks_what_her_wish_gives(int health, bool casts)
    {
        using var field = Lend(7, out var hero);
        var healer = (Arie)hero;
        field.PinCastle(1000, 500, regen: 0f);
        field.BeginBattle();
        healer.skillScaleDmgRate = 0.2f;
        field.Castle.ReceiveDamage(1000 - health);
        Assert.Equal(casts, healer.ShouldWish());

        healer.usingSkill = Hero.SkillName.WISH_HP_MP;
        // With the mana full the health-and-mana wish never comes by itself.
        Assert.False(healer.ShouldWish());
        // 200 mana are now missing, more than the 100 that 20% of 500 would restore, so the answer
        // depends on health alone again.
        field.Castle.OnReduceMp(200);
        Assert.Equal(casts, healer.ShouldWish());
    }

    [Fact]
    public void A_wish_heals_the_castle_by_its_share_never_above_the_maximum_and_counts_what_it_restored()
    {
        using var field = Lend(13, out var hero);
        var healer = (Arie)hero;
        field.PinCastle(1000, 500, regen: 0f);
        field.BeginBattle();
        healer.skillScaleDmgRate = 0.2f;
        field.Castle.ReceiveDamage(300);
        field.Castle.OnReduceMp(300);
        // Both shares are taken from the maximum: 700 + 200 hit points and 200 + 100 mana.
        healer.WishHpMP();
        field.Tick();
        Assert.Equal(900, field.Castle.GetCurHP());
        Assert.Equal(300, field.Castle.GetMp(), 0);
        // The restored mana is left out of the count, which would otherwise stand at 300.
        Assert.Equal(200, field.Roster.damageMeter.GivenBy(13));
        // Two more wishes offer 400 hit points to a castle that lacks 100.
        healer.WishHpMP();
        healer.WishHpMP();
        field.Tick();
        Assert.Equal(1000, field.Castle.GetCurHP());
        // Only the hundred hit points the castle still lacked count as given, not the wishes' full shares.
        Assert.Equal(300, field.Roster.damageMeter.GivenBy(13));
        Assert.Equal(0, field.Roster.damageMeter.Of(13));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void The_strongest_enemy_shot_picks_the_first_of_the_highest_and_either_grazes_it_or_leaves_it_at_one(float chance, bool deadly)
    {
        using var field = Lend(14, out var hero);
        var archer = (DarkElfArcher)hero;
        field.BeginBattle();
        field.AddEnemy(new Vector3(-2f, 0f, 3f), health: 300);
        var strongest = field.AddEnemy(new Vector3(0f, 0f, 3f), health: 500);
        // Equal in health to the one before it: on a tie the enemy added first is chosen.
        field.AddEnemy(new Vector3(2f, 0f, 3f), health: 500);
        Assert.Same(strongest, archer.Strongest());

        // For this skill the rate is used as a chance in percent: 0 rules the deadly shot out and
        // 100 makes it certain, so neither row depends on luck.
        archer.skillScaleDmgRate = chance;
        // A running cooldown, so that the zero below can be seen to come from the shot.
        archer._currentActCds = 5f;
        archer.RandomArrow();
        Assert.Same(strongest, archer._targetEnemy);
        Assert.Equal(0f, archer._currentActCds);
        var shot = ActiveMissiles(PoolIndex.Projectile.ChasingArrow).Single();
        Assert.False(shot.isChasingEnemy);
        // The deadly shot takes 500 - 1 = 499 and is marked as a critical; the other does a single
        // point of damage.
        Assert.Equal(deadly ? 499 : 1, shot.damage);
        Assert.Equal(deadly, shot.isCrit);
    }

    /// <summary>
    /// A pool's out list can hold objects that are switched off, so the active ones are picked out
    /// before counting.
    /// </summary>
    private static List<Projectile> ActiveMissiles(int pool) =>
        Game.Foundation.PoolManager.instance!.projectilePool[pool].outPoolObjs.Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<Projectile>()!).ToList();

    [Fact]
    public void The_dwarfs_passive_raises_only_his_maximum_health()
    {
        using var field = Lend(28, out var hero);
        field.BeginBattle();
        var def = field.Gm.heroDatabase!.GetDataHero(28)!;
        int baseHealth = def.CalculateHealth(1);
        // The bonus is a quarter of the level 1 health, cut to whole points before it is added.
        // The hero still enters battle with the plain figure, so he starts below his own maximum.
        Assert.Equal(baseHealth + (int)(baseHealth * 0.25f), hero.Health);
        Assert.Equal(baseHealth, hero.curHealth);
    }

    [Fact]
    public void The_moon_blades_strike_only_during_a_cast()
    {
        using var field = Lend(12, out var hero);
        var moon = (Chyakeuram)hero;
        field.BeginBattle();
        Assert.All(moon.weaponsCol, c => Assert.False(c!.Enabled));
        moon.Moon_1();
        Assert.All(moon.weaponsCol, c => Assert.True(c!.Enabled));
        moon.EndCast();
        Assert.All(moon.weaponsCol, c => Assert.False(c!.Enabled));
        moon.Moon_2();
        // An auto attack after Moon_2 has to leave the blades off even though EndCast was not
        // called in between.
        moon.AutoAttack();
        Assert.All(moon.weaponsCol, c => Assert.False(c!.Enabled));
    }

    [Fact]
    public void The_gladiators_raised_shield_destroys_the_missiles_that_reach_it_and_counts_their_damage_as_given()
    {
        using var field = Lend(25, out var hero);
        var gladiator = (Game.Heroes.Gladiator)hero;
        field.BeginBattle();
        gladiator.SpartaShield();
        Assert.True(gladiator.shield!.Enabled);
        // Lets a frame pass after the shield goes up, before its position is used to aim the
        // arrow.
        field.Tick();
        var shieldAt = gladiator.shield.Transform.Position;
        // Taken from the pool like a shot in battle, then steered by hand: 1.5 units in front of
        // the shield at speed 15 means contact after about 0.1 seconds, well inside the 0.4 that
        // follow. Gravity is off so that the flight stays level.
        var arrow = Game.Foundation.PoolManager.instance!.projectilePool[PoolIndex.Projectile.OrcArrow].GetObject()!;
        var p = arrow.GetComponent<Projectile>()!;
        p.damage = 50;
        arrow.Transform.Position = shieldAt + new Vector3(0f, 0f, 1.5f);
        arrow.SetActive(true);
        p.rig!.UseGravity = false;
        p.rig.Velocity = new Vector3(0f, 0f, -15f);
        int health = gladiator.curHealth;
        int castle = field.Castle.GetCurHP();
        field.Advance(0.4);
        Assert.False(arrow.ActiveSelf && p._curLifeTime > 0f);
        // Neither the gladiator nor the castle behind him may pay for the blocked arrow; its 50
        // damage appears only as given by form 25.
        Assert.Equal(health, gladiator.curHealth);
        Assert.Equal(castle, field.Castle.GetCurHP());
        Assert.Equal(50, field.Roster.damageMeter.GivenBy(25));

        gladiator.EndCast();
        Assert.False(gladiator.shield.Enabled);
    }

    [Fact]
    public void The_ninja_is_back_in_his_place_when_his_storm_is_cut_short()
    {
        using var field = Lend(21, out var hero);
        var ninja = (Game.Heroes.Ninja)hero;
        field.BeginBattle();
        var home = ninja.firstPos;
        ninja._posToCastSkill = new Vector3(1f, 0f, 3f);
        // Moves him to the cast point at once, with no frame in between, which is why his position
        // can be checked on the next line.
        ninja.Kunai_Storm();
        Assert.Equal(new Vector3(1f, 0f, 3f), ninja.Transform.Position);

        // The battle ends mid-cast and the field is put back.
        field.Gm.isPlaying = false;
        // EndCast has not run here, so the reset itself must bring him home and switch his effect
        // off.
        field.Roster.ResetAllHero();
        Assert.Equal(home, ninja.Transform.Position);
        Assert.False(ninja.skillFx!.ActiveSelf);

        // His own end of cast brings him back too.
        field.BeginBattle();
        ninja._posToCastSkill = new Vector3(-1f, 0f, 2f);
        ninja.Kunai_Storm();
        ninja.EndCast();
        Assert.Equal(home, ninja.Transform.Position);
    }

    [Fact]
    public void Kunai_fly_at_the_nearest_enemies_not_yet_struck_in_the_cast()
    {
        using var field = Lend(21, out var hero);
        var ninja = (Game.Heroes.Ninja)hero;
        field.BeginBattle();
        field.AddEnemy(new Vector3(0f, 0f, 3f), health: 1000);
        field.AddEnemy(new Vector3(0f, 0f, 5f), health: 1000);
        ninja.skillDuration = 3f;
        ninja._posToCastSkill = new Vector3(0f, 0f, 1f);
        // Starts the cast, which the throws below belong to; _listSeletedEn then remembers whom it
        // has struck.
        ninja.CastSkillByName();
        ninja.ThrowKunai();
        Assert.Equal(2, ninja._listSeletedEn.Count);
        Assert.Equal(2, ActiveMissiles(PoolIndex.Projectile.Kunai).Count);
        Assert.All(ActiveMissiles(PoolIndex.Projectile.Kunai), k => Assert.False(k.isDestroyOnHit));
        // Both enemies are already on the list, so a second throw finds nobody. No time passes
        // between the throws, so the first two kunai are still out to be counted.
        ninja.ThrowKunai();
        Assert.Equal(2, ActiveMissiles(PoolIndex.Projectile.Kunai).Count);
        ninja.EndCast();
    }

    [Fact]
    public void The_necromancer_leaps_onto_the_cast_point_and_comes_back_even_when_the_battle_ends_mid_leap()
    {
        using var field = Lend(17, out var hero);
        var necro = (Game.Heroes.Necromancer)hero;
        field.BeginBattle();
        var home = necro.firstPos;
        necro._posToCastSkill = new Vector3(2f, 0f, 3f);
        necro.OnLandOff();
        field.Advance(0.5);
        Assert.NotEqual(home, necro.Transform.Position);

        field.Gm.isPlaying = false;
        field.Roster.ResetAllHero();
        // Longer than the whole leap, which is over within 1.2 seconds in the second half of the
        // test: a movement still running after the reset would carry him off again and be caught
        // here.
        field.Advance(1.5);
        Assert.Equal(home, necro.Transform.Position);

        field.BeginBattle();
        // The cast point is still (2, 0, 3) from the first leap, hence the X of 2 below.
        necro.OnLandOff();
        field.Advance(1.2);
        Assert.Equal(2f, necro.Transform.Position.X, 2);
        necro.EndCast();
        Assert.Equal(home, necro.Transform.Position);
    }

    [Fact]
    public void A_triple_shadow_ball_fans_out_and_a_shadow_ball_never_rolls_a_critical()
    {
        using var field = Lend(18, out var hero);
        var necro = (Game.Heroes.Necromancer)hero;
        field.BeginBattle();
        // A certain critical for an ordinary shot, so the balls stay plain by rule and not by
        // luck.
        necro.CritRate = 1f;
        necro.TripleShadowBall();
        var balls = ActiveMissiles(PoolIndex.Projectile.ShadowBall);
        Assert.Equal(3, balls.Count);
        var dirs = balls.Select(b => Vector3.Normalize(b.rig!.Velocity)).OrderBy(d => d.X).ToList();
        // 0.371 is the sideways part of a heading 0.4 across for 1 forward once it has length one:
        // 0.4 / 1.077. Sorting by X puts the left ball first and the straight one in the middle.
        Assert.Equal(-0.371f, dirs[0].X, 2);
        Assert.Equal(0f, dirs[1].X, 3);
        Assert.Equal(0.371f, dirs[2].X, 2);
        Assert.All(balls, b => Assert.Equal((int)(necro.skillScaleDmgRate * necro.GetCurrentDamage()), b.damage));
        Assert.All(balls, b => Assert.False(b.isCrit));
    }

    [Theory]
    [InlineData(30), InlineData(60), InlineData(144)]
    public void The_gunners_spray_keeps_its_pace_at_any_frame_rate(int fps)
    {
        using var field = Lend(22, out var hero);
        var gunner = (GunWoman)hero;
        field.BeginBattle();
        // Set by hand because the test goes straight to CastSkillByName instead of through
        // Skill_Active.
        gunner._isSkilling = true;
        gunner._posToCastSkill = new Vector3(0f, 0f, 3f);
        gunner.skillRange = 4f;
        gunner.CastSkillByName();
        gunner.StartFireBigGun();
        int fired = 0;
        var pool = Game.Foundation.PoolManager.instance!.projectilePool[PoolIndex.Projectile.SkillBullet];
        // With this frame length the loop of fps ticks covers exactly one second at each rate.
        field.Game.Host.FrameSeconds = 1.0 / fps;
        for (int i = 0; i < fps; i++)
        {
            int out0 = pool.outPoolObjs.Count(o => o.ActiveSelf);
            field.Tick();
            // New bullets are seen as growth in the number of active ones; a frame in which more
            // vanish than appear counts as zero instead of lowering the total.
            fired += Math.Max(0, pool.outPoolObjs.Count(o => o.ActiveSelf) - out0);
        }
        gunner.EndFireBigGun();
        // One second of spray at one bullet every two 60 Hz frames, the first at the window's first frame.
        Assert.InRange(fired, 28, 32);
    }

    [Fact]
    public void The_fire_wall_is_one_object_moved_to_each_cast()
    {
        using var field = Lend(6, out var hero);
        var mage = (BasicMage_01)hero;
        field.BeginBattle();
        mage._posToCastSkill = new Vector3(1f, 0f, 2f);
        mage.FireWall();
        var wall = mage.skillObj!;
        Assert.True(wall.ActiveSelf);
        mage._posToCastSkill = new Vector3(-2f, 0f, 4f);
        mage.FireWall();
        // The first wall is still burning at this point, so the second cast has to move it rather
        // than take another from the pool.
        Assert.Same(wall, mage.skillObj);
        Assert.Equal(new Vector3(-2f, 0f, 4f), wall.Transform.Position);
    }

    [Theory]
    [InlineData(2), InlineData(3)]
    public void Every_fire_wall_goes_out_after_its_time_and_goes_back_to_its_pool_once(int casts)
    {
        using var field = Lend(6, out var hero);
        var mage = (BasicMage_01)hero;
        var pool = Game.Foundation.PoolManager.instance!.objPool[PoolIndex.Obj.FireWall];
        field.BeginBattle();
        // Shorter than the 1.2 seconds waited after each cast, so every wall has gone out before
        // the next cast.
        mage.skillDuration = 1f;
        for (int i = 0; i < casts; i++)
        {
            mage._posToCastSkill = new Vector3(i, 0f, 2f);
            mage.FireWall();
            var wall = mage.skillObj!;
            Assert.True(wall.ActiveInHierarchy, $"cast {i + 1} shows no wall");
            Assert.Equal(new Vector3(i, 0f, 2f), wall.Transform.Position);
            field.Advance(1.2);
            Assert.False(wall.ActiveSelf, $"the wall of cast {i + 1} still burns");
            Assert.DoesNotContain(wall, pool.outPoolObjs);
            // A wall handed back twice would be listed twice among the free instances, and two
            // later users could then get the same object.
            Assert.Single(pool.instances, wall);
        }
        Assert.False(field.Game.Log.Contains(Gravenhold.Engine.Logging.LogLevel.Warning, "twice"));
    }

    [Fact]
    public void A_wall_kept_from_an_earlier_battle_is_taken_from_its_pool_again()
    {
        using var field = Lend(6, out var hero);
        var mage = (BasicMage_01)hero;
        var pool = Game.Foundation.PoolManager.instance!.objPool[PoolIndex.Obj.FireWall];
        field.BeginBattle();
        // Long enough that the wall cannot have gone out by itself when the pools are reset.
        mage.skillDuration = 30f;
        mage.FireWall();
        // The field is put back after the battle: every handed-out object goes home, the burning wall too.
        Game.Foundation.PoolManager.instance!.ResetAllPoolObject();
        Assert.False(mage.skillObj!.ActiveSelf);
        // Another user takes a wall while the mage still holds his reference. Had he simply
        // switched his old one on again, he could share this object or burn a wall the pool counts
        // as free.
        var other = pool.GetObject()!;
        other.SetActive(true);
        mage.FireWall();
        Assert.NotSame(other, mage.skillObj);
        Assert.Contains(mage.skillObj!, pool.outPoolObjs);
        // One for the other user and one for the mage.
        Assert.Equal(2, pool.outPoolObjs.Count);
    }

    [Fact]
    public void Lightning_strikes_every_enemy_within_range_on_the_ground_plane_whatever_its_height()
    {
        using var field = Lend(31, out var hero);
        var mage = (BasicMage_01)hero;
        field.BeginBattle();
        var near = field.AddEnemy(new Vector3(3.9f, 0f, 0f), health: 10_000);
        // Over six units away in a straight line but only 1 on the ground plane, so it is inside
        // the range of 4; the two others stand just inside and just outside it, at 3.9 and 4.1.
        var high = field.AddEnemy(new Vector3(0f, 6f, 1f), onLand: false, health: 10_000);
        var far = field.AddEnemy(new Vector3(4.1f, 0f, 0f), health: 10_000);
        mage.skillRange = 4f;
        mage._posToCastSkill = Vector3.Zero;
        mage.LightingSkill_01(5);
        Assert.True(near.curHealth < 10_000);
        Assert.True(high.curHealth < 10_000);
        Assert.Equal(10_000, far.curHealth);
        Assert.Equal(near.curHealth, high.curHealth);
    }

    [Fact]
    public void The_lent_team_stands_in_its_slots_and_nothing_of_it_is_saved()
    {
        using var field = new HeroField();
        // Taken before anything is lent, to be compared with the store after the battle has begun.
        var savedHeroes = field.Game.Store.GetString(Game.Data.Constant.PLAYER_HEROES, "");
        var savedSlots = field.Game.Store.GetString(Game.Data.Constant.PLAYER_SLOTS_HERO, "");
        var slots = field.Gm.heroSlotParent!.Children.Select(c => c.SceneObject.GetComponent<Game.Data.HeroSlot>()!).ToList();
        var placed = LentTeam.Place(LentTeam.Parse("auto:31,auto:11,10:34,auto:19"), slots, 0, f => (int?)HeroTemplates.FindForm(f)?.Slot);
        // The entry with a fixed slot is placed first, then the auto entries in their written
        // order, each in the first free slot of its kind: 31 takes 0, 11 takes 4, and 19 takes 1
        // because 0 is gone.
        Assert.Equal([(10, 34), (0, 31), (4, 11), (1, 19)], placed);
        // Form 31 belongs in a castle slot and 4 is a Near slot, so the mismatch is refused
        // instead of being moved elsewhere.
        Assert.Throws<FormatException>(() => LentTeam.Place(LentTeam.Parse("4:31"), slots, 0, f => (int?)HeroTemplates.FindForm(f)?.Slot));
        // A slot must be a number or the word auto.
        Assert.Throws<FormatException>(() => LentTeam.Parse("x:3"));

        field.Roster.LendTeam(placed.Select(p => (p.slot, p.form, p.form)).ToList());
        field.BeginBattle();
        Assert.Equal(4, field.Roster._listEquipedHeroes.Count);
        Assert.Equal(field.Gm.heroSlotParent.GetChild(0).Position, field.Model(31).firstPos);
        Assert.Contains(field.Model(11), field.Roster.onLandHeroesList);
        Assert.Equal(savedHeroes, field.Game.Store.GetString(Game.Data.Constant.PLAYER_HEROES, ""));
        Assert.Equal(savedSlots, field.Game.Store.GetString(Game.Data.Constant.PLAYER_SLOTS_HERO, ""));
    }
}

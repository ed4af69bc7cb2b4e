/*
 * Checks what sets the undead apart: rising after a fall, wandering, the ghost's facing rule and
 * summoned arm, and the bone rider's beam. The helpers prepare a running field with spawning
 * stopped, a ghost that cannot move and a rider that is already burning, so a test only lets time
 * pass or strikes a blow. Outcomes are read from the enemy's own state, the castle's health, the
 * registry's live list and the manager's damage total. The last defeat scenario starts real
 * battles to see a half-risen enemy come back whole.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class UndeadTests
{
    private const int Skeleton = 20, Ghost = 22, Rider = 23;

    /// <summary>
    /// Besides isPlaying it stops the spawner, so the live list holds only what a test spawns or an
    /// enemy summons.
    /// </summary>
    private static BattleField Field()
    {
        var f = new BattleField();
        f.Gm.isPlaying = true;
        f.Spawner.isStopSpawn = true;
        return f;
    }

    /// <summary>
    /// Reads the saved counter of honor 1 from the store, zero when nothing has been saved.
    /// HonorManager.instance must exist, so a field has to be built first. Callers compare with an
    /// earlier reading.
    /// </summary>
    private static int Kills(BattleField f) =>
        f.Game.Store.GetInt(Constant.PLAYER_HONOR + HonorManager.instance!.GetHonor(1)!.id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_undead_rises_as_often_as_it_may_ignoring_blows_while_it_rises_and_its_kill_counts_once(int rises)
    {
        using var f = Field();
        var e = (UndeadEnemy)f.Spawn(Skeleton, new Vector3(0f, 0f, 8f));
        // respawnTime is the allowance and _curRespawnTime what is left of it, so both are set
        // before the first blow. With 0 the loop is skipped and the first blow kills.
        e.respawnTime = e._curRespawnTime = rises;
        int kills = Kills(f);
        long total = f.Gm.totalDamageTaken;
        for (int fall = 0; fall < rises; fall++)
        {
            e.ReceiveDamage(e.curHealth, false);
            // One frame lets the animator enter the state that is checked below.
            f.Tick();
            Assert.True(e._isRespawning);
            Assert.Equal(HumanBase.HumanStatus.SLEEP, e.CurrentStatus);
            Assert.Equal("Respawn", e.animator!.CurrentStateName);
            Assert.Contains(e, f.Registry.enemyList);
            // A rising enemy still holds up the end of the battle, although its health was taken
            // completely.
            Assert.False(f.Gm.CheckingEndBattle());

            int during = e.curHealth;
            long totalDuring = f.Gm.totalDamageTaken;
            // While it rises, a blow must change neither its health nor the damage total.
            e.ReceiveDamage(500, false);
            Assert.Equal(during, e.curHealth);
            Assert.Equal(totalDuring, f.Gm.totalDamageTaken);

            Assert.True(f.Until(() => !e._isRespawning, 3));
            Assert.Equal(e.Health, e.curHealth);
            Assert.Equal(HumanBase.HumanStatus.WAKE_UP, e.CurrentStatus);
            // A fall followed by a rise is not a kill; the counter moves only at the final death.
            Assert.Equal(kills, Kills(f));
        }
        e.ReceiveDamage(e.curHealth, false);
        Assert.Equal(HumanBase.HumanStatus.DIED, e.CurrentStatus);
        Assert.DoesNotContain(e, f.Registry.enemyList);
        Assert.Equal(kills + 1, Kills(f));
        // Each fall counts the full health once: with two rises that is 3 × Health, and the blows
        // of 500 struck during the rises add nothing.
        Assert.Equal(total + (rises + 1) * e.Health, f.Gm.totalDamageTaken);
        Assert.True(f.Gm.CheckingEndBattle());
    }

    [Fact]
    public void A_rise_whose_animation_never_ends_still_ends_and_an_enemy_off_the_field_is_not_waited_for()
    {
        using var f = Field();
        var e = (UndeadEnemy)f.Spawn(Skeleton, new Vector3(0f, 0f, 8f));
        // A stopped animator never reaches the end of the clip, so only the time guard can finish
        // the rise.
        e.animator!.Enabled = false;
        e.ReceiveDamage(e.curHealth, false);
        Assert.True(e._isRespawning);
        // Half a second of slack beyond the guard, after which the enemy must be up with full
        // health.
        Assert.True(f.Until(() => !e._isRespawning, UndeadEnemy.RiseGuardSeconds + 0.5));
        Assert.Equal(e.Health, e.curHealth);

        // Taken off the field without dying, it can no longer die: the battle ends without it.
        e.SceneObject.SetActive(false);
        Assert.True(f.Gm.CheckingEndBattle());
        Assert.Empty(f.Registry.enemyList);
    }

    /// <summary>
    /// A wanderer steps along its facing, turning slowly toward its wander point; any other enemy is walked straight
    /// to its goal by the movement job. Which it does follows its pattern at once, also when the pattern is changed
    /// on a live enemy (pattern -1: as its kind's template made it). Facing +X with its point far along +Z, only a
    /// wanderer gets anywhere along X.
    /// </summary>
    [Theory]
    [InlineData(Ghost, -1, true)]
    [InlineData(Skeleton, -1, false)]
    [InlineData(Skeleton, (int)HumanBase.MovePattern.RANDOM_MOVE, true)]
    [InlineData(Ghost, (int)HumanBase.MovePattern.NONE, false)]
    public void An_enemy_wanders_exactly_while_its_pattern_says_so(int id, int pattern, bool wanders)
    {
        using var f = Field();
        var e = f.Spawn(id, new Vector3(0f, 0f, 8f));
        // Lets the enemy live for a few frames first, so a new pattern meets one that is already
        // moving.
        f.Seconds(0.1);
        if (pattern >= 0) e.movePattern = (HumanBase.MovePattern)pattern;
        e.MoveSpeed = 2f;
        e.Transform.Rotation = MathX.LookRotation(Vector3.UnitX);
        var start = e.Transform.Position;
        e.targetPos = start + new Vector3(0f, 0f, 100f);
        f.Seconds(0.5);

        float alongX = e.Transform.Position.X - start.X;
        // At speed 2 for half a second a wanderer can cover about 1 unit; more than 0.5 along X
        // leaves room for its turning toward +Z. A walker goes straight along Z and stays within
        // 0.01.
        if (wanders) Assert.True(alongX > 0.5f, $"a wanderer went {alongX} along its facing");
        else Assert.True(MathF.Abs(alongX) < 0.01f, $"a walker went {alongX} sideways");
    }

    /// <summary>
    /// With no speed and a target on its own line of sight the ghost keeps the given yaw. Its
    /// attack timer starts at zero with an interval of 0.5 s.
    /// </summary>
    private static UndeadGhost StillGhost(BattleField f, float yaw)
    {
        var ghost = (UndeadGhost)f.Spawn(Ghost, new Vector3(0f, 0f, 8f));
        ghost.MoveSpeed = 0f;
        ghost.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        // A wander point far along its heading keeps it turned where it is.
        ghost.targetPos = ghost.Transform.Position + ghost.Transform.Forward * 100f;
        ghost.AttackSpeed = 0.5f;
        ghost.curAttackTime = 0f;
        return ghost;
    }

    /// <summary>
    /// The castle lies toward yaw 180. The cases pin the edges of the arc: 141 and 209 shoot while
    /// 140 and 210 do not, so it reaches further on one side of 180 than on the other.
    /// </summary>
    [Theory]
    [InlineData(180f, true)]
    [InlineData(141f, true)]
    [InlineData(209f, true)]
    [InlineData(140f, false)]
    [InlineData(210f, false)]
    [InlineData(90f, false)]
    [InlineData(0f, false)]
    public void A_ghost_shoots_only_while_it_faces_the_castle(float yaw, bool shoots)
    {
        using var f = Field();
        var ghost = StillGhost(f, yaw);
        f.Seconds(0.65);
        Assert.Equal(shoots, !ghost._isEndAttack);
        // A ghost that faces away does not lose its turn: the timer stays at or past the interval,
        // ready to fire.
        if (!shoots) Assert.True(ghost.curAttackTime >= ghost.AttackSpeed);

        // Turned back toward the castle, the waiting shot starts in the first frame.
        ghost.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        ghost.targetPos = ghost.Transform.Position + ghost.Transform.Forward * 100f;
        f.Tick(2);
        Assert.False(ghost._isEndAttack);
    }

    [Fact]
    public void A_ghost_calls_up_an_arm_in_front_of_the_castle_that_strikes_at_once_and_on_its_timer_without_walking()
    {
        using var f = Field();
        var ghost = StillGhost(f, 180f);
        ghost.Summon();
        var arm = Assert.IsType<UDArm>(f.Registry.enemyList[^1]);
        var c = f.Castle.Transform.Position;
        var at = arm.Transform.Position;
        // The arm rises 2 units before the castle, at an X that may lie up to 2.5 to either side.
        Assert.Equal(c.Z + 2f, at.Z, 3);
        Assert.InRange(at.X, c.X - 2.5f, c.X + 2.5f);
        Assert.Equal(700, arm.curHealth);
        Assert.True(arm.skipHero);
        Assert.Equal(HumanBase.ActionMode.ATTACKING, arm.CurrentActionMode);
        Assert.Equal(HumanBase.MovementStatus.STOP, arm.CurrentMovement);
        // Shortens the wait after the first swing, which has already begun with the summoning.
        arm.AttackSpeed = 1f;

        int hp = f.Castle.GetCurHP();
        f.Seconds(0.5);
        Assert.Equal(hp - 15, f.Castle.GetCurHP());
        // Its attack clip ends at 0.8 s, then it waits its interval of 1 s and strikes 0.45 s into the next swing.
        f.Seconds(1.5);
        // Two seconds have passed. The second strike is due at 0.8 + 1 + 0.45 = 2.25 s, so it is
        // still missing here and has landed by 2.4 s.
        Assert.Equal(hp - 15, f.Castle.GetCurHP());
        f.Seconds(0.4);
        Assert.Equal(hp - 30, f.Castle.GetCurHP());
        Assert.Equal(at, arm.Transform.Position);

        long total = f.Gm.totalDamageTaken;
        arm.ReceiveDamage(700, false);
        // Felling a summoned arm adds nothing to the damage total, unlike an enemy that came to
        // the field by itself.
        Assert.Equal(total, f.Gm.totalDamageTaken);
        Assert.DoesNotContain(arm, f.Registry.enemyList);
        // Longer than a full round of swing and wait, so an arm still striking after its death
        // would show in the castle's health.
        f.Seconds(3);
        Assert.Equal(hp - 30, f.Castle.GetCurHP());
    }

    /// <summary>
    /// Starts the attack and lights the beam by hand instead of waiting for the animation. The
    /// attack is marked as unfinished after AutoAttack, and the interval of 100 keeps a second one
    /// from following.
    /// </summary>
    private static UndeadMountedShaman Burning(BattleField f)
    {
        var rider = (UndeadMountedShaman)f.Spawn(Rider, new Vector3(0f, 0f, 8f));
        rider.Damage = 12;
        rider.AttackSpeed = 100f;
        rider.AutoAttack();
        rider._isEndAttack = false;
        rider.StartBeam();
        return rider;
    }

    [Fact]
    public void A_bone_rider_burns_the_castle_every_half_second_for_a_fifth_of_its_blow_until_its_attack_ends()
    {
        using var f = Field();
        var rider = Burning(f);
        int hp = f.Castle.GetCurHP();
        f.Seconds(1.1);
        // 12 × 0.2 = 2.4, two ticks so far.
        Assert.Equal(hp - 4, f.Castle.GetCurHP());
        Assert.True(rider._beamRay!.SceneObject.ActiveSelf);
        Assert.True(rider._beamImpactObj!.SceneObject.ActiveSelf);
        Assert.Equal(rider.firePoint!.Position, rider._beamRay.Points[0]);

        f.Seconds(2.2);
        // Six ticks have fallen in 3.3 s. Each takes the whole part of 2.4, so the castle has lost
        // 12 and not 14.
        Assert.Equal(hp - 12, f.Castle.GetCurHP());
        Assert.True(rider._isEndAttack);
        Assert.False(rider._beamRay.SceneObject.ActiveSelf);
        f.Seconds(1);
        Assert.Equal(hp - 12, f.Castle.GetCurHP());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_bone_rider_struck_down_while_it_burns_puts_its_beam_out_at_once(int risesLeft)
    {
        using var f = Field();
        var rider = Burning(f);
        // With 0 the blow kills the rider, with 1 it falls and rises again; the beam must go out
        // in both cases.
        rider._curRespawnTime = risesLeft;
        // Past the first half second, so the beam has already burned the castle once before its
        // health is noted.
        f.Seconds(0.6);
        int hp = f.Castle.GetCurHP();
        rider.ReceiveDamage(rider.curHealth, false);
        // Read with no frame in between, so the beam has to go out within ReceiveDamage itself.
        Assert.False(rider._beamRay!.SceneObject.ActiveSelf);
        Assert.False(rider._beamImpactObj!.SceneObject.ActiveSelf);
        Assert.False(rider._beamStartObj!.SceneObject.ActiveSelf);
        // Time for three more ticks, none of which may reach the castle.
        f.Seconds(1.5);
        Assert.Equal(hp, f.Castle.GetCurHP());
    }

    [Fact]
    public void An_undead_taken_back_at_a_defeat_while_it_rises_comes_out_of_its_pool_whole()
    {
        using var f = new BattleField();
        f.Gm.StartBattle();
        f.Spawner.isStopSpawn = true;
        f.Spawner.listWaveInfo.Clear();
        var e = (UndeadEnemy)f.Spawn(Skeleton, new Vector3(0f, 0f, 8f));
        // A second enemy is caught in the middle of its attack, to see that the defeat puts out
        // its beam as well.
        var rider = Burning(f);
        e.ReceiveDamage(e.curHealth, false);
        Assert.True(e._isRespawning);

        f.Castle.ReceiveDamage(f.Castle.GetCurHP());
        Assert.True(f.Until(() => !f.Registry.SceneObject.ActiveSelf, 5));
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.False(rider._beamRay!.SceneObject.ActiveSelf);

        f.Gm.StartBattle();
        f.Spawner.SpawnEnemy([Skeleton], 1);
        var again = (UndeadEnemy)f.Registry.enemyList.Single(x => ReferenceEquals(x, e));
        Assert.False(again._isRespawning);
        // The fall had used up a rise; out of the pool the allowance is full again.
        Assert.Equal(again.respawnTime, again._curRespawnTime);
        Assert.Equal(HumanBase.HumanStatus.WAKE_UP, again.CurrentStatus);
        Assert.Equal(again.Health, again.curHealth);
    }

    [Fact]
    public void The_undead_come_from_their_own_pools()
    {
        using var f = Field();
        Assert.IsType<UndeadMeleeEnemy>(f.Spawn(Skeleton, new Vector3(0f, 0f, 8f)));
        Assert.IsType<UndeadRangeEnemy>(f.Spawn(21, new Vector3(1f, 0f, 8f)));
        // The ghost is checked by its pool number in the spawner's list, which is indexed by the
        // same kind numbers that Spawn takes.
        Assert.Equal(PoolIndex.Enemy.Ghost, f.Spawner.listEnemy[Ghost].enemyPoolId);
    }
}

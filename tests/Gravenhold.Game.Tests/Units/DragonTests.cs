/*
 * Checks the dragon's attack rotation, the damage of its three attacks, its position limits and
 * what its death does to the rest of the battle. Field spawns it with fixed damage and health into
 * a running battle with spawning stopped. Tests then let the animator run by ticking, or play a
 * state or call an attack directly to reach one moment. Results are read from the castle, the
 * pools, the enemy registry, the stored kill count and the player's wave.
 */
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class DragonTests
{
    /// <summary>
    /// Positions in the spawner's listEnemy, not pool ids; the pool id is looked up from the entry.
    /// </summary>
    private const int Dragon = 26, Grunt = 0, Skeleton = 20;

    private static (BattleField f, DragonFire dragon) Field()
    {
        var f = new BattleField();
        f.Gm.isPlaying = true;
        f.Spawner.isStopSpawn = true;
        var d = (DragonFire)f.Spawn(Dragon, new Vector3(0f, 0f, 14f));
        d.Damage = 50;
        // With no critical hits every blow is an exact share of the damage of 50.
        d.CritRate = 0f;
        d.Health = d.curHealth = 6000;
        return (f, d);
    }

    /// <summary>
    /// Reads the kill count from the store, under a key made of the honor prefix and the id of
    /// honor 1. Callers compare a before and an after value, since the count need not start at
    /// zero.
    /// </summary>
    private static int Kills(BattleField f) =>
        f.Game.Store.GetInt(Constant.PLAYER_HONOR + HonorManager.instance!.GetHonor(1)!.id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>The states the dragon's animator goes through, each once per visit, over <paramref name="seconds"/>.</summary>
    private static List<string> Visits(BattleField f, DragonFire d, double seconds)
    {
        var seen = new List<string>();
        // Runs 60 ticks per second and records a name only when it differs from the last, so a
        // long state counts once and a later return to it counts again. A state that starts and
        // ends within one tick is missed.
        for (int i = 0; i < seconds * 60; i++)
        {
            f.Tick();
            var s = d.animator!.CurrentStateName ?? "";
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        return seen;
    }

    [Fact]
    public void The_dragon_flies_in_and_takes_breath_volley_and_rush_in_turn_each_after_an_idle()
    {
        var (f, d) = Field();
        using var _ = f;
        d.AttackSpeed = 0.3f;
        d.MoveSpeed = 12f;
        var visits = Visits(f, d, 20);
        string[] rotation = ["Run", "Idle", "Attack01", "Idle", "Attack02", "Idle", "Rush", "Strike", "Back", "Idle", "Attack01", "Idle"];
        // States before the first Run are skipped. Rush, Strike and Back form one attack with no
        // Idle between them, and the rotation then starts over at Attack01.
        Assert.Equal(rotation, visits.SkipWhile(s => s != "Run").Take(rotation.Length));
        Assert.True(Vector3.Distance(f.Castle.Transform.Position, d.Transform.Position) <= d._dist + 0.5f);
    }

    [Fact]
    public void Breath_burns_8_percent_of_the_blow_per_half_second_from_its_first_frame_and_the_volley_and_strike_carry_a_tenth_and_a_fifth()
    {
        var (f, d) = Field();
        using var _ = f;
        d.AttackSpeed = 100f;
        int hp = f.Castle.GetCurHP();
        d.animator!.Play("Attack01");
        f.Seconds(0.55);
        Assert.True(d.isAttacking_01);
        Assert.True(d.firePoint!.SceneObject.ActiveSelf);
        // One burn is 0.08 * 50 = 4. The half seconds count from the breath's first frame, so one
        // burn has landed by 0.55 s and three, 12 in all, by 1.55 s.
        Assert.Equal(hp - 4, f.Castle.GetCurHP());
        f.Seconds(1.0);
        Assert.Equal(hp - 12, f.Castle.GetCurHP());
        f.Seconds(1.0);
        Assert.False(d.isAttacking_01);
        int afterBreath = f.Castle.GetCurHP();

        // No tick runs between the volley and the strike, so the missile can't have hit yet and
        // the castle's loss is the strike's alone: 50 / 5 = 10. The missile carries 50 / 10 = 5.
        d.Attack02();
        var missile = Assert.Single(f.Pools.projectilePool[d.skillProjectileID].outPoolObjs);
        Assert.Equal(5, missile.GetComponent<Projectile>()!.damage);
        Assert.Equal(30f, missile.GetComponent<Projectile>()!.initialAngle);
        d.Attack03();
        Assert.Equal(afterBreath - 10, f.Castle.GetCurHP());
    }

    [Theory]
    [InlineData(-1.4f, false, false)]
    [InlineData(-1.5f, true, false)]
    [InlineData(4.9f, false, false)]
    [InlineData(5f, false, true)]
    public void The_rush_ends_a_short_way_from_the_wall_and_the_return_at_the_attack_line(float z, bool reachedWall, bool backOnLine)
    {
        var (f, d) = Field();
        using var _ = f;
        var body = d.bodyEn!;
        // Shifts the whole dragon so that its body, not its root, stands at the given z, because
        // the limits are tested on the body. Both limits are inclusive: -1.5 counts as the wall
        // and 5 as the line.
        d.Transform.Position += new Vector3(0f, 0f, z - body.Position.Z);
        Assert.Equal(reachedWall, d.IsReachAttack3Pos());
        Assert.Equal(backOnLine, d.IsBackToIdlePos());
        // Once play has stopped, all three position checks must answer false, even at a z that
        // passed a moment before.
        f.Gm.isPlaying = false;
        Assert.False(d.IsReachAttack3Pos() || d.IsBackToIdlePos() || d.IsReachIdlePos());
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("Attack01")]
    [InlineData("Rush")]
    [InlineData("Strike")]
    public void The_dragons_fall_stops_the_spawning_and_fells_the_others_once_whatever_it_was_doing(string state)
    {
        var (f, d) = Field();
        using var _ = f;
        d.AttackSpeed = 100f;
        var grunts = Enumerable.Range(0, 4).Select(i => f.Spawn(Grunt, new Vector3(i - 2f, 0f, 10f))).ToList();
        var undead = (UndeadEnemy)f.Spawn(Skeleton, new Vector3(2f, 0f, 10f));
        // Leaves the skeleton a respawn, so the dragon's fall knocks it down without finally
        // killing it.
        undead._curRespawnTime = 1;
        f.Spawner.isStopSpawn = false;
        d.animator!.Play(state);
        f.Tick();
        int kills = Kills(f);
        long total = f.Gm.totalDamageTaken;
        int healths = grunts.Sum(g => g.curHealth) + undead.curHealth;

        d.ReceiveDamage(d.curHealth, false);
        // The second hit lands on a dragon that is already dead. It must not fell the others
        // again.
        d.ReceiveDamage(100, false);
        Assert.True(f.Spawner.isStopSpawn);
        Assert.All(grunts, g => Assert.Equal(HumanBase.HumanStatus.DIED, g.CurrentStatus));
        Assert.True(undead._isRespawning);
        Assert.Same(undead, Assert.Single(f.Registry.enemyList));
        // The dragon and four grunts make 5 kills; the respawning skeleton isn't counted. The
        // damage total still includes its health, as well as the extra 100 dealt to the dead
        // dragon.
        Assert.Equal(kills + 5, Kills(f));
        Assert.Equal(total + 6000 + 100 + healths, f.Gm.totalDamageTaken);

        f.Tick(2);
        Assert.Equal("Die", d.animator.CurrentStateName);
        // The battle goes on while the skeleton is due to rise. Only its final death ends play and
        // moves the player to wave 2.
        Assert.True(f.Gm.isPlaying);
        Assert.True(f.Until(() => !undead._isRespawning, 5));
        undead.ReceiveDamage(undead.curHealth, false);
        Assert.True(f.Until(() => !f.Gm.isPlaying, 2));
        Assert.Equal(2, f.Player.Wave);
    }

    [Fact]
    public void A_dragon_out_of_its_pool_again_goes_on_with_its_rotation()
    {
        var (f, d) = Field();
        using var _ = f;
        // Switching the object off and on stands in for a trip through the pool. The place in the
        // rotation must survive it, while the fire point must come back switched off.
        d.attackNum = 3;
        d.SceneObject.SetActive(false);
        d.SceneObject.SetActive(true);
        Assert.Equal(3, d.attackNum);
        Assert.False(d.firePoint!.SceneObject.ActiveSelf);
        Assert.Equal(PoolIndex.Enemy.Dragon, f.Spawner.listEnemy[Dragon].enemyPoolId);
    }
}

using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Battle;

public sealed class EnemyManagerTests
{
    [Fact]
    public void The_nearest_enemy_queries_break_ties_as_their_callers_expect_and_ranges_include_or_exclude_the_edge()
    {
        using var f = new BattleField();
        var r = f.Registry;
        Assert.Null(r.FindClosestEnemy(Vector3.Zero, 5f));
        Assert.Null(r.GetEnemiesInRange(Vector3.Zero, 5f));

        // a and b stand at exactly the same distance from the origin, a listed first; c is on land 3 away; the
        // flyer d is farthest.
        var a = f.Spawn(0, new Vector3(2f, 0f, 0f));
        var b = f.Spawn(0, new Vector3(-2f, 0f, 0f));
        var c = f.Spawn(0, new Vector3(0f, 0f, 3f));
        var d = f.Spawn(5, new Vector3(0f, 0f, 6f));
        d.isOnLand = false;

        Assert.Same(a, r.FindClosestEnemy(Vector3.Zero, 0f));
        Assert.Same(a.Transform, r.FindClosestEnemyExcept(Vector3.Zero, [], 0f, 0));
        Assert.Same(b.Transform, r.FindClosestEnemyExcept(Vector3.Zero, [a.Transform], 0f, 0));
        Assert.Same(d.Transform, r.FindClosestEnemyExcept(Vector3.Zero, [], 0f, 2));

        // The squared-distance query lets the later of equals win; its range 0 means no limit at all.
        r.castle!.Position = new Vector3(0f, 0f, 50f);
        Assert.Same(b, r.FindClosestEnemy(Vector3.Zero, 2, 0f));
        Assert.Same(d, r.FindClosestEnemy(Vector3.Zero, 1, 0f));
        Assert.Same(b, r.FindClosestEnemy(Vector3.Zero, 0, 0f));

        // A dead enemy is never the nearest living one.
        a.curHealth = 0;
        Assert.Same(b, r.FindClosestEnemy(Vector3.Zero, 10f));

        // The straight-line area query leaves out an enemy exactly at the range; the ground-plane query keeps it.
        var inRange = r.GetEnemiesInRange(Vector3.Zero, 3f)!;
        Assert.Equal([a, b], inRange);
        Assert.Contains(c, r.GetEnemiesByXZ(new Vector3(0f, 5f, 0f), 3f)!);

        // Distances to the castle come from the last physics step; 0 for path followers and wanderers.
        a.distanceToTargetPos = 4f;
        b.distanceToTargetPos = 4.01f;
        c.distanceToTargetPos = 1f;
        d.distanceToTargetPos = 2f;
        Assert.Equal([a, c], r.GetEnemiesInRangeFromCastle(4f, 0)!);
        Assert.Equal([d], r.GetEnemiesInRangeFromCastle(4f, 1)!);
        Assert.Equal([a, c, d], r.GetEnemiesInRangeFromCastle(4f, -1)!);
    }

    /// <summary>A one-enemy movement step with no hero: where the enemy ends and what it reports.</summary>
    private static EnemyManager.MoveJob Step(Vector3 pos, Vector3 goal, float range, float speed, int status,
        Vector3 force, float forceTime, int mode = 0, int pattern = 0)
    {
        var job = new EnemyManager.MoveJob();
        job.Prepare(1, 0);
        // The enemy's values sit in slot 2 of its crowd's arrays.
        job.slots[0] = 2;
        job.enemiesPos[0] = pos;
        job.targetPosArr = [default, default, goal];
        job.enemyAttackRange = [0f, 0f, range];
        job.moveSpeedArray = [0f, 0f, speed];
        job.movementStatus = [0, 0, status];
        job.forceDirection = [default, default, force];
        job.forceTimeBefore = [0f, 0f, forceTime];
        job.movePattern = [0, 0, pattern];
        job.detectHeroRanges = [0f, 0f, 0f];
        job.isOnLandEnemy = [false, false, true];
        job.gameMode = mode;
        job.deltaTime = 0.02f;
        job.Execute(0);
        return job;
    }

    [Theory]
    // A push slides the enemy by its direction times the time left after this step, clamped into the field.
    [InlineData(0f, 5f, 0f, 1f, 0.5f, 0, 0f, 5.48f)]
    [InlineData(3.9f, 0f, 10f, 0f, 1f, 0, 4f, 0f)]
    [InlineData(0f, 8f, 0f, 10f, 1f, 0, 0f, 9f)]
    [InlineData(0f, 8f, 0f, 10f, 1f, 1, 0f, 5.2f)]
    [InlineData(0f, -3f, 0f, -10f, 1f, 0, 0f, -4f)]
    // However far up the lane it stood, a pushed enemy lands inside the clamp.
    [InlineData(0f, 14f, 0f, 1f, 1f, 0, 0f, 9f)]
    public void AKnockBackIsClampedIntoTheField(float x, float z, float fx, float fz, float time, int mode, float ex, float ez)
    {
        var job = Step(new Vector3(x, 0.3f, z), new Vector3(0f, 0f, -5f), 1f, 2f, 1, new Vector3(fx, 0f, fz), time, mode);
        Assert.Equal(EnemyManager.MoveJob.Pushed, job.moved[0]);
        Assert.Equal(time - 0.02f, job.forceTime[0], 5);
        Assert.Equal(ex, job.newPos[0].X, 3);
        Assert.Equal(0.3f, job.newPos[0].Y, 5);
        Assert.Equal(ez, job.newPos[0].Z, 3);
    }

    [Fact]
    public void The_job_walks_toward_the_goal_until_it_is_in_reach_and_leaves_wanderers_alone()
    {
        var walking = Step(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 0f), 1f, 2f, 1, Vector3.Zero, 0f);
        Assert.Equal(10f, walking.distance[0], 4);
        Assert.Equal(9.96f, walking.newPos[0].Z, 4);
        Assert.Equal(0, walking.hasCastleInRange[0]);

        var arrived = Step(new Vector3(0f, 0f, 1f), Vector3.Zero, 1f, 2f, 1, Vector3.Zero, 0f);
        Assert.Equal(1, arrived.hasCastleInRange[0]);
        Assert.Equal(EnemyManager.MoveJob.Still, arrived.moved[0]);

        var stopped = Step(new Vector3(0f, 0f, 10f), Vector3.Zero, 1f, 2f, 0, Vector3.Zero, 0f);
        Assert.Equal(EnemyManager.MoveJob.Still, stopped.moved[0]);

        var wanderer = Step(new Vector3(0f, 0f, 10f), Vector3.Zero, 1f, 2f, 1, Vector3.Zero, 0f, pattern: 2);
        Assert.Equal(0f, wanderer.distance[0]);
        Assert.Equal(EnemyManager.MoveJob.Still, wanderer.moved[0]);
    }

    [Fact]
    public void Heroes_are_looked_for_only_near_the_goal_on_the_enemys_own_layer_and_a_dead_nearest_hero_is_no_hero()
    {
        using var f = new BattleField();
        var heroes = new List<HumanBase>();
        f.Registry.heroesOnField = () => heroes;
        f.Gm.isPlaying = true;
        var near = new SceneObject("NearHero");
        var nearHero = near.AddComponent<HumanBase>();
        f.Game.Scene.Add(near);
        var far = new SceneObject("FarHero");
        var farHero = far.AddComponent<HumanBase>();
        f.Game.Scene.Add(far);
        nearHero.curHealth = farHero.curHealth = 10;

        var e = f.Spawn(0, new Vector3(0f, 0f, 10f));
        e.targetPos = new Vector3(0f, 0f, -4f);
        e.attackRange = 1.5f;
        e.detectHeroRange = 2f;
        heroes.Add(farHero);
        heroes.Add(nearHero);

        // 14 from its goal the enemy meets a hero 1 away; at 16 it walks past one standing in its way.
        near.Transform.Position = new Vector3(1f, 0f, 10f);
        far.Transform.Position = new Vector3(1.2f, 0f, 10f);
        f.Registry.MoveJobForAllEnemy();
        Assert.True(e._foundHeroInRange);
        Assert.Same(near.Transform, e.subTarget);
        Assert.Equal(HumanBase.ActionMode.ATTACKING, e.CurrentActionMode);

        e.WalkToCastle();
        e.Transform.Position = new Vector3(0f, 0f, 12.5f);
        near.Transform.Position = new Vector3(1f, 0f, 12.5f);
        f.Registry.MoveJobForAllEnemy();
        Assert.False(e._foundHeroInRange);

        // The nearest hero of its layer is dead: the enemy is told there is none, though a living one is in reach.
        e.Transform.Position = new Vector3(0f, 0f, 10f);
        near.Transform.Position = new Vector3(1f, 0f, 10f);
        nearHero.curHealth = 0;
        f.Registry.MoveJobForAllEnemy();
        Assert.False(e._foundHeroInRange);
        Assert.Null(e.subTarget);

        // A flyer ignores heroes on land.
        nearHero.curHealth = 10;
        e.isOnLand = false;
        f.Registry.MoveJobForAllEnemy();
        Assert.False(e._foundHeroInRange);
    }
}

using System.Numerics;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class EnemyCrowdTests
{
    /// <summary>Every entry's slot is held by that entry's enemy, and its transform is the enemy's.</summary>
    private static void AssertAligned(EnemyList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Same(list[i], list.Crowd.HolderOf(list.Slots[i]));
            Assert.Same(list[i].Transform, list.Transforms[i]);
            Assert.Equal(list[i].CrowdSlot, list.Slots[i]);
        }
    }

    [Fact]
    public void The_live_list_keeps_each_entrys_slot_and_transform_beside_it_and_behaves_as_a_list_of_enemies()
    {
        using var f = new BattleField();
        var list = f.Registry.enemyList;
        var a = f.Spawn(0, new Vector3(0f, 0f, 5f));
        var b = f.Spawn(0, new Vector3(1f, 0f, 5f));
        var c = f.Spawn(0, new Vector3(2f, 0f, 5f));
        Assert.Same(list.Crowd, a.Crowd);
        Assert.Equal(3, new[] { a.CrowdSlot, b.CrowdSlot, c.CrowdSlot }.Distinct().Count());

        // Duplicates are kept and removal takes the first by reference, as a list does.
        list.Add(a);
        Assert.Equal(new[] { a, b, c, a }, list);
        Assert.True(list.Remove(a));
        Assert.Equal(new[] { b, c, a }, list);
        AssertAligned(list);
        list.Insert(1, a);
        list.RemoveAt(0);
        list[2] = b;
        Assert.Equal(new[] { a, c, b }, list);
        Assert.Equal(1, list.IndexOf(c));
        AssertAligned(list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);

        // Changing the list while a foreach walks it throws, as a list's enumerator does.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var e in list) list.Remove(e);
        });

        // An enemy keeps its slot off the list and back on it, for all its lives.
        int slot = c.CrowdSlot;
        list.Clear();
        Assert.Empty(list);
        list.Add(c);
        Assert.Equal(slot, c.CrowdSlot);
        AssertAligned(list);
    }

    [Fact]
    public void A_destroyed_enemy_gives_its_slot_back_once_no_entry_names_it_and_keeps_its_values()
    {
        using var f = new BattleField();
        var list = f.Registry.enemyList;
        var crowd = list.Crowd;
        var e = f.Spawn(0, new Vector3(0f, 0f, 5f));
        int slot = e.CrowdSlot;
        e.forceTime = 1.5f;
        e.targetPos = new Vector3(1f, 2f, 3f);

        // Still listed: the step keeps reading its slot.
        f.Game.World.DestroyImmediate(e.SceneObject);
        Assert.Same(e, crowd.HolderOf(slot));
        f.Registry.MoveJobForAllEnemy();

        // Off the list: it moves into a crowd of its own with its values, and its slot is free.
        float left = e.forceTime;
        Assert.Equal(0, f.Registry.DropEnemiesThatCannotDie());
        Assert.NotSame(crowd, e.Crowd);
        Assert.Null(crowd.HolderOf(slot));
        Assert.Equal(left, e.forceTime);
        Assert.Equal(new Vector3(1f, 2f, 3f), e.targetPos);

        // The next newcomer takes the slot with every value cleared.
        var template = f.Pools.enemyPool[0].instances.First(o => !o.IsDestroyed);
        var copy = f.Game.World.Instantiate(template).GetComponent<Enemy>()!;
        Assert.Same(crowd, copy.Crowd);
        Assert.Equal(slot, copy.CrowdSlot);
        Assert.Equal(0f, copy.forceTime);
        Assert.Equal(Vector3.Zero, copy.targetPos);
        Assert.Null(copy.subTarget);
    }

    [Fact]
    public void The_crowd_holds_what_the_step_reads_of_a_clone_and_follows_every_write_of_it()
    {
        using var f = new BattleField();
        var template = f.Pools.enemyPool[0].instances.First(o => !o.IsDestroyed).GetComponent<Enemy>()!;
        template.attackRange = 3f;
        template.isOnLand = false;
        template.MoveSpeed = 2f;
        template._bonusSpeedbyPercent = 0.5f;
        template.movePattern = HumanBase.MovePattern.AUTO_BY_PATH;
        template.CurrentMovement = HumanBase.MovementStatus.RUN;

        // The clone's fields are copied around their setters; the crowd still sees them.
        var e = f.Game.World.Instantiate(template.SceneObject).GetComponent<Enemy>()!;
        var crowd = e.Crowd;
        int s = e.CrowdSlot;
        Assert.Same(f.Registry.enemyList.Crowd, crowd);
        Assert.Equal(3f, crowd.attackRange[s]);
        Assert.False(crowd.isOnLand[s]);
        Assert.Equal(3f, crowd.moveSpeed[s]);
        Assert.Equal((int)HumanBase.MovePattern.AUTO_BY_PATH, crowd.movePattern[s]);
        Assert.Equal((int)HumanBase.MovementStatus.RUN, crowd.movement[s]);

        // A copy made outside the scene holds them in its own crowd.
        var detached = Engine.Core.World.CloneDetached(template.SceneObject).GetComponent<Enemy>()!;
        Assert.NotSame(crowd, detached.Crowd);
        Assert.Equal(3f, detached.Crowd.attackRange[detached.CrowdSlot]);
        Assert.Equal(3f, detached.Crowd.moveSpeed[detached.CrowdSlot]);

        // Each change of what makes the speed reaches the crowd as the speed the enemy reports.
        e.Stun();
        Assert.Equal(0f, crowd.moveSpeed[s]);
        e.RemoveStun();
        e.SetMoveSpeedBonus(1f);
        Assert.Equal(e.GetMoveSpeed(), crowd.moveSpeed[s]);
        e.ResetMoveSpeed();
        Assert.Equal(2f, crowd.moveSpeed[s]);
        e.Init(10, 1f, 1, 0f, 1f, 4f, 1.25f, true, false, [], 0f);
        Assert.Equal(1.25f, crowd.attackRange[s]);
        Assert.True(crowd.isOnLand[s]);
        Assert.Equal(4f, crowd.moveSpeed[s]);
    }

    [Fact]
    public void Enemies_standing_or_walking_hear_only_the_reports_that_change_what_they_do()
    {
        using var f = new BattleField();
        f.Gm.isPlaying = true;
        var e = f.Spawn(0, new Vector3(0f, 0f, 1f));
        e.targetPos = Vector3.Zero;
        e.attackRange = 1.5f;
        e.detectHeroRange = 0f;

        // The castle comes in reach: the enemy stops and attacks; while it stays in reach the attack goes on
        // (its timer is not restarted at each step).
        f.Registry.MoveJobForAllEnemy();
        Assert.True(e._foundCastleInRange);
        Assert.Equal(HumanBase.ActionMode.ATTACKING, e.CurrentActionMode);
        e.curAttackTime = 0.4f;
        f.Registry.MoveJobForAllEnemy();
        Assert.Equal(0.4f, e.curAttackTime);
        Assert.Equal(HumanBase.MovementStatus.STOP, e.CurrentMovement);

        // Knocked back out of reach once its swing is over, it stands while the push lasts, then walks to the castle
        // again.
        e.EndAutoAttack();
        e.Transform.Position = new Vector3(0f, 0f, 6f);
        e.outSideForce = Vector3.UnitZ;
        e.forceTime = 0.03f;
        f.Registry.MoveJobForAllEnemy();
        Assert.False(e._foundCastleInRange);
        Assert.Equal(HumanBase.MovementStatus.STOP, e.CurrentMovement);
        f.Registry.MoveJobForAllEnemy();
        Assert.True(e.forceTime <= 0f);
        Assert.Equal(HumanBase.MovementStatus.WALK, e.CurrentMovement);
        Assert.Equal(HumanBase.ActionMode.IDLE, e.CurrentActionMode);
    }
}

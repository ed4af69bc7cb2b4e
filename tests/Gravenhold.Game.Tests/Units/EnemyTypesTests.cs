/*
 * Runs scenarios on a BattleField and checks the rules of particular enemy kinds: blow targets,
 * shaman skills, the enemy castle, flyers, hatched spiders and reuse from a pool. The tests spawn
 * enemies by kind number, write damage, health or reach flags by hand so the outcome can be
 * computed, then call the action directly or let simulated time pass. Those that only need a
 * running field take it from the shared helper, while the creeping castle and the defeat go
 * through StartBattle. Each test owns and disposes its field, so no battle state is carried on
 * purpose from one test to the next.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class EnemyTypesTests
{
    /// <summary>
    /// Kind numbers as Spawn takes them. Wave data uses the same numbering: the wave text below
    /// lists monster 8 and a CastleEnemy appears.
    /// </summary>
    private const int Grunt = 0, Shaman = 4, Bat = 5, EnemyCastle = 8;

    /// <summary>
    /// Sets isPlaying directly instead of calling StartBattle, so a test begins with the enemies it
    /// spawns itself. The caller must dispose the field.
    /// </summary>
    private static BattleField Field()
    {
        var f = new BattleField();
        f.Gm.isPlaying = true;
        return f;
    }

    /// <summary>
    /// Builds a plain HumanBase that stands in for a hero. Health is set in the callback given to
    /// Add, and the tests rely on curHealth being 100 as well once the object is in the scene.
    /// </summary>
    private static HumanBase Hero(BattleField f, Vector3 at)
    {
        var obj = new SceneObject("Hero");
        obj.Transform.Position = at;
        var hero = obj.Add<HumanBase>(h => h.Health = 100);
        f.Game.Scene.Add(obj);
        return hero;
    }

    [Fact]
    public void A_melee_blow_goes_to_the_castle_when_both_the_castle_and_a_hero_are_in_reach()
    {
        using var f = Field();
        var hero = Hero(f, new Vector3(0f, 0f, -2f));
        var e = f.Spawn(Grunt, new Vector3(0f, 0f, -3.5f));
        // Without critical hits a blow takes exactly Damage, so the health left can be computed.
        e.CritRate = 0f;
        int castle = f.Castle.GetCurHP();
        // No frame runs in this test, so the reach flag and the target stay as written here until
        // AutoAttack reads them.
        e._foundCastleInRange = true;
        e.subTarget = hero.Transform;
        e.AutoAttack();
        Assert.Equal(castle - e.Damage, f.Castle.GetCurHP());
        Assert.Equal(100, hero.curHealth);

        // The hero was the subTarget during the first blow too; clearing the castle flag alone
        // sends the second one to him.
        e._foundCastleInRange = false;
        e.AutoAttack();
        Assert.Equal(100 - e.Damage, hero.curHealth);
    }

    [Fact]
    public void A_shaman_shoots_three_missiles_of_half_its_blow_and_its_spell_summons_only_when_few_are_left()
    {
        using var f = Field();
        var shaman = (OrcShaman)f.Spawn(Shaman, new Vector3(0f, 0f, 5f));
        shaman.Damage = 7;
        shaman.CritRate = 0f;
        shaman._foundCastleInRange = true;
        shaman.mainTarget = f.Castle.Transform;
        shaman.Fire();
        var missiles = f.Pools.projectilePool[PoolIndex.Projectile.Orb].outPoolObjs;
        Assert.Equal(3, missiles.Count);
        // Half of 7 is 3.5, and the missile carries the whole part, 3.
        Assert.All(missiles, m => Assert.Equal(3, m.GetComponent<Projectile>()!.damage));

        // Four grunts and the shaman make five enemies, too many for the spell to summon. Only the
        // first grunt is wounded, at 10 of 60.
        var others = Enumerable.Range(0, 4).Select(i => f.Spawn(Grunt, new Vector3(i, 0f, 10f))).ToList();
        others[0].curHealth = 10;
        shaman.skillScaleRate = 0.5f;
        shaman.CastSkill();
        // Half of the wounded one's health, as a percentage of what it misses: 30 % of 50.
        Assert.Equal(10 + (int)(50 * 0.3f), others[0].curHealth);
        // An unhurt grunt is not raised above its 60, and the count of five shows that this cast
        // healed without summoning.
        Assert.Equal(60, others[1].curHealth);
        Assert.Equal(5, f.Registry.enemyList.Count);

        // The blow fells the wounded grunt and leaves four enemies, few enough for the next cast
        // to add two to four.
        others[0].ReceiveDamage(1000, false);
        shaman.CastSkill();
        Assert.InRange(f.Registry.enemyList.Count, 4 + 2, 4 + 4);
        // Newcomers are appended, so skipping the four survivors leaves just the summoned ones;
        // the shaman must not be listed a second time among them.
        Assert.All(f.Registry.enemyList.Skip(4), e => Assert.NotSame(shaman, e));
    }

    [Fact]
    public void The_enemy_castles_fall_stops_the_spawning_and_fells_every_other_enemy()
    {
        using var f = Field();
        var castle = f.Spawn(EnemyCastle, new Vector3(0f, 0f, 7.5f));
        var others = Enumerable.Range(0, 5).Select(i => f.Spawn(Grunt, new Vector3(i, 0f, 10f))).ToList();
        // Read before the blow, because the grunts that fall with the castle are counted in the
        // same total.
        long total = f.Gm.totalDamageTaken;
        castle.ReceiveDamage(castle.curHealth, false);
        Assert.True(f.Spawner.isStopSpawn);
        Assert.Empty(f.Registry.enemyList);
        Assert.All(others, e => Assert.Equal(HumanBase.HumanStatus.DIED, e.CurrentStatus));
        // The felled grunts count with their full health: the castle's Health plus 5 × 60 = 300.
        Assert.Equal(total + castle.Health + 5 * 60, f.Gm.totalDamageTaken);
    }

    /// <summary>
    /// The enemy castle creeps up the field through the heroes, up to where the wall's defenders reach it; the knight
    /// fighting at its gate stays before its front face the whole time, where the camera sees him, instead of inside
    /// its walls.
    /// </summary>
    [Fact]
    public void The_creeping_enemy_castle_keeps_the_knight_at_its_gate_before_its_walls()
    {
        using var f = new BattleField(wave: 20);
        var roster = Gravenhold.Game.Heroes.HeroesManager.instance!;
        roster.LendTeam([(0, 0, 0), (4, 2, 2)]);
        // Must be in place before StartBattle. It gives the same text for whatever level is asked:
        // the castle comes at once in the middle lane, while the grunts of the other two wait for
        // a delay of 30.
        f.Spawner.levelTexts = _ => """
            {"waves":[{"Lane_1":[{"Monsters":[0],"StartDelay":30}],"Lane_2":[{"Monsters":[8],"StartDelay":0}],
                       "Lane_3":[{"Monsters":[0],"StartDelay":30}],"duration":60,"rewarded":[[0,40]]}]}
            """;
        f.Gm.StartBattle();
        Assert.True(f.Until(() => f.Registry.enemyList.Any(e => e is CastleEnemy), 5));
        var castle = f.Registry.enemyList.OfType<CastleEnemy>().Single();
        // Enough health that the defenders cannot bring the castle down while the knight is being
        // watched.
        castle.Health = castle.curHealth = 1_000_000;
        var knight = roster.GetModel(2)!;
        float start = castle.Transform.Position.Z;
        // Looks once a second, so a knight who slips inside and comes out again before the end can
        // still be caught.
        for (int s = 0; s < 20; s++)
        {
            f.Seconds(1);
            // The castle model reaches 1.45 before its middle.
            float face = castle.Transform.Position.Z - 1.45f;
            // The castle advances toward lower Z, so its front is the low side: with its middle at
            // 5 the face is at 3.55, and the knight must stand below that.
            Assert.True(knight.Transform.Position.Z < face, $"at {s + 1} s the knight at {knight.Transform.Position} is inside the castle, its face at {face}");
        }
        Assert.True(knight.curHealth > 0);
        // Without this the test would also pass for a castle that never moved up to the knight.
        Assert.True(castle.Transform.Position.Z < start - 4f, $"the castle stopped at {castle.Transform.Position}");
    }

    [Fact]
    public void A_flyer_killed_in_the_air_glides_to_the_ground_and_pays_when_its_body_goes()
    {
        using var f = Field();
        var bat = f.Spawn(Bat, new Vector3(0f, 2f, 5f));
        // Replaces the kind's own reward with 7 gold, so the payment can be told exactly.
        bat.rewardeds = [new Int2(0, 7)];
        long gold = f.Player.Gold;
        bat.ReceiveDamage(bat.curHealth, false);
        f.Seconds(1.1);
        Assert.Equal(0f, bat.Transform.Position.Y, 3);
        // The bat has landed by now but its body is still there, so nothing is paid yet; the gold
        // arrives within the next second.
        Assert.Equal(gold, f.Player.Gold);
        f.Seconds(1);
        Assert.Equal(gold + 7, f.Player.Gold);
    }

    [Fact]
    public void A_small_spider_from_a_fresh_object_drops_20_gold_and_the_same_object_hatched_again_10()
    {
        using var f = Field();
        var mother = f.Spawn(Grunt, new Vector3(0f, 0f, 12f));
        // Takes an egg from the pool, places it and hatches it by hand. Active puts the spider on
        // the live list within the call, so the last entry is the newcomer and no frame is needed
        // in between.
        Enemy Hatch()
        {
            var egg = f.Pools.enemyPool[PoolIndex.Enemy.SpiderEgg].GetObject()!;
            egg.Transform.Position = new Vector3(2f, 0f, 8f);
            egg.SetActive(true);
            var s = egg.GetComponent<SpiderEgg>()!;
            s.Init(4, 30, new Vector3(0f, 0f, -6f));
            s.motherSpider = mother;
            s.Active();
            return f.Registry.enemyList[^1];
        }

        var first = Hatch();
        Assert.IsType<Small_Spider>(first);
        Assert.Equal(30, first.Health);
        // The reward is read two frames after hatching, so the test does not require it to be set
        // at the moment of the hatch.
        f.Tick(2);
        Assert.Equal([new Int2(0, 20)], first.rewardeds);
        first.ReceiveDamage(100, false);
        // Long enough for the body to go. The object has to be inactive again before the pool can
        // hand it out for the second hatch.
        f.Seconds(2.2);
        Assert.False(first.SceneObject.ActiveSelf);

        var again = Hatch();
        // The lower reward belongs to a reused object, so the test first makes sure the pool
        // returned the same one.
        Assert.Same(first, again);
        f.Tick(2);
        Assert.Equal([new Int2(0, 10)], again.rewardeds);
    }

    [Fact]
    public void An_enemy_taken_back_at_a_defeat_comes_out_of_its_pool_like_a_fresh_one()
    {
        using var f = new BattleField();
        f.Gm.StartBattle();
        Assert.True(f.Until(() => f.Registry.enemyList.Count > 0, 5));
        // Stops the spawner as soon as the first enemy is out, so that exactly one is on the list.
        f.Spawner.isStopSpawn = true;
        var e = Assert.Single(f.Registry.enemyList);
        var pool = e.GetComponent<PooledObject>()!.pool!;
        // Speed and damage are noted before the buffs, as the values the enemy must have again in
        // the next battle.
        float speed = e.MoveSpeed;
        int damage = e.Damage;
        // The three buffs last 60 s, far longer than the wait for the defeat, so they cannot
        // simply have run out by themselves.
        Buff.Attach(new BuffScriptableObject { effectId = PoolIndex.Buff.Slow, amount = 0.3f, effectedTime = 60f, buffType = BuffScriptableObject.BuffType.SLOW }, e, e.bodyEn);
        Buff.Attach(new BuffScriptableObject { effectId = PoolIndex.Buff.Pumpkin, amount = 0.5f, effectedTime = 60f }, e, e.bodyEn);
        Buff.Attach(new BuffScriptableObject { effectId = PoolIndex.Buff.Rage, amount = 0.5f, effectedTime = 60f, buffType = BuffScriptableObject.BuffType.DMG }, e, e.bodyEn);
        e.Stun();
        e._isSkilling = true;
        e.ReceiveDamage(5, false);

        // A blow of the castle's whole health loses the battle; the registry's object going
        // inactive marks that the field has been cleared.
        f.Castle.ReceiveDamage(f.Castle.GetCurHP());
        Assert.True(f.Until(() => !f.Registry.SceneObject.ActiveSelf, 5));
        Assert.False(e.SceneObject.ActiveSelf);
        // The buffs are already gone when the enemy is taken back, not only when it is handed out
        // again.
        Assert.Empty(e.listBuff);

        // The next battle hands the same object out again for the same monster.
        f.Spawner.listWaveInfo.Clear();
        f.Gm.StartBattle();
        f.Spawner.SpawnEnemy([0], 1);
        // Single fails both when the pool gave a different object and when the same one is listed
        // twice.
        var again = f.Registry.enemyList.Single(x => ReferenceEquals(x, e));
        Assert.Same(pool, again.GetComponent<PooledObject>()!.pool);
        Assert.Equal(again.Health, again.curHealth);
        // Compared through the getters, which would show a slow or a damage buff that was still in
        // force.
        Assert.Equal(speed, again.GetMoveSpeed());
        Assert.Equal(damage, again.GetCurrentDamage());
        Assert.Empty(again.listBuff);
        Assert.Empty(again.listBuff_Id);
        Assert.False(again._isStun);
        Assert.False(again._isSkilling);
        Assert.True(again.renderers[0]!.Visible);
        Assert.Equal(HumanBase.NeutralGrey, again.renderers[0]!.ColorTint);
        Assert.Equal(1f, again.animator!.Speed);
        Assert.Equal(HumanBase.HumanStatus.WAKE_UP, again.CurrentStatus);
        Assert.Equal(HumanBase.MovementStatus.WALK, again.CurrentMovement);
        Assert.NotNull(again.healthBarOnHead);
        Assert.Equal(1f, again.healthBarOnHead!.healthSystem!.GetHealthNormalized());
    }
}

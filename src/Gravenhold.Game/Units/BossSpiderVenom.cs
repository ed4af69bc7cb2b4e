using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// The spider boss: it wanders inside its area of the field, lobs venom at the castle whatever stands near it, and
/// whenever its skill cooldown has run out between two attacks it throws a clutch of <see cref="sk02_number_hit"/>
/// eggs in front of it. Each egg jumps to its own landing point and hatches a small spider there, as long as the
/// boss is awake and the battle runs; eggs still in the air when the boss dies only burst.
/// </summary>
public class BossSpiderVenom : RangeEnemy
{
    public int sk02_number_hit = 5;
    [NonSerialized] public int _curSk02_NumberHit;

    protected override void OnActivated()
    {
        base.OnActivated();
        _isEndAttack = true;
        _isSkilling = false;
        mainTarget = this.Game.Castle?.Transform ?? mainTarget;
        startPos = Transform.Position;
        var rnd = World.Random;
        targetPos = new Vector3(rnd.Range(topLeft.X, bottomRight.X), 0f, rnd.Range(topLeft.Y, bottomRight.Y));
        CurrentActionMode = ActionMode.ATTACKING;
    }

    public override void AutoAttack()
    {
        if (CurrentStatus == HumanStatus.DIED) return;
        animator?.Play("Attack");
    }

    protected override void Tick()
    {
        base.Tick();
        if (CurrentActionMode != ActionMode.ATTACKING || curHealth <= 0 || _isSkilling || !_isEndAttack) return;
        _curSkillCd += Time.DeltaTime;
        if (skillCooldown > _curSkillCd) return;
        _curSkillCd = 0f;
        _isSkilling = true;
        Skill_02();
    }

    public void Skill_02() => animator?.Play("CastSkill");

    /// <summary>Animation event: one venom missile lobbed at the castle, down the fire point's own lane.</summary>
    public override void Fire()
    {
        PlayActionSound();
        var from = (firePoint ?? Transform).Position;
        var m = (mainTarget ?? Transform).Position;
        var aim = new Vector3(from.X, m.Y + 0.5f, m.Z);
        int dmg = CalculateDmg(out bool crit);
        var missile = PrepareMissile(dmg, crit);
        if (missile == null) return;
        missile.targetPos = aim;
        missile.initialAngle = World.Random.Range(initialAngleRange.X, initialAngleRange.Y);
        missile.PhysicFly();
    }

    /// <summary>Animation event: the eggs fly out together, each to its own point around a spot in front of the boss.</summary>
    public void CastSkill()
    {
        var rnd = World.Random;
        var forward = Transform.Forward;
        var centre = new Vector3(forward.X + rnd.Range(-2f, 2f), Transform.Position.Y, forward.Z + rnd.Range(1.5f, 2.5f));
        firePoint?.SceneObject.SetActive(true);
        var pools = this.Game.Pools?.enemyPool;
        if (sk02_number_hit <= 0 || pools == null || pools.Length <= PoolIndex.Enemy.SpiderEgg) return;
        var from = (firePoint ?? Transform).Position;
        var castle = (mainTarget ?? Transform).Position;
        for (int i = 0; i < sk02_number_hit; i++)
        {
            var o = rnd.InsideUnitCircle() * 3f;
            var landing = new Vector3(centre.X + o.X, 0f, centre.Z + o.Y);
            var obj = pools[PoolIndex.Enemy.SpiderEgg].GetObject();
            var egg = obj?.GetComponent<SpiderEgg>();
            if (obj == null || egg == null) continue;
            World.Tweens.Kill(obj.Transform);
            obj.Transform.Position = from;
            obj.Transform.LocalScale = Vector3.Zero;
            egg.motherSpider = this;
            egg.Init((int)(GetCurrentDamage() * 0.5f), (int)(Health * 0.1f), new Vector3(castle.X + rnd.Range(-2f, 2f), 0f, castle.Z));
            obj.SetActive(true);
            obj.Transform.ScaleTo(0.8f, 0.2f).SetEase(Ease.OutSine);
            obj.Transform.JumpTo(landing, 3f, 1, 0.8f).OnComplete(egg.Active);
        }
    }

    /// <summary>Animation event: the throw is over; the attack timer and the cooldown run again.</summary>
    public void EndCast() => _isSkilling = false;
}

/// <summary>The golem boss: everything it does in a battle is what every enemy does.</summary>
public class BossGolem : Enemy
{
    public int skillProjectileID;
    public Transform? firePoint;
}

/// <summary>The golem's standing state; it has nothing to do.</summary>
public sealed class GLB_Idle : StateBehaviour { }

/// <summary>The golem's first running state; it has nothing to do.</summary>
public sealed class GLB_RunToPos01 : StateBehaviour { }

/// <summary>The golem's second running state; it has nothing to do.</summary>
public sealed class GLB_RunToPos02 : StateBehaviour { }

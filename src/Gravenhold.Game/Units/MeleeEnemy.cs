using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Units;

/// <summary>
/// An enemy that fights up close. While it attacks, its timer starts a swing every <see cref="HumanBase.AttackSpeed"/>
/// seconds of game time (without waiting for the previous swing to end), and the swing's animation lands the blow
/// through the "DealDamage" event: on the castle when the castle is in reach, else on the hero in reach.
/// </summary>
public class MeleeEnemy : Enemy
{
    protected override void Tick()
    {
        base.Tick();
        MeleeStep(this);
    }

    /// <summary>The attack step shared with the flying melee enemy: face the hero, count, swing.</summary>
    internal static void MeleeStep(Enemy e)
    {
        if (e.CurrentActionMode != ActionMode.ATTACKING) return;
        if (e.subTarget != null && !e._foundCastleInRange) FaceTarget(e, e.subTarget.Position);
        e.curAttackTime += e.Time.DeltaTime;
        if (e.AttackSpeed <= e.curAttackTime)
        {
            e.curAttackTime = 0f;
            if (e is MeleeEnemy m) m.MeleeAttack();
            else if (e is MeleeFlyEnemy f) f.MeleeAttack();
        }
    }

    internal static void FaceTarget(Enemy e, Vector3 target)
    {
        var dir = target - e.Transform.Position;
        if (dir.LengthSquared() > 1e-8f) e.Transform.Rotation = MathX.LookRotation(dir);
    }

    /// <summary>Starts a swing while the enemy lives.</summary>
    public virtual void MeleeAttack()
    {
        if (curHealth <= 0) return;
        animator?.Play("Attack");
        _isEndAttack = false;
    }

    /// <summary>Animation event: the swing lands.</summary>
    public void DealDamage() => AutoAttack();

    public override void AutoAttack() => MeleeBlow(this);

    /// <summary>One blow with its sound and hit effect: the castle first, else the hero in reach.</summary>
    internal static void MeleeBlow(Enemy e)
    {
        if (e.actionSounds.Length > 0) e.Game.Manager?.audioManager?.PlayOneShot(e.actionSounds[0]);
        int dmg = e.CalculateDmg(out bool crit);
        var pools = e.Game.Pools?.fxPool;
        var fx = pools is { Length: > PoolIndex.Fx.EnemyMeleeHit } ? pools[PoolIndex.Fx.EnemyMeleeHit].GetObject() : null;
        if (e._foundCastleInRange)
        {
            if (fx != null) fx.Transform.Position = e.targetPos + new Vector3(0f, 0.5f, 0f);
            e.mainTarget?.SceneObject.GetComponent<Castle>()?.ReceiveDamage(dmg);
        }
        else if (e.subTarget != null)
        {
            if (fx != null) fx.Transform.Position = e.subTarget.Position + new Vector3(0f, 0.5f, 0f);
            e.subTarget.SceneObject.GetComponent<HumanBase>()?.ReceiveDamage(dmg, crit);
        }
        fx?.SetActive(true);
    }
}

/// <summary>A crawling bug: a melee enemy in every respect.</summary>
public class CrawlingBug : MeleeEnemy
{
    public string blowUpEffectName = "";
}

/// <summary>
/// The small spider that hatches from a spider egg: a melee enemy whose first life, on a fresh object, drops 20
/// gold (its start replaces the reward list once; later hatches set 10).
/// </summary>
public class Small_Spider : MeleeEnemy
{
    protected override void OnStarted()
    {
        base.OnStarted();
        rewardeds = [new Int2(0, 20)];
    }
}

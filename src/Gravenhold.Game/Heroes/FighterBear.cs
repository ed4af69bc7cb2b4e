using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The bear fighter: a knight whose blows may push the target back and may heal him, and whose skill is one heavy
/// punch landed by the punch clip's own event.
/// </summary>
public sealed class FighterBear : KnightDefender
{
    /// <summary>The blows push the target back, boss or not.</summary>
    public bool hasKnockBackEffect;

    /// <summary>The blows may heal the bear by a share of their damage.</summary>
    public bool hasChanceReturningHp;

    public override void PlayAnimBySkillName()
    {
        if (usingSkill == SkillName.PUNCH_OF_BEAR) animator?.SetTrigger("Skill01");
    }

    /// <summary>The punch lands through the clip's <see cref="PunchSkill"/> event; the cast event only pays.</summary>
    public override void CastSkillByName() { }

    /// <summary>Animation event of the punch: one blow of the skill's damage on the target in reach.</summary>
    public void PunchSkill()
    {
        if (actionSounds is { Length: > 0 }) PlayOnseShotSound(actionSounds[0]);
        if (!TargetInReach()) return;
        var target = _targetEnemy!;
        SpawnFx(PoolIndex.Fx.HitSpark, target.Transform.Position + new Vector3(0f, 0.5f, 0f));
        int d = CalculateDmg(out bool crit);
        int p = (int)(skillScaleDmgRate * d);
        OnHitEffect(target, p);
        DealTo(target, p, crit);
    }

    /// <summary>Every blow of the bear: the push, then a one-in-four chance to heal 5 % of the blow.</summary>
    public override void OnHitEffect(HumanBase? _target, int _index)
    {
        if (hasKnockBackEffect && _target is Enemy enemy && !enemy.IsDestroyed)
        {
            var away = MathX.NormalizedOrZero(enemy.Transform.Position - Transform.Position);
            enemy.outSideForce = new Vector3(away.X, 0f, away.Z);
            enemy.forceTime = 0.4f;
        }
        if (hasChanceReturningHp && World.Random.Range(0, 1000) <= 249) HealAmount((int)(_index * 0.05f));
    }

    /// <summary>Kept for the clips that name it; the punch is <see cref="PunchSkill"/>.</summary>
    public void PunchOfBear() { }

    public override void EndCast() => base.EndCast();
}

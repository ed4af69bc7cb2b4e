using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The woman fighter: a knight of kicks and elbows. Her elbow strike always shows as a critical blow and may push
/// the target on; the fly kick knocks the ground enemies around her away; the spinning kick strikes with the leg's
/// weapon collider while the clip shows it. With <see cref="KnightDefender.hasOnhitEffect"/> every blow that kills
/// raises her flat damage by 5.
/// </summary>
public sealed class FighterWomen : KnightDefender
{
    /// <summary>The kill bonus a killing blow adds to the flat damage.</summary>
    public const int KillBonus = 5;

    public BoxCollider? hitBoxOnLeg;

    private readonly List<Enemy> _hits = new();

    protected override void OnActivated()
    {
        base.OnActivated();
        if (hitBoxOnLeg != null) hitBoxOnLeg.Enabled = false;
        DisableTrail();
    }

    public override void AutoSkill()
    {
        bool needsTarget = usingSkill is SkillName.ELBOW_STRIKE or SkillName.FLY_KICK or SkillName.SPINNING_HIGH_KICK;
        if (needsTarget && !TargetWithinRange()) return;
        _isSkilling = true;
        _isEndAttack = true;
        PlayAnimBySkillName();
    }

    /// <summary>The target lives and stands within the attack range plus its body.</summary>
    private bool TargetWithinRange()
    {
        var t = _targetEnemy;
        if (t == null || t.IsDestroyed || t.GetCurrentHealth() <= 0) return false;
        return Vector3.Distance(t.Transform.Position, Transform.Position) <= attackRange + t.bodyRange;
    }

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.ELBOW_STRIKE: animator?.SetTrigger("Skill02"); break;
            case SkillName.FLY_KICK:
                ActiveTrail();
                animator?.SetTrigger("Skill03");
                break;
            case SkillName.SPINNING_HIGH_KICK: animator?.SetTrigger("Skill01"); break;
        }
    }

    public override void CastSkillByName()
    {
        switch (usingSkill)
        {
            case SkillName.ELBOW_STRIKE: ElbowStrikeCast(); break;
            case SkillName.FLY_KICK: FlyKick(); break;
        }
    }

    /// <summary>The elbow: the skill's share of the current damage, shown as critical, then a push if the target stands ahead.</summary>
    public void ElbowStrikeCast()
    {
        if (actionSounds is { Length: > 0 }) PlayOnseShotSound(actionSounds[0]);
        if (usingSkill != SkillName.ELBOW_STRIKE || !TargetInReach()) return;
        var target = _targetEnemy!;
        SpawnFx(PoolIndex.Fx.HitSpark, target.Transform.Position + new Vector3(0f, 0.5f, 0f));
        int v = GetCurrentDamage();
        DealTo(target, (int)(skillScaleDmgRate * v), true);
        OnHitEffect(target, v);
        if (target.Transform.Position.Z > Transform.Position.Z)
        {
            target.outSideForce = MathX.NormalizedOrZero(target.Transform.Position - Transform.Position);
            target.forceTime = 0.3f;
        }
    }

    /// <summary>The fly kick: every ground enemy within the skill range is pushed away, stopped and struck.</summary>
    public void FlyKick()
    {
        var fp = firePoint?.Position ?? Transform.Position;
        SpawnFx(PoolIndex.Fx.FlyingKick, new Vector3(fp.X, 0.002f, fp.Z));
        int d = (int)(skillScaleDmgRate * CalculateDmg(out _));
        var registry = this.Game.Enemies;
        if (registry == null || !registry.GetEnemiesInRange(Transform.Position, skillRange, _hits)) return;
        var me = Transform.Position;
        foreach (var e in _hits)
        {
            if (!e.isOnLand) continue;
            OnHitEffect(e, d);
            var ep = e.Transform.Position;
            var flat = new Vector3(ep.X - me.X, 0f, ep.Z - me.Z);
            e.outSideForce = MathX.NormalizedOrZero(flat);
            e.forceTime = (skillRange - flat.Length()) * 0.1f;
            e.StopMoving();
            DealTo(e, d, false);
        }
        _hits.Clear();
    }

    /// <summary>The kill bonus: a blow that leaves the target at 0 or below raises the flat damage.</summary>
    public override void OnHitEffect(HumanBase? _target, int _index)
    {
        if (!hasOnhitEffect || _target == null || _target.IsDestroyed) return;
        if (_target.GetCurrentHealth() - _index <= 0) bonusDmg += KillBonus;
    }

    public override void EndCast()
    {
        base.EndCast();
        HideLegHitBox();
    }

    public override void EndAttackPose()
    {
        base.EndAttackPose();
        HideLegHitBox();
    }

    private void HideLegHitBox()
    {
        DisableTrail();
        if (hitBoxOnLeg != null) hitBoxOnLeg.Enabled = false;
    }

    /// <summary>Animation event of the spinning kick: the leg strikes from here on.</summary>
    public void ShowHitBox()
    {
        ActiveTrail();
        if (hitBoxOnLeg != null) hitBoxOnLeg.Enabled = true;
    }

    /// <summary>Animation event: the glow at the striking limb.</summary>
    public void ActiveLight(int _bodyPart) => firePoint?.SceneObject.SetActive(true);

    public void DeactiveLight() => firePoint?.SceneObject.SetActive(false);
}

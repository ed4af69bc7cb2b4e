using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The dwarf: a knight with a great axe. His swagger shakes the ground around him; walking tall swells the axe and
/// spins it, striking whatever it touches until the cast ends. His passive makes him sturdier: a quarter more
/// maximum hit points, which the battle does not fill.
/// </summary>
public sealed class Dwarf : KnightDefender
{
    public SceneObject? spinFx;

    private readonly List<Enemy> _hits = new();

    private Collider? WeaponCollider => firePoint?.SceneObject.GetComponent<Collider>();

    protected override void OnActivated()
    {
        base.OnActivated();
        if (WeaponCollider is { } c) c.Enabled = false;
        spinFx?.SetActive(false);
        if (firePoint != null)
        {
            firePoint.KillTweens();
            firePoint.LocalScale = Vector3.One;
        }
    }

    public override void AutoAttack() => base.AutoAttack();

    public override void EndAttackPose() => base.EndAttackPose();

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.WALKING_TALL: animator?.SetTrigger("Skill01"); break;
            case SkillName.SWAGGER: animator?.SetTrigger("Skill03"); break;
        }
    }

    public override void CastSkillByName()
    {
        switch (usingSkill)
        {
            case SkillName.WALKING_TALL: Walking_Tall(); break;
            case SkillName.SWAGGER: Swagger(); break;
        }
    }

    /// <summary>The ground blow: every ground enemy within the skill range of the axe takes one rolled blow.</summary>
    public void Swagger()
    {
        var fp = firePoint?.Position ?? Transform.Position;
        var c = new Vector3(fp.X, 0.002f, fp.Z);
        SpawnFx(PoolIndex.Fx.Swagger, c);
        int d = CalculateDmg(out _);
        var registry = this.Game.Enemies;
        if (registry == null || !registry.GetEnemiesInRange(c, skillRange, _hits)) return;
        foreach (var e in _hits)
            if (e.isOnLand) DealTo(e, d, false);
        _hits.Clear();
    }

    /// <summary>The axe swells to twice its size and spins, its collider striking what it meets.</summary>
    public void Walking_Tall()
    {
        firePoint?.ScaleTo(2f, 0.3f);
        spinFx?.SetActive(true);
        if (WeaponCollider is { } c) c.Enabled = true;
    }

    /// <summary>Animation event: the axe shrinks back.</summary>
    public void ResetScaleWeapon()
    {
        if (firePoint == null) return;
        firePoint.KillTweens();
        firePoint.ScaleTo(1f, 0.3f);
    }

    public override void Skill_Passive() => Health += (int)(Health * 0.25f);

    public void IncreaseHp() => Health += (int)(Health * 0.25f);

    public override void EndCast()
    {
        base.EndCast();
        if (usingSkill != SkillName.WALKING_TALL) return;
        if (WeaponCollider is { } c) c.Enabled = false;
        spinFx?.SetActive(false);
    }
}

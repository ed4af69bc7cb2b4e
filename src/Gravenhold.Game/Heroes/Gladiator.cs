using Gravenhold.Engine.Physics;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The gladiator: a knight with a shield. His skill raises the shield, which strikes what it touches and destroys
/// the missiles that reach it; his passive makes him strike twice as often and walk half again as fast.
/// </summary>
public sealed class Gladiator : KnightDefender
{
    /// <summary>The shield's weapon collider, on an object tagged "Shield".</summary>
    public BoxCollider? shield;

    public override void PlayAnimBySkillName()
    {
        if (usingSkill == SkillName.SPARTA_SHIELD) animator?.SetTrigger("Skill03");
    }

    public override void CastSkillByName()
    {
        if (usingSkill == SkillName.SPARTA_SHIELD) SpartaShield();
    }

    public void SpartaShield()
    {
        if (shield == null) return;
        shield.Enabled = true;
        if (shield.SceneObject.GetComponent<HeroMeleeWeapon>() is { } weapon) weapon.scaleDmg = skillScaleDmgRate;
    }

    public override void Skill_Passive() => ThisIsSparta();

    /// <summary>The passive: the strikes come twice as fast and the walk is half again as quick.</summary>
    public void ThisIsSparta()
    {
        animator?.SetTrigger("Skill02");
        reduceAttackSpeed = AttackSpeed * 0.5f;
        SetMoveSpeedBonusPercent(0.5f);
    }

    public override void EndCast()
    {
        base.EndCast();
        if (usingSkill == SkillName.SPARTA_SHIELD && shield != null) shield.Enabled = false;
    }
}

using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The dark elf: throws blades, one per throw of her skill clip, at the cast point or, in auto play, at her target,
/// while a dark glow plays around her. Her two skills differ by their clip: the bouncing blade throws few, the
/// death blades many.
/// </summary>
public sealed class DarkElf : Archer
{
    public ParticleEmitter? skillFxObj;

    public override void PlayAnimBySkillName()
    {
        PlaySound(skillSound);
        switch (usingSkill)
        {
            case SkillName.BOUNCING_BLADE: animator?.Play("Skill01"); break;
            case SkillName.DEATH_BLADES: animator?.Play("Skill02"); break;
        }
    }

    public override void CastSkillByName()
    {
        PlaySound(skillSound);
        if (skillFxObj == null) return;
        skillFxObj.SceneObject.SetActive(true);
        skillFxObj.Play();
    }

    public override void EndCast()
    {
        base.EndCast();
        if (skillFxObj == null) return;
        skillFxObj.Stop();
        skillFxObj.SceneObject.SetActive(false);
    }

    /// <summary>Animation event: one blade of the skill's damage.</summary>
    public void FireSkill()
    {
        Vector3 dir;
        if (isAutoSkill)
        {
            if (_targetEnemy == null) _targetEnemy = _findingEnemyScript?.GetRandomEnemy(attackRange, -1);
            dir = _targetEnemy != null ? (_targetEnemy.bodyEn ?? _targetEnemy.Transform).Position - FirePosition : Vector3.UnitZ;
        }
        else dir = _posToCastSkill - FirePosition;
        dir = MathX.NormalizedOrZero(dir);
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        int d = CalculateDmg(out bool crit);
        var p = Launch(skillProjectileId, (int)(skillScaleDmgRate * d), crit, dir);
        if (p != null) FlyStraight(p, dir, arrowSpeed);
    }
}

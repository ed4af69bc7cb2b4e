using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The pumpkin witch: a mage whose auto attack lobs a pumpkin on an arc, and whose skill, whatever its name, is the
/// pumpkins' curse: three lobs in quick succession at freshly picked enemies.
/// </summary>
public sealed class PumpkinWitch : BasicMage_01
{
    public const int CurseLobs = 3;
    public const float CurseInterval = 0.1f, PumpkinScale = 2f;

    private readonly WaitSeconds _curseWait = new(CurseInterval);

    public override void PlayAnimBySkillName() => animator?.Play("Skill01");

    public override void CastSkillByName() => StartRoutine(PumpkinsCurse());

    public override void Skill_Active()
    {
        base.Skill_Active();
        _posToCastSkill = skillDirection?.Transform.Position ?? Transform.Position;
        _targetEnemy = this.Game.Enemies?.FindClosestEnemy(_posToCastSkill, attackRange);
        PlayAnimBySkillName();
    }

    /// <summary>Animation event of her attack: a pumpkin lobbed at the target, or at a random spot of the field.</summary>
    public override void Fire()
    {
        _targetEnemy ??= this.Game.Enemies?.FindClosestEnemy(Transform.Position, attackRange);
        Lob(CalculateDmg(out _));
    }

    private void Lob(int damage)
    {
        var random = World.Random;
        Vector3 target = _targetEnemy != null && !_targetEnemy.IsDestroyed
            ? (_targetEnemy.bodyEn ?? _targetEnemy.Transform).Position
            : new Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 7f));
        var p = Missile(autoAttackProjId, damage, false, FirePosition);
        if (p == null) return;
        p.targetPos = target;
        p.initialAngle = random.Range(30f, 60f);
        p.Transform.Rotation = Quaternion.Identity;
        p.Transform.LocalScale = new Vector3(PumpkinScale);
        p.PhysicFly();
    }

    /// <summary>Three lobs of the skill's damage, a tenth of a second apart, each at a newly picked enemy.</summary>
    public IEnumerator PumpkinsCurse()
    {
        for (int i = 0; i < CurseLobs; i++)
        {
            _targetEnemy = _findingEnemyScript?.GetRandomEnemy(attackRange, -1);
            Lob((int)(skillScaleDmgRate * CalculateDmg(out _)));
            yield return _curseWait;
        }
        yield return _curseWait;
    }
}

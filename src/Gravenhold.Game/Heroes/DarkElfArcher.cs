using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The dark elf archer: her chasing arrow strikes several enemies in turn; her strongest-enemy shot, loosed by its
/// clip's own event, picks the enemy with the most hit points and either leaves it at 1 hit point (the skill's rate
/// is the chance in percent) or grazes it for 1.
/// </summary>
public sealed class DarkElfArcher : Archer
{
    public override void PlayAnimBySkillName()
    {
        PlaySound(skillSound);
        if (usingSkill == SkillName.CHASING_ARROW) animator?.Play("Skill03");
    }

    public override void CastSkillByName()
    {
        PlaySound(ActionSound(1));
        if (usingSkill == SkillName.CHASING_ARROW) ChasingArrow();
    }

    /// <summary>The homing arrow at the current target, striking up to the skill's count of enemies one after another.</summary>
    public void ChasingArrow()
    {
        var target = _targetEnemy != null && !_targetEnemy.IsDestroyed ? _targetEnemy : null;
        Vector3 dir = Transform.Forward;
        if (target != null)
        {
            dir = MathX.NormalizedOrZero(target.Transform.Position - FirePosition);
            if (dir == Vector3.Zero) dir = Transform.Forward;
            FaceFlat(target.Transform.Position);
        }
        int d = CalculateDmg(out _);
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || skillProjectileId < 0 || skillProjectileId >= pools.Length || pools[skillProjectileId] == null) return;
        var obj = pools[skillProjectileId].GetObject();
        var p = obj?.GetComponent<Projectile>();
        if (obj == null || p == null) return;
        p.isChasingEnemy = target != null;
        p.isCrit = false;
        p.damage = (int)(skillScaleDmgRate * d);
        p.isDestroyOnHit = false;
        p.numberOfEnemy = (int)skillDuration;
        p.owner = DamageSource;
        if (p.rig != null) p.rig.Velocity = Vector3.Zero;
        if (target != null) p.targetPos = target.Transform.Position;
        obj.Transform.Position = FirePosition;
        obj.Transform.Rotation = MathX.LookRotation(dir);
        obj.SetActive(true);
        if (target == null && p.rig != null)
        {
            p.rig.UseGravity = false;
            p.rig.Velocity = Transform.Forward * arrowSpeed;
        }
    }

    /// <summary>Animation event: the strongest-enemy shot. The cooldown restarts whether or not it found anyone.</summary>
    public void RandomArrow()
    {
        PlaySound(ActionSound(1));
        var strongest = Strongest();
        if (strongest != null) _targetEnemy = strongest;
        var target = _targetEnemy;
        if (target != null && !target.IsDestroyed)
        {
            var dir = MathX.NormalizedOrZero(target.Transform.Position - FirePosition);
            if (dir == Vector3.Zero) dir = Transform.Forward;
            FaceFlat(target.Transform.Position);
            int r = World.Random.Range(0, 100);
            bool deadly = skillScaleDmgRate > r;
            int damage = deadly ? target.GetCurrentHealth() - 1 : 1;
            CalculateDmg(out _);
            var p = LaunchStraight(damage, deadly, dir);
            if (p != null)
            {
                p.aoeRange = skillRange;
                p.Transform.LocalScale = Vector3.Zero;
                p.ScaleIn(0.35f, 0.2f);
                if (p.rig != null)
                {
                    p.rig.UseGravity = false;
                    p.rig.Velocity = dir * arrowSpeed;
                }
            }
        }
        _currentActCds = 0f;
    }

    /// <summary>The skill's missile as a plain straight shot: the chasing arrow's homing is for its own cast only.</summary>
    private Projectile? LaunchStraight(int damage, bool crit, Vector3 dir)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || skillProjectileId < 0 || skillProjectileId >= pools.Length || pools[skillProjectileId] == null) return null;
        if (pools[skillProjectileId].templateObject?.GetComponent<Projectile>() is { } template)
        {
            // Set before activation, which reads the homing flag.
            var obj = pools[skillProjectileId].GetObject();
            var p = obj?.GetComponent<Projectile>();
            if (obj == null || p == null) return null;
            p.isChasingEnemy = false;
            p.isDestroyOnHit = template.isDestroyOnHit;
            p.damage = damage;
            p.isCrit = crit;
            p.owner = DamageSource;
            if (p.rig != null) p.rig.Velocity = Vector3.Zero;
            obj.Transform.Position = FirePosition;
            obj.Transform.Rotation = MathX.LookRotation(dir);
            obj.SetActive(true);
            return p;
        }
        return null;
    }

    /// <summary>The first enemy, in list order, whose hit points are above 0 and above every earlier one's.</summary>
    public Enemy? Strongest()
    {
        var registry = this.Game.Enemies;
        if (registry == null) return null;
        Enemy? best = null;
        int bestHp = 0;
        foreach (var e in registry.enemyList)
        {
            int hp = e.GetCurrentHealth();
            if (hp > bestHp)
            {
                bestHp = hp;
                best = e;
            }
        }
        return best;
    }
}

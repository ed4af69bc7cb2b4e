using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Game.Units;

/// <summary>
/// An enemy that shoots. While it attacks, its timer waits for the previous shot's end pose, counts
/// <see cref="HumanBase.AttackSpeed"/> seconds of game time and sets the "Attack" trigger; the animation calls
/// <see cref="Fire"/> and then "EndAttackPose". A shot at the castle keeps its fire point's x, so it flies straight
/// down the lane.
/// </summary>
public class RangeEnemy : Enemy
{
    public bool isParabolFire;

    /// <summary>The lowest and highest launch angle of an arcing shot, in degrees.</summary>
    public Vector2 initialAngleRange;

    public Transform? firePoint;
    public float scaleProjectileIndex = 1.5f;
    public int autoAttackProjId = 15;
    public float projectileSpeed = 20f;

    protected override void Tick()
    {
        base.Tick();
        RangedStep();
    }

    /// <summary>The ranged attack timer; the shaman runs it too, under its own skill timer.</summary>
    protected void RangedStep()
    {
        if (CurrentActionMode != ActionMode.ATTACKING || CurrentStatus == HumanStatus.DIED) return;
        if (subTarget != null && !_foundCastleInRange) MeleeEnemy.FaceTarget(this, subTarget.Position);
        if (_isSkilling || !_isEndAttack) return;
        curAttackTime += Time.DeltaTime;
        if (AttackSpeed <= curAttackTime && !_isSkilling)
        {
            _isEndAttack = false;
            curAttackTime = 0f;
            AutoAttack();
        }
    }

    public override void AutoAttack()
    {
        base.AutoAttack();
        animator?.SetTrigger("Attack");
    }

    /// <summary>Animation event: the missile leaves the fire point toward the castle or the hero in reach.</summary>
    public virtual void Fire()
    {
        PlayActionSound();
        var aim = Vector3.Zero;
        if (_foundHeroInRange && !skipHero && subTarget != null) aim = subTarget.Position + new Vector3(0f, 0.5f, 0f);
        if (_foundCastleInRange || isOnlyAttackUnit)
        {
            var fp = (firePoint ?? Transform).Position;
            var m = (mainTarget ?? Transform).Position;
            aim = new Vector3(fp.X, m.Y + 0.5f, m.Z);
        }
        int dmg = CalculateDmg(out bool crit);
        var missile = PrepareMissile(dmg, crit);
        if (missile == null) return;
        Launch(missile, aim);
    }

    protected void PlayActionSound()
    {
        if (actionSounds.Length > 0) this.Game.Manager?.audioManager?.PlayOneShot(actionSounds[0]);
    }

    /// <summary>A missile from the attack pool at the fire point, carrying the blow, growing in over 0.2 s.</summary>
    protected Projectile? PrepareMissile(int dmg, bool crit) =>
        PrepareMissile(this, autoAttackProjId, (firePoint ?? Transform).Position, scaleProjectileIndex, dmg, crit);

    /// <summary>
    /// A missile from projectile pool <paramref name="poolId"/>: scale zero, the blow, no velocity, placed at
    /// <paramref name="from"/>, activated with its tweens cancelled, then grown to <paramref name="scale"/> over 0.2 s.
    /// </summary>
    internal static Projectile? PrepareMissile(Component owner, int poolId, Vector3 from, float scale, int dmg, bool crit)
    {
        var pools = owner.Game.Pools?.projectilePool;
        if (pools == null || poolId < 0 || poolId >= pools.Length) return null;
        var obj = pools[poolId].GetObject();
        var missile = obj?.GetComponent<Projectile>();
        if (obj == null || missile == null) return null;
        obj.Transform.LocalScale = Vector3.Zero;
        missile.damage = dmg;
        missile.isCrit = crit;
        if (missile.rig != null) missile.rig.Velocity = Vector3.Zero;
        else if (obj.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        obj.Transform.Position = from;
        obj.SetActive(true);
        obj.World?.Tweens.Kill(obj.Transform);
        missile.GrowIn(scale, 0.2f);
        return missile;
    }

    /// <summary>On an arc at a random angle of the range, or straight at the projectile speed (along −z without an aim).</summary>
    protected void Launch(Projectile missile, Vector3 aim) =>
        Launch(this, missile, aim, isParabolFire, initialAngleRange, (firePoint ?? Transform).Position, projectileSpeed);

    internal static void Launch(Enemy shooter, Projectile missile, Vector3 aim, bool arc, Vector2 angles, Vector3 from, float speed)
    {
        if (arc)
        {
            missile.targetPos = aim;
            missile.initialAngle = shooter.World.Random.Range(angles.X, angles.Y);
            missile.PhysicFly();
            return;
        }
        var dir = aim == Vector3.Zero ? -Vector3.UnitZ : MathX.NormalizedOrZero(aim - from);
        var look = new Vector3(dir.X, shooter.Transform.Position.Y, dir.Z);
        if (look.LengthSquared() > 1e-8f) missile.Transform.Rotation = MathX.LookRotation(look);
        if (missile.rig != null) missile.rig.Velocity = dir * speed;
    }
}

/// <summary>The orc archer: a ranged enemy in every respect.</summary>
public class OrcArcher : RangeEnemy { }

/// <summary>
/// The orc shaman: shoots three weaker missiles at a time, swings at a hero close by ("SpecialAttack"), and every
/// <see cref="Enemy.skillCooldown"/> seconds of attacking casts: the wounded enemies around are healed by its skill
/// rate and, while few enemies are left, a small band is summoned on a random lane.
/// </summary>
public class OrcShaman : RangeEnemy
{
    /// <summary>The monster ids the shaman summons from: 12 to 19.</summary>
    public const int FirstSummonId = 12, SummonIdEnd = 20;

    public string skillEffectName = "";
    [NonSerialized] public bool _isSetOutLine;

    protected override void Tick()
    {
        base.Tick();
        if (CurrentActionMode != ActionMode.ATTACKING || curHealth <= 0 || _isSkilling) return;
        // The ranged timer keeps counting without waiting for an end pose.
        _isEndAttack = true;
        _curSkillCd += Time.DeltaTime;
        if (skillCooldown <= _curSkillCd)
        {
            _curSkillCd = 0f;
            _isSkilling = true;
            PrepareSkill();
        }
    }

    public override void AutoAttack()
    {
        if (_foundCastleInRange || subTarget == null)
        {
            animator?.Play("Attack");
            return;
        }
        animator?.Play(Vector3.Distance(Transform.Position, subTarget.Position) <= 2.5f ? "SpecialAttack" : "Attack");
    }

    public void PrepareSkill() => animator?.Play("PrepareSkill");

    /// <summary>Animation event: three missiles of half the rolled blow each.</summary>
    public override void Fire()
    {
        PlayActionSound();
        int rolled = CalculateDmg(out bool crit);
        int each = (int)(rolled * 0.5f);
        var rnd = World.Random;
        for (int k = 0; k < 3; k++)
        {
            var aim = Vector3.Zero;
            if (_foundHeroInRange && !skipHero && subTarget != null) aim = subTarget.Position + new Vector3(0f, 0.5f, 0f);
            if (_foundCastleInRange && mainTarget != null)
            {
                var m = mainTarget.Position;
                aim = new Vector3(m.X + rnd.Range(-3, 3), m.Y + 3f, m.Z);
            }
            var missile = PrepareMissile(each, crit);
            if (missile == null) continue;
            if (isParabolFire)
            {
                missile.targetPos = aim;
                missile.initialAngle = rnd.Range(initialAngleRange.X, initialAngleRange.Y);
                missile.PhysicFly();
            }
        }
    }

    /// <summary>Animation event of "SpecialAttack": the close blow on the hero.</summary>
    public void DealDamage()
    {
        if (subTarget == null) return;
        int dmg = CalculateDmg(out bool crit);
        subTarget.SceneObject.GetComponent<HumanBase>()?.ReceiveDamage(dmg, crit);
    }

    /// <summary>Animation event: heals the wounded others and, with four enemies or fewer left, summons two to four.</summary>
    public void CastSkill()
    {
        var registry = this.Game.Enemies;
        if (registry == null) return;
        foreach (var e in registry.enemyList)
        {
            if (ReferenceEquals(e, this) || e.curHealth >= e.Health) continue;
            e.Heal(skillScaleRate * e.Health);
        }
        if (registry.enemyList.Count > 4) return;
        var rnd = World.Random;
        var ids = new int[rnd.Range(2, 5)];
        for (int i = 0; i < ids.Length; i++) ids[i] = rnd.Range(FirstSummonId, SummonIdEnd);
        this.Game.Spawner?.SpawnEnemy(ids, rnd.Range(0, 3));
    }

    /// <summary>Animation event: the cast is over.</summary>
    public void EndCast() => _isSkilling = false;
}

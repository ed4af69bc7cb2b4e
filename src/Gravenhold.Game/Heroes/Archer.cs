using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The ranged hero: shoots arrows as its auto attack and casts one of its arrow skills. The same class is the
/// archer troop on the castle wall (auto attack only) and the base of the other ranged heroes.
/// <para>Everything happens through animation events: "Attack" raises <see cref="Fire"/>; the skill states raise
/// <see cref="CastSkill"/> (the castle pays and the skill launches), <see cref="FireMultiArrow"/> (each arrow of
/// the multi arrow) and <see cref="Hero.EndCast"/>.</para>
/// </summary>
public class Archer : Hero
{
    /// <summary>The furthest off the hero's facing that an arrow may still fly on an arc, in degrees.</summary>
    private const float ArcConeDegrees = 12f;

    public int effectCastSkillId;
    public Vector3 effectPos;
    public bool isParabolFire;
    public Vector2 initialAngleRange;
    public int skillProjectileId;
    public int autoAttackProjId;
    public float arrowSpeed = 20f;
    public int lv;
    public AudioClip? skillSound;

    private readonly WaitSeconds _bombInterval = new(0.2f);

    protected override void OnActivated()
    {
        base.OnActivated();
        reduceAttackSpeed = 0f;
    }

    /// <summary>The hero's per-frame work, then the turn toward the target (a blend that feels the same at any frame rate).</summary>
    protected override void Tick()
    {
        base.Tick();
        if (CurrentStatus == HumanStatus.SLEEP || _targetEnemy == null || _isSkilling || _targetEnemy.IsDestroyed) return;
        TurnToward(_targetEnemy.Transform.Position);
    }

    public override void AutoAttack() => animator?.Play("Attack");

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null && myAudioSource != null) myAudioSource.PlayOneShot(clip);
    }

    protected AudioClip? ActionSound(int index) => actionSounds != null && actionSounds.Length > index ? actionSounds[index] : null;

    protected Vector3 FirePosition => firePoint?.Position ?? Transform.Position;

    // ------------------------------------------------------------------ shots

    /// <summary>Animation event of "Attack": one arrow at the target, led ahead of a walking one.</summary>
    public virtual void Fire()
    {
        PlaySound(ActionSound(0));
        if (_targetEnemy == null) FindEnemyToTarget();
        Vector3 aim = Vector3.Zero;
        Vector3 dir = Vector3.UnitZ;
        if (_targetEnemy != null)
        {
            aim = LeadPoint(_targetEnemy);
            dir = MathX.NormalizedOrZero(aim - FirePosition);
            if (dir == Vector3.Zero) dir = Transform.Forward;
        }
        int dmg = CalculateDmg(out bool crit);
        var p = Launch(autoAttackProjId, dmg, crit, dir);
        if (p == null) return;
        if (isParabolFire && MathX.Angle(dir, Transform.Forward) <= ArcConeDegrees)
            FlyOnArc(p, aim, World.Random.Range(initialAngleRange.X, initialAngleRange.Y));
        else FlyStraight(p, dir, arrowSpeed);
    }

    /// <summary>
    /// The common missile launch: from the projectile pool entry, with its damage, at rest at the fire point,
    /// turned along <paramref name="dir"/> unless <paramref name="face"/> is false, then activated.
    /// </summary>
    protected Projectile? Launch(int poolId, int damage, bool crit, Vector3 dir, bool face = true)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || poolId < 0 || poolId >= pools.Length || pools[poolId] == null) return null;
        var obj = pools[poolId].GetObject();
        var p = obj?.GetComponent<Projectile>();
        if (obj == null || p == null) return null;
        p.damage = damage;
        p.isCrit = crit;
        p.owner = DamageSource;
        if (p.rig != null) p.rig.Velocity = Vector3.Zero;
        obj.Transform.Position = FirePosition;
        if (face && dir.LengthSquared() > 1e-8f) obj.Transform.Rotation = MathX.LookRotation(dir);
        obj.SetActive(true);
        return p;
    }

    protected static void FlyStraight(Projectile p, Vector3 dir, float speed)
    {
        if (p.rig == null) return;
        p.rig.UseGravity = false;
        p.rig.Velocity = dir * speed;
    }

    /// <summary>An arc landing on <paramref name="target"/>; the missile flies straight when the angle cannot reach it.</summary>
    protected static void FlyOnArc(Projectile p, Vector3 target, float angleDegrees)
    {
        if (p.rig != null) p.rig.UseGravity = true;
        p.targetPos = target;
        p.initialAngle = angleDegrees;
        p.PhysicFly();
    }

    // ------------------------------------------------------------------ skills

    public override void Skill_Active()
    {
        base.Skill_Active();
        _posToCastSkill = skillDirection?.Transform.Position ?? Transform.Position;
        if (usingSkill == SkillName.MULTI_ARROW)
        {
            var e = this.Game.Enemies?.FindClosestEnemy(_posToCastSkill, 1, 0f);
            if (e != null)
            {
                _posToCastSkill = e.Transform.Position;
                _targetEnemy = e;
            }
        }
        PlayAnimBySkillName();
    }

    public override void AutoSkill()
    {
        base.AutoSkill();
        var e = this.Game.Enemies?.FindClosestEnemy(Transform.Position, attackRange);
        if (e == null)
        {
            // Nothing within reach: the cast is dropped before anything is paid and the skill stays ready.
            _isSkilling = false;
            return;
        }
        _posToCastSkill = FixPosition(e.Transform.Position);
        PlayAnimBySkillName();
    }

    public override void PlayAnimBySkillName()
    {
        PlaySound(skillSound);
        EffectCastSkill();
        animator?.Play(usingSkill switch
        {
            SkillName.PIERCING_ARROW or SkillName.FROZEN_ARROW or SkillName.MULTI_BOOM => "Skill01",
            SkillName.MULTI_ARROW => "Skill02",
            _ => "Skill03",
        });
    }

    public virtual void EffectCastSkill()
    {
        if (effectCastSkillId < 1) return;
        var pools = this.Game.Pools?.fxPool;
        if (pools == null || effectCastSkillId >= pools.Length) return;
        var fx = pools[effectCastSkillId]?.GetObject();
        if (fx == null) return;
        fx.Transform.Position = Transform.Position + effectPos;
        fx.SetActive(true);
    }

    public override void CastSkill()
    {
        base.CastSkill();
        CastSkillByName();
    }

    public override void CastSkillByName()
    {
        switch (usingSkill)
        {
            case SkillName.PIERCING_ARROW: Skill_PiercingArrow(); break;
            case SkillName.HAIL_OF_ARROWS: Skill_HailOfArrows(); break;
            case SkillName.FROZEN_ARROW: Skill_FrozenArrow(); break;
            case SkillName.MULTI_BOOM: Skill_MultiBoom(); break;
            case SkillName.ABSOLUTE_ZERO: Skill_AbsoluteZero(); break;
        }
    }

    private int SkillDamage(int rolled) => (int)(skillScaleDmgRate * rolled);

    public virtual void Skill_PiercingArrow()
    {
        PlayOnseShotSound(ActionSound(1));
        FaceFlat(_posToCastSkill);
        var ground = new Vector3(_posToCastSkill.X, 0f, _posToCastSkill.Z);
        AimedMissile(ground, 0.15f, grow: true);
    }

    public virtual void Skill_FrozenArrow()
    {
        if (actionSounds != null && actionSounds.Length >= 2) PlaySound(actionSounds[1]);
        FaceFlat(_posToCastSkill);
        AimedMissile(_posToCastSkill, 0.15f, grow: true);
    }

    public void Skill_AbsoluteZero()
    {
        if (actionSounds != null && actionSounds.Length >= 2) PlaySound(actionSounds[1]);
        FaceFlat(_posToCastSkill);
        AimedMissile(_posToCastSkill, 0.5f, grow: false);
    }

    private void AimedMissile(Vector3 point, float startScale, bool grow)
    {
        var dir = MathX.NormalizedOrZero(point - FirePosition);
        if (dir == Vector3.Zero) dir = Transform.Forward;
        int dmg = CalculateDmg(out bool crit);
        var p = Launch(skillProjectileId, SkillDamage(dmg), crit, dir);
        if (p == null) return;
        p.aoeRange = skillRange;
        p.Transform.LocalScale = new Vector3(startScale);
        if (grow) p.ScaleIn(0.35f, 0.5f);
        if (p.rig != null) p.rig.Velocity = dir * 50f;
    }

    public virtual void Skill_HailOfArrows()
    {
        FaceFlat(_posToCastSkill);
        for (int i = 0; i < 10; i++)
        {
            int dmg = CalculateDmg(out bool crit);
            DropOnArea(dmg, crit, 0.2f);
        }
        _currentActCds = 0f;
    }

    public virtual void Skill_MultiBoom()
    {
        FaceFlat(_posToCastSkill);
        StartRoutine(MultiBoom());
    }

    /// <summary>One bomb every 0.2 s of game time, <see cref="Hero.skillDuration"/> of them (a fraction rounds up).</summary>
    private IEnumerator MultiBoom()
    {
        for (int i = 0; i < skillDuration; i++)
        {
            int dmg = CalculateDmg(out bool crit);
            DropOnArea(SkillDamage(dmg), crit, null);
            yield return _bombInterval;
        }
        _isSkilling = false;
        _currentActCds = 0f;
    }

    /// <summary>A missile on a 60-degree arc to a random point within half the skill range of the cast point.</summary>
    private void DropOnArea(int damage, bool crit, float? scale)
    {
        var offset = World.Random.InsideUnitCircle() * skillRange * 0.5f;
        var target = new Vector3(_posToCastSkill.X + offset.X, _posToCastSkill.Y, _posToCastSkill.Z + offset.Y);
        var p = Launch(autoAttackProjId, damage, crit, Vector3.Zero, face: false);
        if (p == null) return;
        p.aoeRange = skillRange;
        if (scale is float s) p.Transform.LocalScale = new Vector3(s);
        FlyOnArc(p, target, 60f);
        p.Transform.KillTweens();
    }

    /// <summary>Animation event of "Skill02": one arrow of the multi arrow.</summary>
    public virtual void FireMultiArrow()
    {
        PlaySound(ActionSound(0));
        FindEnemyToTarget();
        Vector3 aim = _targetEnemy != null
            ? (_targetEnemy.bodyEn ?? _targetEnemy.Transform).Position
            : new Vector3(World.Random.Range(-5.4f, 5.4f), 0f, World.Random.Range(-4.5f, 8f));
        var dir = MathX.NormalizedOrZero(aim - FirePosition);
        if (dir == Vector3.Zero) dir = Transform.Forward;
        var pools = this.Game.Pools?.fxPool;
        if (pools != null && pools.Length > PoolIndex.Fx.MultiArrowCast && pools[PoolIndex.Fx.MultiArrowCast]?.GetObject() is { } fx)
        {
            fx.Transform.Position = FirePosition;
            fx.SetActive(true);
        }
        int dmg = CalculateDmg(out bool crit);
        var p = Launch(skillProjectileId, SkillDamage(dmg), crit, dir);
        if (p != null) FlyStraight(p, dir, arrowSpeed);
    }

    /// <summary>The appearance of a new wall troop: it grows to its size and turns once about the vertical axis.</summary>
    public void RotateScaleEffect()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(scaleBodyRate, 0.5f);
        Transform.RotateTo(new Vector3(0f, -360f, 0f), 0.5f, RotateMode.Full);
    }
}

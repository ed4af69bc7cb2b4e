using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The mage: a castle hero that shoots magic bolts and strikes an area of the field with its skill, lightning from
/// the sky, a volley of meteors, a thunder cloud that strikes for a while or a burning wall. The player drags the
/// area onto the field; in auto play the mage picks the nearest enemy within its range.
/// <para>Animation events: "Attack" raises <see cref="Fire"/>; the skill states raise <see cref="CastSkill"/> (the
/// castle pays, the skill launches) and <see cref="Hero.EndCast"/> (the storm ends its cast itself).</para>
/// </summary>
public class BasicMage_01 : Hero
{
    /// <summary>Seconds between two strikes of the thunder cloud.</summary>
    public const float StormStrikeInterval = 0.2f;

    public const float BoltSpeed = 25f, MeteorSpeed = 30f, MeteorInterval = 0.3f;
    public const int LightningBolts = 5, Meteors = 5;

    public bool isParabolFire;
    public Vector2 initialAngleRange;
    public AudioClip? lightingSkillSfx;
    public int skillProjectileId;
    public int autoAttackProjId;
    [NonSerialized] public float _timePerSkill;
    [NonSerialized] public SceneObject? skillObj;

    /// <summary>The hand-out <see cref="skillObj"/> came with: once the object has gone back, the next cast takes it again.</summary>
    [NonSerialized] private PoolLease _skillObjLease;

    private readonly WaitSeconds _meteorWait = new(MeteorInterval);
    private readonly List<Enemy> _struck = new();
    [NonSerialized] private Action? _startStorm;

    protected Vector3 FirePosition => firePoint?.Position ?? Transform.Position;

    protected override void Tick()
    {
        base.Tick();
        if (_targetEnemy != null && !_targetEnemy.IsDestroyed && !_isSkilling) TurnToward(_targetEnemy.Transform.Position);
        if (_curSkillDuration > 0f && usingSkill == SkillName.LIGHTING_STORM)
        {
            float dt = Time.DeltaTime;
            _curSkillDuration -= dt;
            _timePerSkill += dt;
            ThunderCloud();
        }
    }

    public override void AutoAttack()
    {
        if (IsAlive(_targetEnemy)) animator?.Play("Attack");
    }

    /// <summary>Animation event of "Attack": a bolt at the target, led ahead of a walking one.</summary>
    public virtual void Fire()
    {
        if (_targetEnemy == null) _targetEnemy = _findingEnemyScript?.GetRandomEnemy(attackRange, -1);
        var dir = Vector3.UnitZ;
        if (_targetEnemy != null)
        {
            dir = MathX.NormalizedOrZero(LeadPoint(_targetEnemy) - FirePosition);
            if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        }
        int d = CalculateDmg(out bool crit);
        var p = Missile(autoAttackProjId, d, crit, FirePosition);
        if (p == null) return;
        p.Transform.Rotation = MathX.LookRotation(dir);
        if (p.rig != null) p.rig.Velocity = dir * BoltSpeed;
    }

    /// <summary>
    /// A missile from a projectile pool entry with its damage, at rest at <paramref name="at"/>, activated. An entry
    /// that only shows (a lightning bolt) is placed and shown the same way and gives no missile back.
    /// </summary>
    protected Projectile? Missile(int poolId, int damage, bool crit, Vector3 at)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || poolId < 0 || poolId >= pools.Length || pools[poolId] == null) return null;
        var obj = pools[poolId].GetObject();
        if (obj == null) return null;
        var p = obj.GetComponent<Projectile>();
        if (p != null)
        {
            p.damage = damage;
            p.isCrit = crit;
            p.owner = DamageSource;
            if (p.rig != null) p.rig.Velocity = Vector3.Zero;
        }
        obj.Transform.Position = at;
        obj.SetActive(true);
        return p;
    }

    public override void Skill_Active()
    {
        base.Skill_Active();
        var m = skillDirection?.Transform.Position ?? Transform.Position;
        _posToCastSkill = new Vector3(m.X, 0f, m.Z);
        PlayAnimBySkillName();
    }

    public override void AutoSkill()
    {
        base.AutoSkill();
        var e = this.Game.Enemies?.FindClosestEnemy(Transform.Position, attackRange);
        if (e == null)
        {
            // Nothing in range: the cast is dropped before anything is paid and the skill stays ready.
            _isSkilling = false;
            return;
        }
        _posToCastSkill = e.Transform.Position;
        PlayAnimBySkillName();
    }

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.LIGHTING_SUMMON: animator?.Play("Skill01"); break;
            case SkillName.METEOR_SUMMON:
            case SkillName.FIRE_WALL: animator?.Play("Skill02"); break;
            case SkillName.LIGHTING_STORM: animator?.Play("Skill03"); break;
        }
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
            case SkillName.LIGHTING_SUMMON: LightingSkill_01(LightningBolts); break;
            case SkillName.METEOR_SUMMON: StartRoutine(Meteor_Summon(Meteors)); break;
            case SkillName.LIGHTING_STORM: CastSkill_ThunderCloud(); break;
            case SkillName.FIRE_WALL: FireWall(); break;
        }
    }

    /// <summary>A random ground point within half the skill range of the cast point.</summary>
    private Vector3 AreaPoint()
    {
        var u = World.Random.InsideUnitCircle() * (skillRange * 0.5f);
        return new Vector3(_posToCastSkill.X + u.X, 0f, _posToCastSkill.Z + u.Y);
    }

    /// <summary>Lightning: bolts light up the area, and one roll strikes every enemy within the skill range on the ground plane.</summary>
    public void LightingSkill_01(int _numberOfBall)
    {
        for (int i = 0; i < _numberOfBall; i++) Missile(skillProjectileId, 0, false, AreaPoint());
        _posToCastSkill.Y = 0f;
        if (!EnemiesByXZ(_posToCastSkill, skillRange)) return;
        int d = CalculateDmg(out bool crit);
        int dmg = (int)(skillScaleDmgRate * d);
        foreach (var e in _struck)
            if (e.GetCurrentHealth() > 0) DealTo(e, dmg, crit);
        _struck.Clear();
    }

    /// <summary>The enemies within range of a point measured on the ground plane, into the mage's own list.</summary>
    private bool EnemiesByXZ(Vector3 c, float range)
    {
        _struck.Clear();
        var registry = this.Game.Enemies;
        if (registry == null) return false;
        foreach (var e in registry.enemyList)
        {
            var p = e.Transform.Position;
            if (Vector3.Distance(new Vector3(c.X, p.Y, c.Z), p) <= range) _struck.Add(e);
        }
        return _struck.Count > 0;
    }

    /// <summary>Meteors fall one after another from above the mage onto the area, each an area blow where it lands.</summary>
    public IEnumerator Meteor_Summon(int _numberOfBall)
    {
        for (int i = 0; i < _numberOfBall; i++)
        {
            int d = CalculateDmg(out _);
            var t = AreaPoint();
            var s = Transform.Position + new Vector3(0f, 5f, 0f);
            var p = Missile(skillProjectileId, (int)(skillScaleDmgRate * d), false, s);
            if (p != null)
            {
                p.aoeRange = skillRange;
                p.Transform.LocalScale = Vector3.One;
                var dir = MathX.NormalizedOrZero(t - s);
                p.Transform.Rotation = MathX.LookRotation(dir);
                if (p.rig != null) p.rig.Velocity = dir * MeteorSpeed;
            }
            yield return _meteorWait;
        }
        yield return _meteorWait;
    }

    /// <summary>The thunder cloud grows over the mage and glides over the area; its strikes start when it arrives.</summary>
    public void CastSkill_ThunderCloud()
    {
        _timePerSkill = 0f;
        if (this.Game.Pools?.fxPool is { Length: > PoolIndex.Fx.ThunderCloud } fx && fx[PoolIndex.Fx.ThunderCloud] is { } pool)
            skillObj = pool.GetObject(ref _skillObjLease);
        if (skillObj == null) return;
        var cloud = skillObj.Transform;
        cloud.KillTweens();
        cloud.Position = Transform.Position;
        cloud.LocalScale = Vector3.Zero;
        skillObj.SetActive(true);
        cloud.ScaleTo(1f, 0.5f);
        cloud.MoveTo(_posToCastSkill + new Vector3(0f, 1.4f, 0f), 0.3f).OnComplete(_startStorm ??= StartStorm);
    }

    private void StartStorm() => _curSkillDuration = skillDuration;

    /// <summary>
    /// One strike of the storm each time <see cref="StormStrikeInterval"/> has passed, carrying the rest of the
    /// frame over so the strikes keep their pace at any frame rate; the cast ends when the storm's time is up.
    /// </summary>
    public void ThunderCloud()
    {
        if (_curSkillDuration > 0f && _timePerSkill >= StormStrikeInterval)
        {
            int d = CalculateDmg(out bool crit);
            _timePerSkill -= StormStrikeInterval;
            if (_timePerSkill >= StormStrikeInterval) _timePerSkill = 0f;
            var bolt = Missile(skillProjectileId, 0, false, AreaPoint());
            if (EnemiesByXZ(_posToCastSkill, skillRange))
            {
                foreach (var e in _struck)
                    if (e.GetCurrentHealth() > 0) DealTo(e, d, crit);
                _struck.Clear();
            }
            bolt?.SceneObject.SetActive(true);
        }
        if (_curSkillDuration <= 0f)
        {
            skillObj?.SetActive(false);
            EndCast();
        }
    }

    /// <summary>
    /// The fire wall stands on the cast point and burns what touches it until it hides after the skill's time and
    /// goes back to its pool; a cast while it still burns moves it, a later cast takes it from the pool again.
    /// </summary>
    public void FireWall()
    {
        if (this.Game.Pools?.objPool is { Length: > PoolIndex.Obj.FireWall } objs && objs[PoolIndex.Obj.FireWall] is { } pool)
            skillObj = pool.GetObject(ref _skillObjLease);
        if (skillObj == null) return;
        if (skillObj.GetComponent<HideAfterTime>() is { } hide) hide.time = skillDuration;
        if (skillObj.GetComponentInChildren<HeroMeleeWeapon>(true) is { } weapon)
        {
            weapon.hero = this;
            weapon.scaleDmg = skillScaleDmgRate;
        }
        skillObj.SetActive(false);
        skillObj.Transform.Position = _posToCastSkill;
        skillObj.SetActive(true);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // The storm ends with the battle; its cloud would otherwise hang over the empty field.
        _curSkillDuration = 0f;
        if (usingSkill == SkillName.LIGHTING_STORM && _skillObjLease.IsHeld) skillObj?.SetActive(false);
    }
}

using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The melee hero on the field: it walks to ground enemies, strikes them, can be struck, dies and leaves. The
/// walking, target choice and the decision to strike belong to the melee states of its animator; this class
/// keeps the attack timer, lands the blows and casts the knight skills. Summoned knights are knights too.
/// All times are game time.
/// </summary>
public class KnightDefender : Hero
{
    /// <summary>Seconds the knight lives on the field; 0 or less means no limit.</summary>
    public float lifeTime = -1f;
    [NonSerialized] public float _curLifeTime;

    /// <summary>How far from the castle, along their path, the knight looks for enemies.</summary>
    public float detectEnemyRange = 2f;

    [NonSerialized] public Rigidbody? _rigid;
    [NonSerialized] public CapsuleCollider? _boxCollider;
    public SceneObject? chargeFx;
    public SceneObject? trailFx;
    public AudioClip? footstepSound;
    public AudioClip? footstepSound_02;
    public AudioClip? attackSound;
    public AudioClip? dieSound;
    public SceneObject? lionRageEffect;
    [NonSerialized] public bool _isOnLionRage;
    public bool hasOnhitEffect;
    public int onHitEffectId;

    /// <summary>The knight's physics body, for the melee states.</summary>
    public Rigidbody? rigid => _rigid;

    protected override void OnCreated()
    {
        base.OnCreated();
        _boxCollider = GetComponent<CapsuleCollider>();
        _rigid = GetComponent<Rigidbody>();
    }

    public override void Init()
    {
        base.Init();
        if (_boxCollider != null) _boxCollider.Enabled = true;
        if (_rigid != null) _rigid.IsKinematic = false;
        CurrentStatus = HumanStatus.WAKE_UP;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        firstPos = Transform.Position;
        _currentActCds = 0f;
        if (isEnable_PasveSkill) Skill_Passive();
        _canAutoAttack = false;
        _curLifeTime = lifeTime;
    }

    public override void CalculateStatus(HeroBaseStatusScriptableObject _baseStatus, int _level)
    {
        base.CalculateStatus(_baseStatus, _level);
        detectEnemyRange = _baseStatus.detectEnemyRange;
    }

    /// <summary>The knight's own per-frame work; the melee states do the walking and decide the strikes.</summary>
    protected override void Tick()
    {
        if (!TickBodyAndAim()) return;
        float dt = Time.DeltaTime;

        if (lifeTime > 0f && lifeTimeBar != null)
        {
            if (_curLifeTime > 0f) _curLifeTime -= dt;
            else
            {
                EndLifeTime();
                return;
            }
        }

        if (CurrentActionMode == ActionMode.ATTACKING && !_isSkilling && _isEndAttack)
        {
            _curAutoAttackCooldown += dt;
            if (_curAutoAttackCooldown >= AttackSpeed - reduceAttackSpeed) _canAutoAttack = true;
        }

        if (isUnlocked_ActveSkill && !_isSkilling)
        {
            if (_currentActCds < activeSkillCooldowns) _currentActCds += dt;
            else if (CurrentActionMode == ActionMode.ATTACKING && isAutoSkill && _isEndAttack &&
                     this.Game.Castle is { } castle && castle.GetMp() >= activeManaCost && TargetInReach())
                AutoSkill();
        }

        if (_curSkillDuration > 0f) _curSkillDuration -= dt;
    }

    /// <summary>The target exists, stands on the field with hit points, and is within the blow's reach.</summary>
    protected bool TargetInReach()
    {
        if (_targetEnemy == null || _targetEnemy.IsDestroyed || _targetEnemy.GetCurrentHealth() <= 0) return false;
        float reach = attackRange + _targetEnemy.bodyRange;
        return Vector3.DistanceSquared(_targetEnemy.Transform.Position, Transform.Position) <= reach * reach;
    }

    public void EndLifeTime()
    {
        if (LifeBarShown()) lifeTimeBar!.Hide();
        curHealth = 0;
        animator?.SetInteger("hp", 0);
        Die();
    }

    public bool CheckTargetEnAvailble() =>
        _targetEnemy != null && !_targetEnemy.IsDestroyed && _targetEnemy.SceneObject.ActiveInHierarchy && _targetEnemy.GetCurrentHealth() > 0;

    /// <summary>The melee target: ground enemies within <see cref="detectEnemyRange"/> of their goal.</summary>
    public override void FindEnemyToTarget()
    {
        var picker = _findingEnemyScript ?? GetComponent<AIFindingEnemy>();
        _targetEnemy = picker?.GetRandomEnemy(detectEnemyRange, 0);
    }

    // ------------------------------------------------------------------ strikes

    /// <summary>Called by the melee states: one of the two attack poses.</summary>
    public override void AutoAttack()
    {
        _isEndAttack = false;
        if (attackSound != null) PlayOnseShotSound(attackSound);
        animator?.Play(World.Random.Range(0, 2) == 0 ? "Attack01" : "Attack02");
        _canAutoAttack = false;
    }

    /// <summary>Animation event at the moment of contact of an attack pose.</summary>
    public virtual void DealDamage()
    {
        if (actionSounds is { Length: > 0 }) PlayOnseShotSound(actionSounds[0]);
        if (!TargetInReach()) return;
        var target = _targetEnemy!;
        SpawnFx(PoolIndex.Fx.HitSpark, target.Transform.Position + new Vector3(0f, 0.5f, 0f));
        int dmg = CalculateDmg(out bool crit);
        OnHitEffect(target, dmg);
        DealTo(target, dmg, crit);
    }

    /// <summary>The extra blow on the current target (51 draws in 100), when the knight has one.</summary>
    public virtual void OnHitEffect(HumanBase? _target, int _index)
    {
        if (!hasOnhitEffect || World.Random.Range(0, 100) > 50) return;
        var target = _targetEnemy;
        if (target == null || target.IsDestroyed) return;
        var p = target.Transform.Position;
        SpawnFx(onHitEffectId, new Vector3(p.X, 0f, p.Z));
        DealTo(target, (int)(GetCurrentDamage() * 0.3f), false);
    }

    public override void EndAttackPose()
    {
        _isEndAttack = true;
        _curAutoAttackCooldown = 0f;
    }

    protected void SpawnFx(int id, Vector3 position)
    {
        var pools = this.Game.Pools?.fxPool;
        if (pools == null || id < 0 || id >= pools.Length) return;
        var fx = pools[id]?.GetObject();
        if (fx == null) return;
        fx.Transform.Position = position;
        fx.SetActive(true);
    }

    // ------------------------------------------------------------------ skills

    public override void Skill_Active()
    {
        base.Skill_Active();
        CurrentMovement = MovementStatus.STOP;
        if (_rigid != null) _rigid.Velocity = Vector3.Zero;
        animator?.Play("Idle");
        _currentActCds = 0f;
        _targetEnemy = null;
        _posToCastSkill = skillDirection?.Transform.Position ?? Transform.Position;
        PlayAnimBySkillName();
    }

    public override void AutoSkill()
    {
        if ((usingSkill == SkillName.HAMMER_SHOCK || usingSkill == SkillName.SUPER_HAMMER_SHOCK) && !TargetInReach()) return;
        _isSkilling = true;
        _isEndAttack = true;
        btnSkill?.UsingSkill();
        PlayAnimBySkillName();
    }

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.HAMMER_SHOCK:
            case SkillName.SUPER_HAMMER_SHOCK:
                if (actionSounds is { Length: > 2 }) PlayOnseShotSound(actionSounds[2]);
                animator?.SetTrigger("Skill02");
                break;
            case SkillName.PERSEVERANCE:
                animator?.SetTrigger("Skill01");
                break;
            default:
                animator?.SetTrigger("Skill03");
                break;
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
            case SkillName.PERSEVERANCE: Skill_LionRage(); break;
            case SkillName.HAMMER_SHOCK: Skill_HammerShock(); break;
            case SkillName.SUPER_HAMMER_SHOCK: Skill_SuperHammerShock(); break;
        }
    }

    /// <summary>The self heal: a share of the maximum hit points.</summary>
    public void Skill_LionRage()
    {
        Heal(skillScaleDmgRate);
        _curSkillDuration = skillDuration;
    }

    private Vector3 GroundUnderFirePoint
    {
        get
        {
            var p = firePoint?.Position ?? Transform.Position;
            return new Vector3(p.X, 0.002f, p.Z);
        }
    }

    // The enemies a blow reaches, gathered into one list kept for every blow.
    private readonly List<Enemy> _hits = new();

    /// <summary>A ground blow: ground enemies around the knight are hurt, and those that are not bosses pushed away.</summary>
    public void Skill_HammerShock()
    {
        if (actionSounds is { Length: > 3 }) PlayOnseShotSound(actionSounds[3]);
        chargeFx?.SetActive(false);
        SpawnFx(8, GroundUnderFirePoint);
        int d = CalculateDmg(out _);
        if (this.Game.Enemies is not { } registry || !registry.GetEnemiesInRange(Transform.Position, skillRange, _hits) || _hits.Count == 0) return;
        var origin = Transform.Position;
        foreach (var e in _hits)
        {
            if (!e.isOnLand) continue;
            if (!e.isBoss)
            {
                var away = MathX.NormalizedOrZero(e.Transform.Position - origin);
                e.outSideForce = new Vector3(away.X, 0f, away.Z);
                e.forceTime = (skillRange - Vector3.Distance(e.Transform.Position, origin)) * 0.2f;
            }
            DealTo(e, d, false);
        }
    }

    /// <summary>A wider blow without push that reaches flying enemies too.</summary>
    public void Skill_SuperHammerShock()
    {
        if (actionSounds is { Length: > 3 }) PlayOnseShotSound(actionSounds[3]);
        chargeFx?.SetActive(false);
        SpawnFx(12, GroundUnderFirePoint);
        int d = CalculateDmg(out _);
        if (this.Game.Enemies is not { } registry || !registry.GetEnemiesInRange(Transform.Position, 5f, _hits)) return;
        foreach (var e in _hits) DealTo(e, d, false);
    }

    public override void Skill_Passive() { }

    // ------------------------------------------------------------------ hits and death

    public override void ReceiveDamage(int _dmg, bool _isCrit)
    {
        base.ReceiveDamage(_dmg, _isCrit);
        if (healthBarOnHead != null)
        {
            healthBarOnHead.Damaged(_dmg, "");
            healthBarOnHead.SceneObject.SetActive(true);
        }
    }

    public override void Die()
    {
        base.Die();
        if (CurrentStatus == HumanStatus.DIED) return;
        if (dieSound != null) PlayOnseShotSound(dieSound);
        chargeFx?.SetActive(false);
        if (_boxCollider != null) _boxCollider.Enabled = false;
        if (_rigid != null) _rigid.IsKinematic = true;
        CurrentStatus = HumanStatus.DIED;
        if (healthBarOnHead != null)
        {
            healthBarOnHead.OnDie();
            healthBarOnHead = null;
        }
        animator?.Play("Die");
        this.Game.Heroes?.onLandHeroesList.Remove(this);
    }

    /// <summary>The life-time bar (summoned knights) and the health bar over the knight.</summary>
    public void InitHPBar()
    {
        var pools = this.Game.Pools?.objPool;
        var cam = this.Game.Manager?.mainCam;
        var head = headPoint?.Position ?? Transform.Position + new Vector3(0f, 1.8f, 0f);
        if (lifeTime > 0f && pools is { Length: > PoolIndex.Obj.LifeTimeBar } && pools[PoolIndex.Obj.LifeTimeBar]?.GetObject() is { } lifeObj &&
            lifeObj.GetComponent<SkillCountdownBar>() is { } bar)
        {
            bar.clockIcon?.SetActive(false);
            lifeObj.Transform.LocalScale = Vector3.Zero;
            lifeObj.Transform.Rotation = Quaternion.Identity;
            bar.target = Transform;
            var barPos = head + new Vector3(0f, 0.5f, 0f);
            lifeObj.Transform.Position = barPos;
            bar.posAbove = barPos - Transform.Position;
            if (cam != null) lifeObj.Transform.Rotation = MathX.LookRotation(barPos - cam.Transform.Position);
            bar.time = lifeTime;
            lifeObj.Transform.LocalScale = Vector3.One;
            bar.Init();
            lifeObj.SetActive(true);
            lifeTimeBar = bar;
        }
        if (isShowHpBar && pools is { Length: > PoolIndex.Obj.HealthBar } && pools[PoolIndex.Obj.HealthBar]?.GetObject() is { } hpObj &&
            hpObj.GetComponent<HealthBarFade>() is { } hp)
        {
            var offset = head + new Vector3(0f, 0.5f, 0f) - Transform.Position - 0.5f * Transform.Forward;
            hpObj.Transform.LocalScale = new Vector3(hpBarScale);
            hpObj.Transform.Position = offset;
            if (cam != null) hpObj.Transform.Rotation = MathX.LookRotation(offset - cam.Transform.Position);
            hp.fadeEffect = true;
            if (hp.barImage != null) hp.barImage.Color = Color.Green;
            hp.showBarMaxTime = 2f;
            hp.Init(Health, Transform, offset);
            // Hidden until the first change; a hit shows it again.
            hpObj.SetActive(false);
            healthBarOnHead = hp;
        }
    }

    /// <summary>Whether the life-time bar still follows this knight and shows.</summary>
    private bool LifeBarShown() =>
        lifeTimeBar != null && !lifeTimeBar.IsDestroyed && ReferenceEquals(lifeTimeBar.target, Transform) && lifeTimeBar.SceneObject.ActiveSelf;

    public void RotateScaleEffect()
    {
        InitHPBar();
        if (animator != null) animator.Enabled = true;
    }

    public void SetLifeTime(float _time) => lifeTime = _time;

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (LifeBarShown()) lifeTimeBar!.Hide();
        lifeTimeBar = null;
        if (healthBarOnHead != null)
        {
            healthBarOnHead.OnDie();
            healthBarOnHead = null;
        }
        lionRageEffect?.SetActive(false);
        // A summoned knight goes back to its pool; the link is read here in case it left before its first frame.
        var link = pooledObject ?? GetComponent<PooledObject>();
        link?.pool?.ReturnObject(SceneObject);
    }

    // ------------------------------------------------------------------ events of the clips

    public void HandOnTheAir() => chargeFx?.SetActive(true);

    public void ActiveTrail() => trailFx?.SetActive(true);

    public void DisableTrail() => trailFx?.SetActive(false);

    public void PlayStepSoundLeft() => PlayOnseShotSound(footstepSound);

    public void PlayStepSoundRight() => PlayOnseShotSound(footstepSound_02);
}

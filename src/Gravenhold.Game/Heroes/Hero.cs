using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The base of every hero and of the archer troops on the wall: stats from a definition and a level, the
/// per-frame auto-attack timer, one active skill with its cooldown, automatic and manual casting (the skill
/// button, a tap on the hero, or a marker aimed on the map while the battle stands still), the animation events
/// that pay for a skill and end it, and the removal of a dead hero's body.
/// <para>The roster enables a team hero's behaviour at battle start (which runs <see cref="Init"/>) and disables
/// it at the field reset; between battles nothing here runs. Times are game time unless said otherwise.</para>
/// </summary>
public class Hero : HumanBase
{
    /// <summary>How the active skill is cast.</summary>
    public enum SkillType
    {
        JUST_ACTIVE = 0,
        SKILLSHOT = 1,
        POSITION_ON_MAP = 2,
        PASSIVE = 3,
    }

    /// <summary>The hero skills; each hero class casts the ones it knows.</summary>
    public enum SkillName
    {
        PIERCING_ARROW = 0,
        HAIL_OF_ARROWS = 1,
        MULTI_ARROW = 2,
        LIGHTING_SUMMON = 3,
        METEOR_SUMMON = 4,
        LIGHTING_STORM = 5,
        COMET_SPEAR = 6,
        CHASING_SPEAR = 7,
        WISH = 8,
        PERSEVERANCE = 9,
        HAMMER_SHOCK = 10,
        WIND_BLADE = 11,
        LAST_BREATH = 12,
        RANDOM_ARROW = 13,
        WISH_HP_MP = 14,
        STORM_BALDE = 15,
        KNIGHT_SUMMON = 16,
        FROZEN_ARROW = 17,
        MULTI_BOOM = 18,
        CHASING_ARROW = 19,
        KUNAI_STORM = 20,
        SHADOW_CLEAVE = 21,
        PILLAR_DARK_FLAME = 22,
        ELBOW_STRIKE = 23,
        FLY_KICK = 24,
        SUPER_HAMMER_SHOCK = 25,
        ABSOLUTE_ZERO = 26,
        TRIPLE_STORM_BLADE = 27,
        SUPER_STORM_BLADE = 28,
        SWAGGER = 29,
        WALKING_TALL = 30,
        BOUNCING_BLADE = 31,
        DEATH_BLADES = 32,
        FIRE_WALL = 33,
        SPARTA_SHIELD = 34,
        TRIPLE_SHADOWCLEAVE = 35,
        SPINNING_HIGH_KICK = 36,
        PUNCH_OF_BEAR = 37,
        BULLET_TIME = 38,
        BIG_BULLET = 39,
        BIG_PRETTY_GUN = 40,
        MOON_1 = 41,
        MOON_2 = 42,
    }

    /// <summary>No cooldown is shorter than this, whatever the level or the castle skills take off.</summary>
    public const float MinSkillCooldown = 0.1f;

    /// <summary>Aimed skill points stay on the battlefield.</summary>
    public const float FieldMinX = -6f, FieldMaxX = 4.9f, FieldMinZ = -6f, FieldMaxZ = 9.5f;

    public SkillName usingSkill;
    public float scaleBodyRate = 1f;
    public float attackRange;
    public Transform? firePoint;
    public float skillScaleDmgRate = 2f;
    public float skillRange = 1f;
    public bool isAutoSkill;
    [NonSerialized] public Enemy? _targetEnemy;
    [NonSerialized] public float _curAutoAttackCooldown;
    [NonSerialized] protected bool _canAutoAttack;
    [NonSerialized] public bool _isEndAttack = true;
    public ConfigEffectScriptableObject? configEffectData;
    public float activeSkillCooldowns;
    public float skillDuration;
    [NonSerialized] public float _curSkillDuration;
    public float activeManaCost;
    [NonSerialized] public float _currentActCds;
    [NonSerialized] public ISkillButton? btnSkill;
    public bool isUnlocked_ActveSkill;
    public bool isEnable_PasveSkill;
    [NonSerialized] public bool _isSkilling;
    [NonSerialized] public Vector3 firstPos;
    public SceneObject? skillDirection;
    public SkillType curSkillType;
    [NonSerialized] public Vector3 _posToCastSkill;
    [NonSerialized] public bool _isMouseHold;

    /// <summary>
    /// The aim was asked by a press still held, on the skill button or on the hero itself: a drag from it onto the
    /// field aims, a release where it started (a tap) leaves the marker waiting.
    /// </summary>
    [NonSerialized] public bool _aimPressFromButton;
    [NonSerialized] public bool _isWaitSelectCast;
    public AudioSource? myAudioSource;
    public bool hasAutoAttack = true;
    public float hpBarScale = 1f;
    [NonSerialized] public HealthBarFade? healthBarOnHead;
    [NonSerialized] public SkillCountdownBar? lifeTimeBar;
    public bool isShowHpBar;
    [NonSerialized] public AIFindingEnemy? _findingEnemyScript;

    /// <summary>The hero form this model stands for (its definition's index); -1 for wall troops and summoned units.</summary>
    public int formId = -1;

    /// <summary>Whose tally this unit's damage counts in: a summoned knight's blows count for its summoner.</summary>
    [NonSerialized] public Hero? damageOwner;

    // ------------------------------------------------------------------ lifecycle

    protected override void OnStarted()
    {
        base.OnStarted();
        if (skillDirection == null && this.Game.Heroes is { skillDirection.Length: > 0 } roster)
            skillDirection = roster.skillDirection[0];
        _findingEnemyScript = GetComponent<AIFindingEnemy>();
        if (configEffectData != null) BindingEffectToAnim();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        Init();
    }

    /// <summary>Battle set-up, on every activation: full health, skill ready, facing the field, idle.</summary>
    public override void Init()
    {
        base.Init();
        if (skillDirection != null) skillDirection.Transform.LocalScale = Vector3.One * skillRange;
        _curDeadTime = 0f;
        _canAutoAttack = false;
        _isEndAttack = true;
        _isSkilling = false;
        _currentActCds = activeSkillCooldowns;
        _curAutoAttackCooldown = AttackSpeed;
        curHealth = Health;
        Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
        _isWaitSelectCast = false;
        CurrentStatus = HumanStatus.WAKE_UP;
        if (animator != null)
        {
            animator.Play("Idle");
            animator.SetInteger("hp", Health);
        }
        _isMouseHold = false;
        firstPos = Transform.Position;
        Transform.LocalScale = Vector3.One * scaleBodyRate;
        ResetMoveSpeed();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // A hero taken off the field while its marker waits would leave the marker up with nobody to place it.
        if (_isWaitSelectCast) CancelAim();
    }

    protected override void Update() => Tick();

    // ------------------------------------------------------------------ stats

    /// <summary>Battle stats at a level, the same formulas the definition's own calculators use.</summary>
    public virtual void CalculateStatus(HeroBaseStatusScriptableObject _baseStatus, int _level)
    {
        float lv = _level;
        Damage = _level >= 2 ? (int)(_baseStatus.damage + _baseStatus.dmg_scale_rate * lv * _baseStatus.damage) : _baseStatus.damage;
        Health = _baseStatus.health + (int)(_baseStatus.health_scale_rate * lv * _baseStatus.health);
        CritDamage = _baseStatus.critDamage + _baseStatus.critDmg_scale_rate * lv;
        CritRate = _baseStatus.critRate + _baseStatus.critRate * (_baseStatus.critRate_scale_rate * lv);
        attackRange = _baseStatus.attackRange + _baseStatus.attackRange * (_baseStatus.attackRange_scale_rate * lv);
        AttackSpeed = MathF.Max(_baseStatus.attackSpeed - _baseStatus.attackSpeed * (_baseStatus.attackSpeed_scale_rate * lv), 0.4f);
        MoveSpeed = _baseStatus.moveSpeed + _baseStatus.moveSpeed * (_baseStatus.moveSpeed_scale_rate * lv);
        SetSkills(_baseStatus.skills, _level);
    }

    /// <summary>The active skill's numbers at a level, from the first skill; an empty list changes nothing.</summary>
    public void SetSkills(HeroSkillScriptableObject[]? _skills, int _lv)
    {
        if (_skills == null || _skills.Length == 0 || _skills[0] == null) return;
        var active = _skills[0];
        activeSkillCooldowns = MathF.Max(active.GetTime(_lv), MinSkillCooldown);
        skillRange = active.GetRange(_lv);
        activeManaCost = active.GetManaCost(_lv);
        skillScaleDmgRate = active.GetScaleRate(_lv);
        skillDuration = active.GetDuration(_lv);
    }

    /// <summary>Stats for units that have no definition (wall troops, summoned knights).</summary>
    public void InitInfo(int _health, float _attackSpeed, int _dmg, float _critRate, float _critDmg, float _walkSpeed, float _attackRange, bool _isOnLand)
    {
        Health = _health;
        AttackSpeed = _attackSpeed;
        Damage = _dmg;
        isOnLand = _isOnLand;
        CritRate = _critRate;
        CritDamage = _critDmg;
        MoveSpeed = _walkSpeed;
        attackRange = _attackRange;
    }

    /// <summary>
    /// Adds the options of the hero's equipped items to the level stats: flat options add, percent options
    /// multiply the value they apply to. Called by the roster right after <see cref="CalculateStatus"/>.
    /// </summary>
    public void ApplyItem(Item?[]? _items)
    {
        if (_items == null) return;
        var stats = new HeroStatBlock { Health = Health, Damage = Damage, CritRate = CritRate, CritDamage = CritDamage, AttackSpeed = AttackSpeed };
        stats.Apply(_items);
        (Health, Damage, CritRate, CritDamage, AttackSpeed) = (stats.Health, stats.Damage, stats.CritRate, stats.CritDamage, stats.AttackSpeed);
    }

    public bool CanAutoAttack() => _canAutoAttack && _isEndAttack && !_isSkilling;

    /// <summary>
    /// The part of every hero's frame that comes first: a dead body's countdown and removal, and giving up a
    /// stranded aim. False when the rest of the frame has nothing to do (dead, no battle running).
    /// </summary>
    protected bool TickBodyAndAim()
    {
        float dt = Time.DeltaTime;
        if (CurrentStatus == HumanStatus.DIED)
        {
            if (_curDeadTime > 0f) _curDeadTime -= dt;
            else
            {
                RemoveBody();
                return false;
            }
        }

        // The marker waits while its hold stands; a hold let go from outside (the battle's end) gives the aim up,
        // and so does auto casting switched on meanwhile, since the marker is then never placed by hand.
        if (_isWaitSelectCast && (isAutoSkill || !TimeScaleOwner.For(World).IsHeldBy(this))) CancelAim();

        var gm = this.Game.Manager;
        return curHealth > 0 && gm != null && gm.isPlaying;
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>Per-frame work of the hero: body removal, auto attack, skill readiness and casting, aiming.</summary>
    protected virtual void Tick()
    {
        if (!TickBodyAndAim()) return;
        float dt = Time.DeltaTime;
        var gm = this.Game.Manager!;

        if (CurrentActionMode == ActionMode.ATTACKING && !_isSkilling && _isEndAttack && hasAutoAttack)
        {
            _curAutoAttackCooldown += dt;
            if (_curAutoAttackCooldown >= AttackSpeed - reduceAttackSpeed)
            {
                if (!IsAlive(_targetEnemy)) FindEnemyToTarget();
                if (IsAlive(_targetEnemy))
                {
                    AutoAttack();
                    _curAutoAttackCooldown = 0f;
                }
            }
        }

        var input = World.Input;
        if (isUnlocked_ActveSkill && !_isSkilling)
        {
            if (_currentActCds < activeSkillCooldowns) _currentActCds += dt;
            else if (CurrentActionMode == ActionMode.ATTACKING)
            {
                if (isAutoSkill)
                {
                    if (this.Game.Castle is { } castle && castle.GetMp() >= activeManaCost) AutoSkill();
                }
                else if (input.PointerDown && DetectTouchToCastSkill()) UsingSkillActive();
            }
        }

        // The aim follows a touch held on the field: either the press that asked for the aim, dragged from the skill
        // button, or a new press once the marker waits. A press on the interface (another button) does not aim.
        if (!isAutoSkill && _isWaitSelectCast && input.PointerDown && !_isMouseHold && (_aimPressFromButton || !World.Ui.IsPointerOverUi))
            _isMouseHold = true;

        if (_isMouseHold && curSkillType == SkillType.POSITION_ON_MAP)
        {
            // While the finger is still on the button or the hero that asked, the marker stays where it waits,
            // not under the finger.
            bool atOrigin = World.Ui.IsPointerOverUi || (_aimPressFromButton && DetectTouchToCastSkill());
            if (!atOrigin)
            {
                var p = FixPosition(DetectPosOfMousePositiOnGround());
                if (skillDirection != null)
                {
                    skillDirection.Transform.Position = p + new Vector3(0f, 0.1f, 0f);
                    FaceFlat(skillDirection.Transform.Position);
                }
            }
            if (input.PointerUp)
            {
                _isMouseHold = false;
                bool tap = _aimPressFromButton && atOrigin;
                _aimPressFromButton = false;
                // A tap on the button or the hero only asked for the aim: the marker waits for a touch on the field.
                if (tap) return;
                _isWaitSelectCast = false;
                TimeScaleOwner.For(World).Release(this);
                Skill_Active();
            }
        }
    }

    /// <summary>The hero whose battle tally this unit's damage adds to.</summary>
    public Hero DamageSource => damageOwner ?? this;

    /// <summary>A blow of this hero on <paramref name="target"/>, counted in the battle's damage tally of its form.</summary>
    public void DealTo(HumanBase target, int damage, bool crit)
    {
        var meter = this.Game.Heroes?.damageMeter;
        if (meter == null)
        {
            target.ReceiveDamage(damage, crit);
            return;
        }
        var previous = meter.dealing;
        meter.dealing = DamageSource;
        target.ReceiveDamage(damage, crit);
        meter.dealing = previous;
    }

    protected static bool IsAlive(HumanBase? unit) =>
        unit != null && !unit.IsDestroyed && unit.SceneObject.ActiveInHierarchy && unit.GetCurrentHealth() > 0;

    /// <summary>The corpse time is over: the death effect one unit up, and the model leaves the field.</summary>
    protected void RemoveBody()
    {
        var fx = this.Game.Pools?.fxPool is { } pools && deathEffectId >= 0 && deathEffectId < pools.Length
            ? pools[deathEffectId]?.GetObject()
            : null;
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position + new Vector3(0f, 1f, 0f);
            fx.SetActive(true);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>The blend toward a target that heroes on the castle turn by, per frame at 60 frames per second.</summary>
    protected const float TurnPerFrame = 0.2f;

    /// <summary>Turns part of the way toward a point at the hero's own height; the blend feels the same at any frame rate.</summary>
    protected void TurnToward(Vector3 point)
    {
        var pos = Transform.Position;
        var dir = new Vector3(point.X, pos.Y, point.Z) - pos;
        if (dir.LengthSquared() < 1e-8f) return;
        float t = MathX.FrameBlend(TurnPerFrame, Time.DeltaTime);
        if (t <= 0f) return;
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(dir), t));
    }

    /// <summary>Where a missile aims at an enemy: its body point, 0.2 s ahead along its walk when it moves.</summary>
    protected static Vector3 LeadPoint(Enemy target)
    {
        var aim = (target.bodyEn ?? target.Transform).Position;
        if (target.CurrentMovement != MovementStatus.STOP) aim += target.Transform.Forward * target.GetMoveSpeed() * 0.2f;
        return aim;
    }

    /// <summary>Turns at once to face a point at the hero's own height.</summary>
    protected void FaceFlat(Vector3 point)
    {
        var dir = new Vector3(point.X, Transform.Position.Y, point.Z) - Transform.Position;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(dir);
    }

    public virtual void FindEnemyToTarget()
    {
        if (_findingEnemyScript == null) return;
        _targetEnemy = _findingEnemyScript.GetRandomEnemy(attackRange, isOnLand ? 0 : -1);
    }

    // ------------------------------------------------------------------ manual casting

    /// <summary>Whether the press of this frame lands on this hero's collider.</summary>
    public virtual bool DetectTouchToCastSkill()
    {
        var cam = this.Game.Manager?.mainCam;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        int mask = Layers.GetMask("Hero", "SummonedCanFight");
        return World.Physics.Raycast(ray, out var hit, 50f, mask, includeTriggers: true) && hit.SceneObject.Name == SceneObject.Name;
    }

    /// <summary>The ground point under the pointer, or the origin when the ray meets nothing.</summary>
    public Vector3 DetectPosOfMousePositiOnGround()
    {
        var cam = this.Game.Manager?.mainCam;
        if (cam == null) return Vector3.Zero;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        int mask = Layers.GetMask("Ground", "Enemy");
        return World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask, includeTriggers: true) ? hit.Point : Vector3.Zero;
    }

    /// <summary>
    /// A manual cast request: the skill button's press action and a tap on the hero. Only while the battle runs
    /// (between the last kill and the victory panel a request does nothing). With auto casting on, an aimed skill
    /// is cast as auto casting would cast it, on the hero's own pick, since nobody places a marker then.
    /// </summary>
    public void UsingSkillActive()
    {
        if (!isUnlocked_ActveSkill || _isSkilling || _currentActCds < activeSkillCooldowns) return;
        if (this.Game.Manager is not { isPlaying: true }) return;
        if (CurrentActionMode != ActionMode.ATTACKING || BaseScenes.IsShowingPopup()) return;
        if (this.Game.Castle is not { } castle || castle.GetMp() < activeManaCost)
        {
            LowMpNotice();
            return;
        }
        switch (curSkillType)
        {
            case SkillType.POSITION_ON_MAP:
                if (_isWaitSelectCast) return;
                if (isAutoSkill)
                {
                    AutoSkill();
                    return;
                }
                if (!TimeScaleOwner.For(World).Hold(this, untilBattleEnds: true)) return;
                if (skillDirection != null)
                {
                    skillDirection.Transform.LocalScale = Vector3.One * skillRange;
                    skillDirection.SetActive(true);
                }
                _isWaitSelectCast = true;
                // Asked by a press that is still down (on the button or the hero): its release decides tap or drag.
                _aimPressFromButton = World.Input.PointerHeld;
                if (skillDirection != null)
                {
                    skillDirection.Transform.Position = new Vector3(0f, 0.001f, 0f);
                    FaceFlat(skillDirection.Transform.Position);
                }
                break;
            case SkillType.JUST_ACTIVE:
                _isWaitSelectCast = false;
                Skill_Active();
                break;
        }
    }

    /// <summary>Gives up an aim that waits: the marker goes away, no mana is spent and the skill stays ready.</summary>
    public void CancelAim()
    {
        if (WorldOrNull is { } world) TimeScaleOwner.For(world).Release(this);
        _isWaitSelectCast = false;
        _isMouseHold = false;
        _aimPressFromButton = false;
        skillDirection?.SetActive(false);
    }

    /// <summary>The low-mana notice over the hero, on the interface canvas.</summary>
    public void LowMpNotice()
    {
        var notice = this.Game.Pools?.objPool is { Length: > PoolIndex.Obj.LowManaNotice } pools ? pools[PoolIndex.Obj.LowManaNotice]?.GetObject() : null;
        if (notice == null) return;
        var canvas = this.Game.Manager?.uiCanvas;
        if (canvas != null) notice.Transform.SetParent(canvas, worldPositionStays: true);
        notice.Transform.Rotation = Quaternion.Identity;
        notice.Transform.Position = Transform.Position + new Vector3(0f, 1.5f, 0f) + new Vector3(1f, 0f, 0f);
        notice.Transform.LocalScale = new Vector3(1.5f);
        notice.SetActive(true);
    }

    /// <summary>Keeps an aimed point on the battlefield.</summary>
    public static Vector3 FixPosition(Vector3 _pos) =>
        new(Math.Clamp(_pos.X, FieldMinX, FieldMaxX), _pos.Y, Math.Clamp(_pos.Z, FieldMinZ, FieldMaxZ));

    // ------------------------------------------------------------------ the skill cycle

    /// <summary>Launches the hero's skill; called from <see cref="CastSkill"/>.</summary>
    public virtual void CastSkillByName() { }

    /// <summary>Plays the hero's skill animation.</summary>
    public virtual void PlayAnimBySkillName() { }

    /// <summary>Animation event of the skill clips: the castle pays the mana.</summary>
    public virtual void CastSkill() => this.Game.Castle?.OnReduceMp(activeManaCost);

    /// <summary>Automatic cast start, when the skill is ready and the castle has the mana.</summary>
    public virtual void AutoSkill()
    {
        _isSkilling = true;
        _isEndAttack = true;
        btnSkill?.UsingSkill();
    }

    /// <summary>Manual cast start, after the tap or the marker's release was accepted.</summary>
    public virtual void Skill_Active()
    {
        btnSkill?.UsingSkill();
        _isSkilling = true;
        _isEndAttack = true;
        if (curSkillType != SkillType.JUST_ACTIVE) skillDirection?.SetActive(false);
    }

    /// <summary>Animation event at the end of a skill clip: the cooldown restarts from 0.</summary>
    public virtual void EndCast()
    {
        _isSkilling = false;
        _currentActCds = 0f;
        _isEndAttack = true;
    }

    public virtual void ResetSkillCooldown() => _currentActCds = activeSkillCooldowns;

    public virtual void Skill_Passive() { }

    /// <summary>Animation event at the end of an attack pose.</summary>
    public virtual void EndAttackPose() => _isEndAttack = true;

    // ------------------------------------------------------------------ healing

    public override void Heal(float _percent)
    {
        base.Heal(_percent);
        curHealth = Math.Min(Health, curHealth + (int)(Health * _percent));
        if (healthBarOnHead != null)
        {
            healthBarOnHead.Heal(Health * _percent);
            healthBarOnHead.SceneObject.SetActive(true);
        }
    }

    public override void HealAmount(int _amount)
    {
        base.HealAmount(_amount);
        curHealth = Math.Min(Health, curHealth + _amount);
        if (healthBarOnHead != null)
        {
            healthBarOnHead.Heal(_amount);
            healthBarOnHead.SceneObject.SetActive(true);
        }
    }

    public void PlayOnseShotSound(AudioClip? _audio)
    {
        if (_audio != null) myAudioSource?.PlayOneShot(_audio);
    }

    // ------------------------------------------------------------------ effects bound to clips

    /// <summary>Adds one event per configured effect to the matching clips of the hero's animator.</summary>
    public void BindingEffectToAnim()
    {
        if (configEffectData == null || animator == null) return;
        foreach (var config in configEffectData.clips)
        {
            foreach (var clip in animator.Clips)
            {
                if (clip.Name != config.clipName) continue;
                Log.Error("Animation " + config.clipName + " Loaded");
                foreach (var effect in config.effects)
                {
                    string line = effect.name + "|" + effect.transform + "|" +
                                  effect.aliveTime.ToString(CultureInfo.InvariantCulture) + "|" + effect.space + "|" + effect.bone;
                    // Clips are shared by every clone of a model: bind each line once.
                    var e = AnimationEvent.Create(effect.startTime, nameof(CreateEffect), line);
                    if (!clip.HasEvent(e)) clip.AddEvent(e);
                    Log.Error("Animation Event " + effect.name + " Added");
                }
            }
        }
    }

    /// <summary>Animation event: spawns an effect from an effect line and destroys it after its time.</summary>
    public void CreateEffect(string _path)
    {
        var parts = (_path ?? "").Split('|');
        if (parts.Length == 0 || parts.Length == 1 && parts[0].Length == 0)
        {
            Log.Error("Null Data");
            return;
        }
        Log.Error(parts[0]);
        var template = TemplateLibrary.For(World).Load(parts[0]);
        if (template == null) return;
        var instance = World.Instantiate(template);
        if (parts.Length > 4 && parts[4].Length > 0)
        {
            var bone = Transform.Find(parts[4]);
            if (bone != null) instance.Transform.SetParent(bone, worldPositionStays: true);
        }
        if (parts.Length > 3 && parts[3].Length > 0)
        {
            var placement = parts[1].Split(':');
            var position = placement.Length > 0 ? StringToVector3(placement[0]) : Vector3.Zero;
            var rotation = placement.Length > 1 ? StringToQuaternion(placement[1]) : Quaternion.Identity;
            var scale = placement.Length > 2 ? StringToVector3(placement[2]) : Vector3.One;
            if (parts[3] == "LOCAL")
            {
                instance.Transform.LocalPosition = position;
                instance.Transform.LocalRotation = rotation;
            }
            else
            {
                instance.Transform.SetParent(Transform, worldPositionStays: true);
                instance.Transform.LocalPosition = position;
                instance.Transform.Rotation = rotation;
            }
            instance.Transform.LocalScale = scale;
        }
        float seconds = parts.Length > 2 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0f;
        World.Destroy(instance, seconds);
    }

    public static Vector3 StringToVector3(string sVector) => EffectConfig.StringToVector3(sVector);

    public static Quaternion StringToQuaternion(string sVector) => EffectConfig.StringToQuaternion(sVector);
}

using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// The common base of every fighting unit: heroes, archer troops and enemies. It holds the stats, the bonuses that
/// skills and buffs add and take away, the life status, and the shared steps of taking damage, healing, rolling a
/// blow and dying. Units are pooled: each activation refills the hit points and clears the stun, and the
/// subclasses set up the rest.
/// <para>The engine callbacks are sealed here and passed on to hooks: <see cref="OnCreated"/> (creation),
/// <see cref="OnActivated"/> (each enable), <see cref="OnDeactivated"/> (each disable) and <see cref="OnStarted"/>
/// (once, before the first frame update). Everything runs on the main thread.</para>
/// </summary>
public class HumanBase : Behaviour
{
    public enum HumanStatus
    {
        SLEEP = 0,
        WAKE_UP = 1,
        DIED = 2,
    }

    public enum MovementStatus
    {
        STOP = 0,
        WALK = 1,
        RUN = 2,
    }

    public enum MovePattern
    {
        NONE = 0,
        AUTO_BY_PATH = 1,
        RANDOM_MOVE = 2,
    }

    public enum ActionMode
    {
        ATTACKING = 0,
        IDLE = 1,
    }

    /// <summary>The neutral material grey (200/255) that set-up and the end of the last buff of a kind restore.</summary>
    public static readonly Color NeutralGrey = ModelRenderer.NeutralGrey;

    public HumanStatus CurrentStatus;

    /// <summary>Whether the unit walks; an enemy's step reads it from its crowd, which each write updates.</summary>
    public MovementStatus CurrentMovement
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    }

    private MovePattern _movePattern;

    /// <summary>How the unit moves by itself; writing it tells the unit at once (an enemy steps only while it wanders).</summary>
    public MovePattern movePattern
    {
        get => _movePattern;
        set
        {
            _movePattern = value;
            MovePatternChanged();
        }
    }

    /// <summary>Right after <see cref="movePattern"/> was written.</summary>
    private protected virtual void MovePatternChanged() { }

    /// <summary>
    /// Right after a value the enemy step reads was written (movement, pattern, land or air, speed and what makes
    /// it); an enemy copies them into its crowd. On the main thread, in the write.
    /// </summary>
    private protected virtual void StepInputChanged() { }
    public ActionMode CurrentActionMode = ActionMode.IDLE;

    /// <summary>Body radius: heroes' distances are measured to its edge, and the heal effect is scaled by it.</summary>
    public float bodyRange = 1f;

    public int Health;
    public int curHealth;

    /// <summary>Seconds between two attacks.</summary>
    public float AttackSpeed;

    /// <summary>Seconds that hero skills take off <see cref="AttackSpeed"/>.</summary>
    public float reduceAttackSpeed;

    public float curAttackTime;
    public int deathEffectId = 2;
    public int Damage;

    /// <summary>Critical chance as a fraction (0.25 is 25 %).</summary>
    public float CritRate;

    public float CritDamage;

    /// <summary>Base speed in world units per second.</summary>
    public float MoveSpeed
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    }

    public bool isOnLand
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    } = true;
    public bool shadowAutoMove;
    public SceneObject? shadow;
    public float shadowScale = 0.5f;
    public float _bonusSpeed
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    }

    public float _bonusSpeedbyPercent
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    }

    public float _bonusDmgbyPercent;
    public float deathBodyExistTime = 2f;
    public float _curDeadTime;
    public Transform? headPoint;
    public AudioClip?[] actionSounds = [];
    public int bonusDmg;
    public Animator? animator;
    public List<Buff> listBuff = new();
    public List<int> listBuff_Id = new();
    public ModelRenderer?[] renderers = [];
    [NonSerialized] public PooledObject? pooledObject;
    public bool _isStun
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    }

    // ---------------------------------------------------------------- engine callbacks

    protected sealed override void Awake() => OnCreated();

    protected sealed override void OnEnable() => OnActivated();

    protected sealed override void OnDisable() => OnDeactivated();

    protected sealed override void Start() => OnStarted();

    /// <summary>When the object is made or cloned into a scene.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Once, before the first frame update: the link to the home pool is cached.</summary>
    protected virtual void OnStarted() => pooledObject = GetComponent<PooledObject>();

    /// <summary>Each time the unit becomes active: full hit points, no stun, the animator found.</summary>
    protected virtual void OnActivated()
    {
        _isStun = false;
        curHealth = Health;
        animator ??= GetComponent<Animator>();
    }

    /// <summary>Each time the unit stops being active.</summary>
    protected virtual void OnDeactivated() { }

    // ---------------------------------------------------------------- virtual operations

    /// <summary>Set-up: the attack interval is jittered by up to 0.3 s either way (added to its current value).</summary>
    public virtual void Init() => AttackSpeed += World.Random.Range(-0.3f, 0.3f);

    /// <summary>The base shows the heal effect; the subclasses change the hit points.</summary>
    public virtual void Heal(float _percent) => ShowHealEffect();

    /// <summary>The base shows the heal effect; the subclasses change the hit points.</summary>
    public virtual void HealAmount(int _amount) => ShowHealEffect();

    public virtual void AutoAttack() { }

    /// <summary>
    /// Takes a blow while a battle runs: the hit points drop (no floor, and not at all when already below 1), a
    /// damage number floats up, the animator's "hp" follows, and at 0 or below the unit dies (again, if it was
    /// already down).
    /// </summary>
    public virtual void ReceiveDamage(int _dmg, bool _isCrit)
    {
        var gm = this.Game.Manager;
        if (gm == null || !gm.isPlaying) return;
        if (curHealth >= 1) curHealth -= _dmg;
        if (gm.isEnableHpNumber) ShowDamageNumber(_dmg, _isCrit);
        animator?.SetInteger("hp", curHealth);
        if (curHealth <= 0) Die();
    }

    /// <summary>Restarts the corpse countdown; the subclasses do the rest.</summary>
    public virtual void Die() => _curDeadTime = deathBodyExistTime;

    /// <summary>One damage roll: {damage, 1 when critical else 0}.</summary>
    public virtual int[] CalculateDmg()
    {
        int dmg = CalculateDmg(out bool crit);
        return [dmg, crit ? 1 : 0];
    }

    // ---------------------------------------------------------------- stats

    public int GetCurrentHealth() => curHealth;

    /// <summary>The non-critical blow: (1 + damage bonus) × (damage + flat bonus), truncated.</summary>
    public int GetCurrentDamage() => (int)((1f + _bonusDmgbyPercent) * (float)(Damage + bonusDmg));

    /// <summary>
    /// The same roll as <see cref="CalculateDmg()"/> without the array: a draw r from 1 to 99 is critical when
    /// <see cref="CritRate"/> × 100 ≥ r, and a critical blow multiplies the already truncated damage.
    /// </summary>
    public int CalculateDmg(out bool isCrit)
    {
        int r = World.Random.Range(1, 100);
        isCrit = CritRate * 100f >= r;
        int dmg = GetCurrentDamage();
        return isCrit ? (int)(CritDamage * (float)dmg) : dmg;
    }

    /// <summary>0 while stunned; otherwise (base + flat bonus) × (1 + percent bonus), the factor never below 0.</summary>
    public float GetMoveSpeed()
    {
        if (_isStun) return 0f;
        return (MoveSpeed + _bonusSpeed) * MathF.Max(0f, 1f + _bonusSpeedbyPercent);
    }

    public void Stun()
    {
        _isStun = true;
        if (animator != null) animator.Speed = 0f;
    }

    public void RemoveStun()
    {
        _isStun = false;
        FollowSpeedWithAnimator();
    }

    public void SetMoveSpeedBonus(float _speed)
    {
        _bonusSpeed += _speed;
        FollowSpeedWithAnimator();
    }

    public void SetMoveSpeedBonusPercent(float _amount)
    {
        _bonusSpeedbyPercent += _amount;
        FollowSpeedWithAnimator();
    }

    /// <summary>Both speed bonuses back to 0; the animator keeps its current speed.</summary>
    public void ResetMoveSpeed()
    {
        _bonusSpeed = 0f;
        _bonusSpeedbyPercent = 0f;
    }

    public void SetBonusDamage(int _bonusDmg) => bonusDmg += _bonusDmg;

    public void SetBonusDamagePercent(float _amount) => _bonusDmgbyPercent += _amount;

    /// <summary>The percent bonuses of speed and damage back to 0; the flat bonuses stay.</summary>
    public void ResetBonusDmgSpeed()
    {
        _bonusSpeedbyPercent = 0f;
        _bonusDmgbyPercent = 0f;
    }

    public void SetAttackSpeedBonusPercent(float _amount) { }

    public Animator? GetAnimator() => animator;

    /// <summary>The animator plays at the speed ratio; a unit without a base speed keeps it at 1.</summary>
    protected void FollowSpeedWithAnimator()
    {
        if (animator == null) return;
        animator.Speed = MoveSpeed > 0f ? GetMoveSpeed() / MoveSpeed : 1f;
    }

    // ---------------------------------------------------------------- shared displays

    /// <summary>The heal effect at the unit, scaled by its body range.</summary>
    protected void ShowHealEffect()
    {
        var fx = this.Game.Pools?.fxPool is { Length: > PoolIndex.Fx.Heal } group ? group[PoolIndex.Fx.Heal].GetObject() : null;
        if (fx == null) return;
        fx.Transform.Position = Transform.Position;
        fx.Transform.LocalScale = Vector3.One * bodyRange;
        fx.SetActive(true);
    }

    /// <summary>
    /// A damage number near the head point (a critical one larger), following the unit at a fixed offset and
    /// turned to the camera; it hides itself after its time.
    /// </summary>
    protected void ShowDamageNumber(int _dmg, bool _isCrit, float critScale = 0.012f, float normalScale = 0.01f)
    {
        int index = _isCrit ? 4 : 5;
        var group = this.Game.Pools?.objPool;
        if (group == null || group.Length <= index) return;
        var number = group[index].GetObject();
        if (number == null) return;
        var rnd = World.Random;
        var u = rnd.InsideUnitCircle();
        var h = (headPoint ?? Transform).Position;
        var pos = new Vector3(h.X + 0.5f * u.X, h.Y + rnd.Range(0.5f, 1.5f), h.Z + 0.5f * u.Y);
        number.Transform.Position = pos;
        var hide = number.GetComponent<HideAfterTime>();
        if (hide != null)
        {
            hide.target = Transform;
            hide.posOftarget = pos - Transform.Position;
        }
        FaceCamera(number.Transform);
        number.Transform.LocalScale = Vector3.One * (_isCrit ? critScale : normalScale);
        var text = number.GetComponentInChildren<WorldText>(includeInactive: true);
        if (text != null) text.Text = NumberText(_dmg);
        number.SetActive(true);
    }

    /// <summary>
    /// Turns a world-space text, bar or icon to look along its position minus (camera x, camera y, its own z): toward
    /// the camera with the depth difference ignored.
    /// </summary>
    public static void FaceCamera(Transform t)
    {
        var cam = t.Game.Manager?.mainCam;
        if (cam == null) return;
        var p = t.Position;
        var c = cam.Transform.Position;
        var dir = p - new Vector3(c.X, c.Y, p.Z);
        if (dir.LengthSquared() <= 1e-8f) return;
        // Seen from a camera above the field the direction is nearly vertical; the field's far end is then "up".
        var up = MathF.Abs(dir.Y) > 0.95f * dir.Length() ? Vector3.UnitZ : Vector3.UnitY;
        t.Rotation = MathX.LookRotation(dir, up);
    }

    /// <summary>
    /// Puts a transform at a world position. Pooled objects sit under their pool's object, which stays at the
    /// origin; under such a parent the local position is the world position, which spares the matrix inversion of a
    /// world placement on every move of every unit, bar and shadow.
    /// </summary>
    public static void PlaceAt(Transform t, Vector3 position)
    {
        var parent = t.Parent;
        if (parent == null || parent.LocalToWorld.IsIdentity) t.LocalPosition = position;
        else t.Position = position;
    }

    /// <summary>The same as <see cref="PlaceAt"/> with a world rotation.</summary>
    public static void PlaceAt(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent == null || parent.LocalToWorld.IsIdentity) t.SetLocalPositionAndRotation(position, rotation);
        else t.SetPositionAndRotation(position, rotation);
    }

    private static readonly string?[] SmallNumbers = new string?[10000];

    /// <summary>A number as decimal digits; small ones are kept once made, so a repeated hit makes no new text.</summary>
    public static string NumberText(int value)
    {
        if (value < 0 || value >= SmallNumbers.Length) return value.ToString(CultureInfo.InvariantCulture);
        return SmallNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Units;

/// <summary>
/// The pooled missile of heroes, archer troops and enemies. The shooter takes one from its projectile pool, sets
/// its damage and aim, places and activates it, then gives it a velocity or launches it on an arc
/// (<see cref="PhysicFly"/>). It flies under the physics engine, hits units, the castle or the ground through
/// contact callbacks, deals its damage (to the unit touched or in an area), attaches its buff, pushes enemies,
/// shows its impact and returns to its pool at the next frame. Steering runs in the physics step and the life
/// countdown in the frame update, both on game time.
/// </summary>
public sealed class Projectile : Behaviour
{
    public enum ForceType
    {
        NONE = 0,
        PUSH = 1,
        PULL = 2,
    }

    /// <summary>The speed of a shot that flies straight because its arc has no solution.</summary>
    public const float StraightFallbackSpeed = 15f;

    public AudioClip? hitSound;
    public bool isRandomMove;
    [NonSerialized] public Vector3 targetPos;
    [NonSerialized] public float initialAngle;
    public bool isKeepOnBodyOfTarget;
    public bool isChasingEnemy;
    public float chasingSpeed;
    [NonSerialized] public int numberOfEnemy;
    [NonSerialized] public int _currentNumberEnemy;
    public bool isBouncAndExplosive;
    public int bouncingMax = 2;
    [NonSerialized] public int _curBouncingStep;
    public float countdownTime;
    public bool isTimerBomb;
    public BuffScriptableObject? buff;
    public SceneObject? projectileImage;
    public SceneObject? shadow;
    public float shadowScale;
    public bool isOnlyInteractWithGround;
    public bool isOnlyInteractWithEnemy;
    public bool isAoe;
    public float aoeRange;
    public bool physicContactEnable;
    public float forceTime = 1f;
    public ForceType forceType;
    public float lifeTime = 2f;
    [NonSerialized] public bool _isDeath;
    public bool isDestroyOnHit = true;
    [NonSerialized] public float _curLifeTime;
    [NonSerialized] public int damage;
    [NonSerialized] public bool isCrit;

    /// <summary>The hero that launched the shot, whose damage tally its hits add to; null for anyone else's.</summary>
    [NonSerialized] public Hero? owner;
    [NonSerialized] public Rigidbody? rig;
    [NonSerialized] public Collider? _col;
    public ParticleEmitter? proj_particle;
    public int impactId = 11;
    public TrailRenderer? trail;
    [NonSerialized] public Transform? _target;
    [NonSerialized] public List<Transform> listTargetReached = new();
    [NonSerialized] public Vector3 _impactPos;
    [NonSerialized] public PooledObject? pooledObject;
    [NonSerialized] private bool _timerBombDone;
    [NonSerialized] private float _growTo;
    [NonSerialized] private float _growSeconds;
    [NonSerialized] private float _growElapsed = -1f;
    [NonSerialized] private readonly List<Enemy> _areaHits = new();
    // The one scale tween a shooter's skill runs on the shot at each launch, and its accessors, made once per
    // pooled shot, so a launch allocates nothing (see ScaleIn).
    [NonSerialized] private Tween<Vector3>? _scaleIn;
    [NonSerialized] private Func<Vector3>? _scale;
    [NonSerialized] private Action<Vector3>? _setScale;

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        _col = GetComponent<Collider>();
        var t = Transform;
        _scale = () => t.LocalScale;
        _setScale = v => t.LocalScale = v;
        _scaleIn = TweenEngine.Of(t).Ready(_scale, _setScale);
    }

    /// <summary>Activation by a shooter: a fresh flight. A homing shot looks for its first target near its aim point.</summary>
    protected override void OnEnable()
    {
        _isDeath = false;
        _growElapsed = -1f;
        _timerBombDone = false;
        _curLifeTime = lifeTime;
        if (rig != null) rig.IsKinematic = false;
        _curBouncingStep = 0;
        pooledObject ??= GetComponent<PooledObject>();
        if (_col != null) _col.Enabled = true;
        projectileImage?.SetActive(true);
        trail?.Clear();
        proj_particle?.Play();
        if (shadow != null)
        {
            shadow.Transform.LocalScale = Vector3.One * shadowScale;
            var p = Transform.Position;
            shadow.Transform.Position = new Vector3(p.X, 0.02f, p.Z);
            shadow.SetActive(true);
        }
        if (isChasingEnemy)
        {
            listTargetReached.Clear();
            _currentNumberEnemy = numberOfEnemy;
            _target = this.Game.Enemies?.FindClosestEnemy(targetPos, 2f)?.Transform;
            if (_target == null)
            {
                isChasingEnemy = false;
                isDestroyOnHit = true;
                if (rig != null) rig.Velocity = MathX.NormalizedOrZero(targetPos - Transform.Position) * chasingSpeed;
            }
        }
    }

    /// <summary>Back in its pool the shot forgets who launched it.</summary>
    protected override void OnDisable() => owner = null;

    /// <summary>
    /// Launches the shot on a ballistic arc from its position to <see cref="targetPos"/> at
    /// <see cref="initialAngle"/> degrees under the physics gravity (air resistance ignored). A target the angle
    /// cannot reach flies straight instead, without gravity.
    /// </summary>
    public void PhysicFly()
    {
        if (rig == null) return;
        float g = WorldOrNull?.Physics.Gravity.Length() ?? 9.81f;
        float a = initialAngle * 0.017453292f;
        var p = Transform.Position;
        var t = targetPos;
        float d = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(t.X, 0f, t.Z));
        float h = p.Y - t.Y;
        float arg = 0.5f * g * d * d / (d * MathF.Tan(a) + h);
        float cos = MathF.Cos(a);
        if (!(arg > 0f) || !float.IsFinite(arg) || MathF.Abs(cos) < 1e-6f)
        {
            rig.UseGravity = false;
            rig.Velocity = MathX.NormalizedOrZero(t - p) * (chasingSpeed > 0f ? chasingSpeed : StraightFallbackSpeed);
            return;
        }
        rig.UseGravity = true;
        float v = MathF.Sqrt(arg) / cos;
        var local = new Vector3(0f, v * MathF.Sin(a), v * cos);
        var flat = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        float theta = 0f;
        if (flat.LengthSquared() > 1e-12f)
        {
            float dot = Math.Clamp(Vector3.Dot(Vector3.UnitZ, Vector3.Normalize(flat)), -1f, 1f);
            theta = MathF.Acos(dot) * MathX.Rad2Deg;
            if (!(t.X > p.X)) theta = -theta;
        }
        rig.Velocity = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, theta * MathX.Deg2Rad));
    }

    /// <summary>Each physics step: homing and wandering steer the shot; a moving shot looks along its flight.</summary>
    protected override void FixedUpdate()
    {
        if (rig == null) return;
        if (isChasingEnemy)
        {
            var dir = _target != null && _currentNumberEnemy > 0 ? _target.Position - Transform.Position : targetPos - Transform.Position;
            rig.Velocity = MathX.NormalizedOrZero(dir) * chasingSpeed;
        }
        if (rig.Velocity != Vector3.Zero && !isRandomMove) Transform.Rotation = MathX.LookRotation(rig.Velocity);
        if (isRandomMove)
        {
            var f = Transform.Forward;
            HumanBase.PlaceAt(Transform, Transform.Position + new Vector3(f.X, 0f, f.Z) * Time.DeltaTime * chasingSpeed);
            var toPoint = targetPos - Transform.Position;
            if (toPoint.LengthSquared() > 1e-8f)
            {
                float k = 1f - MathF.Pow(0.9f, Time.DeltaTime / 0.02f);
                Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(toPoint), k);
            }
            if (Vector3.Distance(Transform.Position, targetPos) <= 1f)
            {
                var previous = targetPos;
                var rnd = World.Random;
                do targetPos = new Vector3(rnd.Range(-3.5f, 6.5f), 0f, rnd.Range(-2.5f, 8.5f));
                while (Vector3.Distance(targetPos, previous) < 5f);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isOnlyInteractWithGround && !other.CompareTag("Ground")) return;
        if (isOnlyInteractWithEnemy && !other.CompareTag("Enemy")) return;
        _impactPos = other.ClosestPointOnBounds(Transform.Position);
        Hit(other, trigger: true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (isOnlyInteractWithGround && !other.CompareTag("Ground")) return;
        if (isBouncAndExplosive)
        {
            _curBouncingStep++;
            if (_curBouncingStep == bouncingMax)
            {
                AffectedEnemiesInAoe(Transform.Position);
                DestroyOnHit(Transform.Position, null);
            }
        }
        if (isOnlyInteractWithEnemy && !other.CompareTag("Enemy")) return;
        _impactPos = collision.Point;
        Hit(other, trigger: false);
    }

    /// <summary>The steps of a counted contact, after the filters and the impact point.</summary>
    private void Hit(Collider other, bool trigger)
    {
        PlayHitSound();
        if (other.CompareTag("Shield"))
        {
            // The shield stops an enemy's missile whole: its damage counts as what the shield's hero gave.
            if (owner == null) this.Game.Heroes?.damageMeter.Give(other.SceneObject.GetComponent<HeroMeleeWeapon>()?.hero, damage);
            DestroyOnHit(_impactPos, null);
            return;
        }
        var touched = other.SceneObject;
        var unit = touched.GetComponent<HumanBase>() ?? touched.Transform.Parent?.SceneObject.GetComponent<HumanBase>();
        var castle = touched.GetComponent<Castle>();

        if (isAoe) AffectedEnemiesInAoe(Transform.Position);
        else
        {
            if (physicContactEnable && unit is Enemy { isBoss: false } pushed)
            {
                var ep = pushed.Transform.Position;
                ApplyForceToTarget(pushed, new Vector3(Transform.Position.X, ep.Y, Transform.Position.Z));
            }
            if (unit != null && (!trigger || unit.GetCurrentHealth() > 0))
            {
                if (buff != null) AddBuffToTarget(unit);
                Strike(unit);
            }
            else if (unit == null && castle != null) castle.ReceiveDamage(damage);
        }

        if (isDestroyOnHit) DestroyOnHit(_impactPos, unit);

        if (isChasingEnemy)
        {
            ShowImpact(Transform.Position, restart: true);
            if (_target != null) listTargetReached.Add(_target);
            _currentNumberEnemy--;
            _target = this.Game.Enemies?.FindClosestEnemyExcept(Transform.Position, listTargetReached, 0f, 0);
            if (_target == null || _currentNumberEnemy <= 0)
            {
                listTargetReached.Clear();
                isChasingEnemy = false;
                _curLifeTime = 0.05f;
            }
        }
    }

    /// <summary>The shot's damage on a unit, counted for the hero that launched it.</summary>
    private void Strike(HumanBase unit)
    {
        if (owner != null && !owner.IsDestroyed) owner.DealTo(unit, damage, isCrit);
        else unit.ReceiveDamage(damage, isCrit);
    }

    private void PlayHitSound()
    {
        if (hitSound == null) return;
        this.Game.Manager?.audioManager?.PlayOneShot(hitSound);
    }

    /// <summary>Every enemy strictly within <see cref="aoeRange"/> of <paramref name="_curPos"/> takes the full damage, the buff and the push.</summary>
    public void AffectedEnemiesInAoe(Vector3 _curPos)
    {
        var registry = this.Game.Enemies;
        if (registry == null || !registry.GetEnemiesInRange(_curPos, aoeRange, _areaHits)) return;
        foreach (var e in _areaHits)
        {
            if (e.GetCurrentHealth() > 0) Strike(e);
            if (buff != null && e.GetCurrentHealth() > 0) AddBuffToTarget(e);
            if (physicContactEnable && !e.isBoss)
            {
                var ep = e.Transform.Position;
                ApplyForceToTarget(e, new Vector3(_curPos.X, ep.Y, _curPos.Z));
            }
        }
        _areaHits.Clear();
    }

    /// <summary>
    /// The end of the flight: the impact shows, the body stops, the collider and image go off, and the shot goes back
    /// to its pool at the next frame (carried on the unit hit when it keeps on the body of its target).
    /// </summary>
    public void DestroyOnHit(Vector3 _pos, HumanBase? _hummanUnitScript)
    {
        ShowImpact(_pos, restart: false);
        shadow?.SetActive(false);
        if (rig != null && rig.CollisionDetection == CollisionDetectionMode.Discrete) rig.IsKinematic = true;
        if (_col != null) _col.Enabled = false;
        projectileImage?.SetActive(false);
        proj_particle?.Stop();
        _curLifeTime = 0f;
        if (isKeepOnBodyOfTarget && _hummanUnitScript != null) Transform.SetParent(_hummanUnitScript.Transform, worldPositionStays: true);
    }

    /// <summary>
    /// Attaches a new buff of the shot's definition to the unit (never merged with one already there): at the
    /// body point of an enemy, at the position of any other unit.
    /// </summary>
    public void AddBuffToTarget(HumanBase _HmScript)
    {
        if (buff == null) return;
        var at = _HmScript is Enemy enemy ? enemy.bodyEn ?? enemy.Transform : _HmScript.Transform;
        Buff.Attach(buff, _HmScript, at);
    }

    /// <summary>Knock-back onto an enemy (never a boss): pushed away from, or pulled toward, <paramref name="_pos"/>.</summary>
    public void ApplyForceToTarget(Enemy _en, Vector3 _pos)
    {
        if (_en.isBoss) return;
        _en.forceTime = forceTime;
        var ep = _en.Transform.Position;
        switch (forceType)
        {
            case ForceType.PUSH:
                _en.outSideForce = MathX.NormalizedOrZero(ep - _pos);
                break;
            case ForceType.PULL:
                _en.outSideForce = MathX.NormalizedOrZero(_pos - ep);
                _en.forceTime = Vector3.Distance(_pos, ep) * 0.2f;
                break;
        }
        _en.StopMoving();
    }

    private void ShowImpact(Vector3 position, bool restart)
    {
        var pools = this.Game.Pools?.impactPool;
        if (pools == null || impactId < 0 || impactId >= pools.Length) return;
        var fx = pools[impactId].GetObject();
        if (fx == null) return;
        fx.Transform.Position = position;
        if (restart) fx.SetActive(false);
        fx.SetActive(true);
    }

    /// <summary>
    /// Tweens the shot's scale to <paramref name="scale"/> on every axis over <paramref name="seconds"/> of game time
    /// with the default curve, exactly as a new scale tween would, but by running the shot's one tween again; every
    /// other tween of the shot's transform is killed first. A launch of a pooled shot then allocates nothing.
    /// </summary>
    public void ScaleIn(float scale, float seconds)
    {
        Transform.KillTweens();
        if (_scale == null || _setScale == null)
        {
            Transform.ScaleTo(scale, seconds);
            return;
        }
        _scaleIn = TweenEngine.Of(Transform).Again(_scaleIn, Transform, _scale, _setScale, new Vector3(scale), seconds);
    }

    /// <summary>
    /// Grows the shot from nothing to <paramref name="scale"/> on every axis over <paramref name="seconds"/> of game
    /// time (a shooter's missile appearing at its fire point); a grow already running is replaced.
    /// </summary>
    public void GrowIn(float scale, float seconds)
    {
        _growTo = scale;
        _growSeconds = seconds;
        _growElapsed = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Each frame: the shot grows in; the life runs down; a timer bomb explodes at its time; at the end the shot goes home.</summary>
    protected override void Update()
    {
        if (_growElapsed >= 0f)
        {
            _growElapsed += Time.DeltaTime;
            float k = _growSeconds > 0f ? MathF.Min(1f, _growElapsed / _growSeconds) : 1f;
            // The same ease-out as the battle's default tween curve.
            float eased = 1f - (1f - k) * (1f - k);
            Transform.LocalScale = Vector3.One * (_growTo * eased);
            if (k >= 1f) _growElapsed = -1f;
        }
        if (_curLifeTime < 0f) return;
        _curLifeTime -= Time.DeltaTime;
        if (isTimerBomb && !_timerBombDone && lifeTime - _curLifeTime >= countdownTime)
        {
            _timerBombDone = true;
            AffectedEnemiesInAoe(Transform.Position);
            DestroyOnHit(Transform.Position, null);
        }
        if (_curLifeTime <= 0f && !_isDeath)
        {
            _isDeath = true;
            var pool = (pooledObject ?? GetComponent<PooledObject>())?.pool;
            if (pool != null) pool.ReturnObject(SceneObject);
            else SceneObject.SetActive(false);
        }
    }
}

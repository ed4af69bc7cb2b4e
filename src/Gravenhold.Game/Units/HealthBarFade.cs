using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// The pooled bar above a unit's head: a fill whose width is the health fraction and, behind it, a "damaged" strip
/// that shows the part just lost, stays fully visible for 0.1 s and then fades. The bar is visible for
/// <see cref="showBarMaxTime"/> after each change and deactivates itself afterwards; it stays bound to its unit
/// until the unit dies (<see cref="OnDie"/>). Its per-frame work runs in the frame update, on game time.
/// </summary>
public sealed class HealthBarFade : Behaviour
{
    public const float DAMAGED_HEALTH_FADE_TIMER_MAX = 0.1f;

    /// <summary>The drawn size of a full bar.</summary>
    public static readonly Vector2 FullSize = new(1f, 0.18f);

    public float showBarMaxTime;
    [NonSerialized] public float shownBarTimer;
    public bool fadeEffect = true;
    [NonSerialized] public int health;
    [NonSerialized] public Transform? target;
    public SpriteRenderer? barImage;
    public SpriteRenderer? damagedBarImage;
    [NonSerialized] public Color damagedColor;
    [NonSerialized] public float damagedHealthFadeTimer;
    [NonSerialized] public HealthBarSystem? healthSystem;
    [NonSerialized] public Vector3 _posAbove;
    [NonSerialized] public SpriteRenderer? _bgImage;
    [NonSerialized] public PooledObject? pooledObject;
    [NonSerialized] private EventHandler? _onDamaged;
    [NonSerialized] private EventHandler? _onHealed;

    protected override void Awake()
    {
        _bgImage = GetComponent<SpriteRenderer>();
        _onDamaged = HealthSystem_OnDamaged;
        _onHealed = HealthSystem_OnHealed;
    }

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    /// <summary>Binds the bar to a unit's point with an offset and a new full value model of <paramref name="_health"/>.</summary>
    public void Init(int _health, Transform? _tg, Vector3 _pA)
    {
        health = _health;
        target = _tg;
        shownBarTimer = showBarMaxTime;
        _posAbove = _pA;
        if (damagedBarImage != null)
        {
            damagedColor = damagedBarImage.Color.WithAlpha(0f);
            damagedBarImage.Color = damagedColor;
        }
        if (barImage != null) barImage.Size = FullSize;
        if (damagedBarImage != null && barImage != null) damagedBarImage.Size = barImage.Size;
        // A pooled bar keeps its one amount for every unit it serves: it starts full again at the new maximum.
        if (healthSystem == null)
        {
            healthSystem = new HealthBarSystem(_health);
            healthSystem.OnDamaged += _onDamaged;
            healthSystem.OnHealed += _onHealed;
        }
        else healthSystem.Refill(_health);
        SetHealth(1f);
    }

    /// <summary>The fill's width is the fraction (0 at or below 0); its height stays that of a full bar.</summary>
    public void SetHealth(float _healthNormalized)
    {
        if (barImage == null) return;
        barImage.Size = new Vector2(_healthNormalized > 0f ? _healthNormalized : 0f, FullSize.Y);
    }

    public void Damaged(float _dmg, string _dmgSource)
    {
        if (target == null || healthSystem == null) return;
        Transform.Position = target.Position + _posAbove;
        shownBarTimer = showBarMaxTime;
        healthSystem.Damaged(_dmg);
    }

    public void Heal(float _dmg)
    {
        if (target == null || healthSystem == null) return;
        Transform.Position = target.Position + _posAbove;
        shownBarTimer = showBarMaxTime;
        healthSystem.Heal(_dmg);
    }

    private void HealthSystem_OnDamaged(object? sender, EventArgs e)
    {
        if (damagedBarImage != null)
        {
            // A strip already showing keeps its width, so hits in quick succession read as one loss.
            if (damagedColor.A <= 0f && barImage != null) damagedBarImage.Size = barImage.Size;
            damagedColor = damagedColor.WithAlpha(1f);
            damagedBarImage.Color = damagedColor;
            damagedHealthFadeTimer = DAMAGED_HEALTH_FADE_TIMER_MAX;
        }
        if (healthSystem != null) SetHealth(healthSystem.GetHealthNormalized());
    }

    private void HealthSystem_OnHealed(object? sender, EventArgs e)
    {
        if (healthSystem != null) SetHealth(healthSystem.GetHealthNormalized());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (shownBarTimer > 0f)
        {
            if (target != null) HumanBase.PlaceAt(Transform, target.Position + _posAbove);
            HumanBase.FaceCamera(Transform);
            if (damagedColor.A > 0f)
            {
                damagedHealthFadeTimer -= dt;
                if (damagedHealthFadeTimer < 0f && damagedBarImage != null)
                {
                    damagedColor = damagedColor.WithAlpha(MathF.Max(0f, damagedColor.A - 5f * dt));
                    damagedBarImage.Color = damagedColor;
                }
            }
            shownBarTimer -= dt;
        }
        if (shownBarTimer <= 0f) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Whether the bar is still lent out by its pool. The battle-end reset takes every bar back while its unit still
    /// points at it; such a bar is no longer the unit's to give back.
    /// </summary>
    public bool IsHandedOut => (pooledObject ?? GetComponent<PooledObject>()) is not { isFree: true };

    /// <summary>The unit died: the bar goes back to its pool.</summary>
    public void OnDie()
    {
        shownBarTimer = 0f;
        if (pooledObject?.pool != null) pooledObject.pool.ReturnObject(SceneObject);
        else if (GetComponent<PooledObject>() is { pool: { } pool }) pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>Fades background, fill and strip out over 0.5 s, then hides the bar when asked.</summary>
    public void FadeOut(bool _hideGo)
    {
        StopFades();
        FadeAlpha(barImage, 0f, 0.5f);
        FadeAlpha(damagedBarImage, 0f, 0.5f);
        var bg = FadeAlpha(_bgImage, 0f, 0.5f);
        if (bg != null && _hideGo) bg.OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Fades background, fill and strip in over 0.4 s.</summary>
    public void FadeIn()
    {
        StopFades();
        FadeAlpha(barImage, 1f, 0.4f);
        FadeAlpha(damagedBarImage, 1f, 0.4f);
        FadeAlpha(_bgImage, 1f, 0.4f);
    }

    private void StopFades()
    {
        World.Tweens.Kill(barImage);
        World.Tweens.Kill(damagedBarImage);
        World.Tweens.Kill(_bgImage);
    }

    private Tween<float>? FadeAlpha(SpriteRenderer? sprite, float alpha, float duration)
    {
        if (sprite == null) return null;
        return World.Tweens.To(sprite, () => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), alpha, duration);
    }
}

/// <summary>
/// The pooled lifetime bar of a time-limited unit: its fill shrinks from full to nothing over <see cref="time"/>
/// seconds of game time, then it hides and goes back to its pool. The owner sets <see cref="target"/>,
/// <see cref="posAbove"/> and <see cref="time"/>, calls <see cref="Init"/> and activates it.
/// </summary>
public sealed class SkillCountdownBar : Behaviour
{
    public Color _innerCl = new(0f, 0.653f, 1f, 1f);
    public Vector3 posAbove;
    [NonSerialized] public Transform? target;
    public SpriteRenderer? innerBar;
    public float time;
    [NonSerialized] public float _curTime;
    public SceneObject? clockIcon;
    [NonSerialized] public Vector2 _size = new(1f, 0.18f);
    [NonSerialized] public PooledObject? pooledObject;

    protected override void OnEnable()
    {
        if (innerBar == null)
        {
            foreach (var child in Transform.Children)
                if (child.SceneObject.GetComponent<SpriteRenderer>() is { } s)
                {
                    innerBar = s;
                    break;
                }
        }
        if (innerBar != null) innerBar.Color = _innerCl;
    }

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    public void Init() => _curTime = time;

    protected override void Update()
    {
        if (target != null)
        {
            Transform.Position = target.Position + posAbove;
            HumanBase.FaceCamera(Transform);
        }
        if (_curTime > 0f)
        {
            _curTime -= Time.DeltaTime;
            _size.X = time > 0f ? MathF.Max(0f, _curTime / time) : 0f;
            if (innerBar != null) innerBar.Size = _size;
            if (_curTime <= 0f) Hide();
        }
    }

    /// <summary>Shrinks to nothing and goes back to its pool.</summary>
    public void Hide()
    {
        Transform.LocalScale = Vector3.Zero;
        var pool = (pooledObject ?? GetComponent<PooledObject>())?.pool;
        if (pool != null) pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }
}

/// <summary>
/// The pooled ground shadow of an enemy: it follows its unit on the ground, and when the unit has died or gone it
/// waits 0.5 s, shrinks to nothing over 0.2 s and goes back to its pool. Runs in the frame update, on game time.
/// </summary>
public sealed class CharacterShadow : Behaviour
{
    [NonSerialized] public HumanBase? target;
    [NonSerialized] public PooledObject? pooledObject;
    [NonSerialized] private Action? _returnToPool;

    // The grow and the shrink are the same every time: one tween each, made with the shadow and run again, through
    // accessors made once, so a shadow's first shrink (the frame after its unit fell) allocates nothing either.
    [NonSerialized] private Tween<Vector3>? _grow;
    [NonSerialized] private Tween<Vector3>? _shrink;
    [NonSerialized] private Func<Vector3>? _scale;
    [NonSerialized] private Action<Vector3>? _setScale;

    protected override void Awake()
    {
        _returnToPool = ReturnToPool;
        var t = Transform;
        _scale = () => t.LocalScale;
        _setScale = v => t.LocalScale = v;
        var tweens = TweenEngine.Of(t);
        _grow = tweens.Ready(_scale, _setScale);
        _shrink = tweens.Ready(_scale, _setScale);
    }

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    protected override void Update()
    {
        if (target == null) return;
        var p = target.Transform.Position;
        HumanBase.PlaceAt(Transform, new Vector3(p.X, 0.002f, p.Z));
        if (target.CurrentStatus == HumanBase.HumanStatus.DIED || !target.SceneObject.ActiveInHierarchy)
        {
            target = null;
            _shrink = TweenEngine.Of(Transform).Again(_shrink, Transform, _scale!, _setScale!, Vector3.Zero, 0.2f)
                .SetDelay(0.5f).OnComplete(_returnToPool!);
        }
    }

    /// <summary>Grows the shadow to <paramref name="scale"/> over <paramref name="seconds"/>, as a new unit's shadow appears.</summary>
    public void GrowTo(float scale, float seconds)
    {
        if (_scale == null || _setScale == null)
        {
            Transform.ScaleTo(scale, seconds);
            return;
        }
        _grow = TweenEngine.Of(Transform).Again(_grow, Transform, _scale, _setScale, new Vector3(scale), seconds);
    }

    private void ReturnToPool()
    {
        var pool = (pooledObject ?? GetComponent<PooledObject>())?.pool;
        if (pool != null) pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }
}

/*
 * Runs a small battle that repeats without end: enemies walk their lanes, shooters strike them,
 * and the fallen come back. DemoShooter.Update picks a target through DemoBattle.Nearest and plays
 * an attack; the clip's events then call Fire, which launches a pooled arrow, or DealDamage, which
 * strikes directly. Both routes end in DemoEnemy.TakeHit, which lowers health, asks DemoBattle for
 * sparks and a number, and updates the DemoHealthBar. Pooled arrows and numbers use their object's
 * active flag as the only mark of being in use, so activating one claims it and deactivating it
 * gives it back. The battle's lists must be filled from outside these classes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The shared pieces of the demonstration battle: the lanes, the live enemies, the pools of arrows, damage numbers
/// and hit sparks, and a source for the effects. One per demonstration scene, on its root object.
/// </summary>
public sealed class DemoBattle : Behaviour
{
    public static readonly float[] LaneZ = [-5.5f, 0f, 5.5f];
    public const float SpawnX = 38f;

    [NonSerialized] public readonly List<DemoEnemy> Enemies = new();
    [NonSerialized] public readonly List<DemoArrow> Arrows = new();
    [NonSerialized] public readonly List<DemoFloatingText> Numbers = new();
    [NonSerialized] public readonly List<ParticleEmitter> Sparks = new();
    public AudioSource? Sfx;
    public Camera? MainCamera;
    public int Gold = 12450;

    /// <summary>
    /// Running count of sprays; its remainder by the list's length picks the emitter, so with three
    /// emitters successive hits use 0, 1, 2, 0.
    /// </summary>
    private int _nextSpark;

    /// <summary>The living enemy nearest to a point, or null.</summary>
    public DemoEnemy? Nearest(Vector3 from, float range)
    {
        DemoEnemy? best = null;
        // Distances are compared squared to spare the square root. The comparison is strict, so
        // with a range of 40 an enemy exactly 40 away is left out, and on a tie the one earlier in
        // the list wins.
        float bestD = range * range;
        foreach (var e in Enemies)
        {
            // Dead enemies stay in the list while they wait to respawn, so they have to be passed
            // over here.
            if (!e.IsAlive) continue;
            float d = Vector3.DistanceSquared(from, e.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    public void Play(string sound, float volume = 1f)
    {
        if (Sfx != null) Sfx.PlayOneShot(World.Audio.GetClip(sound), volume);
    }

    /// <summary>A spray of sparks and a number where something was hit.</summary>
    public void ShowHit(Vector3 at, int damage, bool crit)
    {
        if (Sparks.Count > 0)
        {
            var fx = Sparks[_nextSpark++ % Sparks.Count];
            fx.Transform.Position = at;
            fx.Emit(crit ? 18 : 10);
        }
        foreach (var n in Numbers)
        {
            // An active number is still on show. If all are busy the hit simply gets no number.
            if (n.SceneObject.ActiveSelf) continue;
            n.Show(at + new Vector3(0f, 0.4f, 0f), damage, crit);
            break;
        }
    }

    /// <summary>
    /// Returns an idle arrow without reserving it: it counts as free until Launch activates it, so
    /// launch it before asking again. Null means all are in flight.
    /// </summary>
    public DemoArrow? FreeArrow()
    {
        foreach (var a in Arrows)
            if (!a.SceneObject.ActiveSelf) return a;
        return null;
    }
}

/// <summary>An enemy of the demonstration: walks its lane toward the castle, attacks what stands in its way, dies and comes back.</summary>
public sealed class DemoEnemy : Behaviour
{
    public DemoBattle? Battle;
    public float Lane;
    /// <summary>
    /// Enemies walk toward lower X, and here they halt and start attacking.
    /// </summary>
    public float StopX = 6f;
    public float Speed = 1.2f;
    public float Height;
    public int MaxHp = 120;
    public string MoveState = "Walk";
    public float AttackInterval = 1.6f;
    public DemoHealthBar? Bar;
    public float StartX = DemoBattle.SpawnX;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ModelRenderer? _model;
    [NonSerialized] private int _hp;
    /// <summary>
    /// Counts down to two different things: the next attack while alive, the respawn while dead.
    /// </summary>
    [NonSerialized] private float _timer;
    [NonSerialized] private bool _dead;
    [NonSerialized] private float _flash;

    public bool IsAlive => !_dead && SceneObject.ActiveInHierarchy;

    public Vector3 HitPoint => Transform.Position + new Vector3(0f, Height + 0.9f, 0f);

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _model = GetComponent<ModelRenderer>();
        // Respawn starts the walk clip and resets the model's look, so both components must be
        // fetched first.
        Respawn(StartX);
    }

    private void Respawn(float x)
    {
        _hp = MaxHp;
        _dead = false;
        Transform.Position = new Vector3(x, Height, Lane);
        Transform.Rotation = MathX.Euler(0f, -90f, 0f);
        _model?.ResetLook();
        _animator?.Play(MoveState);
        // Bind also switches the bar's object back on, which Hide turned off at death.
        Bar?.Bind(this);
        Bar?.Set(1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs before the dead check so that the tint of a killing blow wears off during the death
        // clip too.
        if (_flash > 0f)
        {
            _flash -= dt;
            if (_flash <= 0f) _model?.SetColor(ModelRenderer.ColorProperty, ModelRenderer.NeutralGrey);
        }
        _timer -= dt;
        if (_dead)
        {
            // A spread of up to 4 past SpawnX keeps enemies that died together from returning side
            // by side. StartX serves only the first appearance.
            if (_timer <= 0f) Respawn(DemoBattle.SpawnX + Battle!.World.Random.Range(0f, 4f));
            return;
        }
        var p = Transform.Position;
        if (p.X > StopX)
        {
            // The limit stops a long frame from carrying the enemy past StopX: from 6.01 a step of
            // 0.02 would give 5.99, but it lands on 6, and the next frame takes the attack branch.
            Transform.Position = p with { X = MathF.Max(StopX, p.X - Speed * dt) };
            // Play is skipped while the move state is already running, so it isn't restarted each
            // frame, and during Hurt, so the flinch can be seen.
            if (_animator != null && !_animator.IsInState(MoveState) && !_animator.IsInState("Hurt")) _animator.Play(MoveState);
        }
        else if (_timer <= 0f)
        {
            // The timer also runs down while walking, so after a long walk the first attack comes
            // as soon as the enemy has stopped.
            _timer = AttackInterval;
            _animator?.Play("Attack");
        }
    }

    /// <summary>Called by the attack clip at the moment of the blow.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "The attack clip's event calls it by name.")]
    private void DealDamage()
    {
        if (Battle == null) return;
        // The blow lands a little ahead of the enemy, on the lower X side. It is only for show:
        // the number is displayed, but no health is taken from anything.
        var at = Transform.Position + new Vector3(-0.9f, 0.8f, 0f);
        Battle.ShowHit(at, Battle.World.Random.Range(8, 15), crit: false);
        Battle.Play("hit", 0.6f);
    }

    /// <summary>The end of the attack clip names it; nothing is left to do then.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "The attack clip's event calls it by name.")]
    private void EndAttackPose() { }

    public void TakeHit(int damage, bool crit)
    {
        // An arrow may land after another hit has killed its target; without this check it would
        // restart the death clip and the respawn wait.
        if (_dead) return;
        _hp -= damage;
        Battle?.ShowHit(HitPoint, damage, crit);
        // The cast avoids whole-number division. A hit of 61 on 120 leaves 59, about 0.49; health
        // below zero is clamped by the bar.
        Bar?.Set(_hp / (float)MaxHp);
        _model?.SetColor(ModelRenderer.ColorProperty, new Color(1f, 0.55f, 0.5f));
        _flash = 0.12f;
        // On death the timer changes meaning to the respawn wait. A survivor flinches only while
        // still walking, so hits at StopX don't cut off its attack clip.
        if (_hp <= 0)
        {
            _dead = true;
            _timer = 2.5f;
            _animator?.Play("Die");
            Bar?.Hide();
            Battle?.Play("enemy_die", 0.7f);
        }
        else if (_animator != null && Transform.Position.X > StopX) _animator.Play("Hurt");
    }
}

/// <summary>A hero or wall archer of the demonstration: attacks the nearest enemy in range through its animator.</summary>
public sealed class DemoShooter : Behaviour
{
    public DemoBattle? Battle;
    public float Range = 40f;
    public float Interval = 1.8f;
    public float FirstDelay;
    public bool Melee;
    public string FirePoint = "Hips/Body/ArmL/Bow/FirePoint";

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private float _timer;
    /// <summary>
    /// Chosen when the attack starts and used later by the clip's events, which must therefore
    /// check again that it is alive.
    /// </summary>
    [NonSerialized] private DemoEnemy? _target;
    [NonSerialized] private Transform? _fire;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _fire = Transform.Find(FirePoint);
        _timer = FirstDelay;
    }

    protected override void Update()
    {
        _timer -= Time.DeltaTime;
        // With no target the timer stays below zero, so the shooter searches every frame and
        // attacks as soon as an enemy comes into range.
        if (Battle == null || _timer > 0f) return;
        _target = Battle.Nearest(Transform.Position, Range);
        if (_target == null) return;
        _timer = Interval;
        var d = _target.Transform.Position - Transform.Position;
        // Height is dropped so that a shooter on a wall turns toward the target without tilting
        // down. The length check below avoids normalizing a vector near zero.
        d.Y = 0f;
        if (d.LengthSquared() > 0.01f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        _animator?.Play("Attack");
    }

    /// <summary>Called by the shooting clip when the string is let go.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "The shooting clip's event calls it by name.")]
    private void Fire()
    {
        if (Battle == null || _target == null || !_target.IsAlive) return;
        var arrow = Battle.FreeArrow();
        if (arrow == null) return;
        arrow.Launch(_fire?.Position ?? Transform.Position + Vector3.UnitY * 1.2f, _target);
        Battle.Play("arrow", 0.5f);
    }

    /// <summary>Called by the sword clip at the blow.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "The sword clip's event calls it by name.")]
    private void DealDamage()
    {
        if (Battle == null || _target == null || !_target.IsAlive) return;
        // The target was picked within Range, which may be far longer than a sword's reach, so the
        // distance is measured again at the blow.
        if (Vector3.Distance(_target.Transform.Position, Transform.Position) > 3f) return;
        bool crit = Battle.World.Random.Range(0, 4) == 0;
        // Against the default 120 health, two critical hits (122) or four plain ones (136) kill.
        _target.TakeHit(crit ? 61 : 34, crit);
        Battle.Play(crit ? "hit_crit" : "sword", 0.7f);
    }

    /// <summary>The end of the attack clip names it; nothing is left to do then.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "The attack clip's event calls it by name.")]
    private void EndAttackPose() { }
}

/// <summary>An arrow of the demonstration's pool: flies on an arc to its target and hurts it.</summary>
public sealed class DemoArrow : Behaviour
{
    [NonSerialized] private Vector3 _from;
    [NonSerialized] private DemoEnemy? _target;
    /// <summary>
    /// Share of the flight completed, from 0 at launch to 1 at the hit.
    /// </summary>
    [NonSerialized] private float _t;
    [NonSerialized] private float _duration;
    [NonSerialized] private float _arc;

    public void Launch(Vector3 from, DemoEnemy target)
    {
        _from = from;
        _target = target;
        _t = 0f;
        float dist = Vector3.Distance(from, target.HitPoint);
        // At 22 units a second, a 22 unit shot takes 1 second and peaks 2.64 above the straight
        // line. The lower limit also keeps the division in Update away from zero.
        _duration = Math.Clamp(dist / 22f, 0.25f, 1.6f);
        _arc = dist * 0.12f;
        // Placed before activation, so the first frame's direction is measured from the bow and
        // not from where the arrow last landed.
        Transform.Position = from;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_target == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _t += Time.DeltaTime / _duration;
        // Read anew each frame, so the arrow follows a walking enemy while its flight time stays
        // as set at launch.
        var to = _target.HitPoint;
        float k = MathF.Min(_t, 1f);
        // The term 4k(1 - k) is 0 at both ends and 1 halfway, so the arc tops out at exactly _arc
        // and still meets the target.
        var pos = Vector3.Lerp(_from, to, k) + Vector3.UnitY * (4f * _arc * k * (1f - k));
        var dir = pos - Transform.Position;
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        if (_t >= 1f)
        {
            bool crit = _target.Battle!.World.Random.Range(0, 5) == 0;
            _target.TakeHit(crit ? 48 : 23, crit);
            _target.Battle.Play("arrow_hit", 0.5f);
            // Dropping the target and deactivating returns the arrow to the pool; FreeArrow can
            // hand it out again.
            _target = null;
            SceneObject.SetActive(false);
        }
    }
}

/// <summary>A damage number: pops up, rises and fades, facing the camera.</summary>
public sealed class DemoFloatingText : Behaviour
{
    [NonSerialized] private float _age;
    [NonSerialized] private Vector3 _start;
    [NonSerialized] private WorldText? _text;
    [NonSerialized] private Color _color;

    public void Show(Vector3 at, int amount, bool crit)
    {
        _text ??= GetComponent<WorldText>();
        _age = 0f;
        _start = at;
        _color = crit ? new Color(1f, 0.78f, 0.15f) : Color.White;
        if (_text != null)
        {
            _text.Text = crit ? "-" + amount.ToString(CultureInfo.InvariantCulture) + "!" : "-" + amount.ToString(CultureInfo.InvariantCulture);
            _text.FontSize = crit ? 0.85f : 0.6f;
            _text.Color = _color;
        }
        Transform.Position = at;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        const float life = 1.0f;
        float k = _age / life;
        // Scale climbs from 1 to 1.6 by k = 0.12, falls back to 1 by k = 0.27 and then holds.
        float pop = k < 0.12f ? 1f + 0.6f * (k / 0.12f) : 1f + 0.6f * MathF.Max(0f, 1f - (k - 0.12f) / 0.15f);
        // Rises fast and then slows: halfway through its life it has already climbed 1.05 of the
        // 1.4 units.
        Transform.Position = _start + new Vector3(0f, 1.4f * (1f - (1f - k) * (1f - k)), 0f);
        Transform.LocalScale = new Vector3(pop);
        // Opaque until k = 0.7, then fading evenly; at 0.85 the alpha is one half.
        if (_text != null) _text.Color = _color.WithAlpha(k > 0.7f ? MathF.Max(0f, 1f - (k - 0.7f) / 0.3f) : 1f);
        if (_age >= life) SceneObject.SetActive(false);
    }
}

/// <summary>
/// A bar over a unit's head: a dark back, a fading white strip and the fill, turned by the bars' facing rule
/// (looking along its position minus the camera's x and y at its own depth).
/// </summary>
public sealed class DemoHealthBar : Behaviour
{
    public SpriteRenderer? Fill;
    public SpriteRenderer? Strip;
    public Vector3 Offset = new(0f, 2.1f, 0f);

    [NonSerialized] private DemoEnemy? _target;
    /// <summary>
    /// Set to 1.4 and clamped to 1 when drawn, so at 5 per second the strip stays fully white for
    /// 0.08 seconds and then fades over 0.2.
    /// </summary>
    [NonSerialized] private float _stripAlpha;
    [NonSerialized] private float _shown = 1f;

    public void Bind(DemoEnemy target)
    {
        _target = target;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Set(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (Fill == null) return;
        if (Strip != null && fraction < _shown)
        {
            // Takes the fill's width before it shrinks below. While an earlier strip is still
            // visible its width is kept, so quick hits show as one combined loss.
            if (_stripAlpha <= 0f) Strip.Size = Fill.Size;
            _stripAlpha = 1.4f;
        }
        _shown = fraction;
        Fill.Size = new Vector2(fraction, Fill.Size.Y);
        // The limits are strict: exactly 0.5 is already amber and exactly 0.25 is red.
        Fill.Color = fraction > 0.5f ? new Color(0.36f, 0.86f, 0.3f) : fraction > 0.25f ? new Color(1f, 0.75f, 0.2f) : new Color(0.95f, 0.26f, 0.2f);
    }

    protected override void LateUpdate()
    {
        if (_target == null) return;
        var pos = _target.Transform.Position + Offset;
        Transform.Position = pos;
        var cam = World.Render.MainCamera;
        if (cam != null)
        {
            var c = cam.Transform.Position;
            var look = pos - new Vector3(c.X, c.Y, pos.Z);
            // When the bar sits at the camera's own x and y there is no direction to look along,
            // so it keeps its last rotation.
            if (look.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        }
        if (Strip != null)
        {
            _stripAlpha -= Time.DeltaTime * 5f;
            Strip.Color = Color.White.WithAlpha(Math.Clamp(_stripAlpha, 0f, 1f));
        }
    }
}

/// <summary>The sun's slow breathing: the scene animates its light's intensity and warmth.</summary>
public sealed class DemoLightPulse : Behaviour
{
    public float Base = 1.05f;
    public float Amount = 0.12f;

    [NonSerialized] private Light? _light;
    [NonSerialized] private float _t;

    protected override void Start() => _light = GetComponent<Light>();

    protected override void Update()
    {
        if (_light == null) return;
        _t += Time.DeltaTime;
        // One cycle takes about 10.5 seconds. The same sine drives both values, so with the
        // defaults the light runs from 0.93 at its warmest to 1.17 at its palest.
        float s = MathF.Sin(_t * 0.6f);
        _light.Intensity = Base + Amount * s;
        _light.Color = Color.Lerp(new Color(1f, 0.93f, 0.82f), new Color(1f, 0.98f, 0.94f), 0.5f + 0.5f * s);
    }
}

/// <summary>Turns an object about the vertical at a steady rate (the hero on the preview stand).</summary>
public sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond = 40f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

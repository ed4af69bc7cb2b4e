using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>Where new particles appear around the emitter and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleEmitter.ShapeRadius"/>, outward.</summary>
    Sphere,

    /// <summary>Inside the upper half of the sphere, outward and up.</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleEmitter.ShapeRadius"/>, along the emitter's +Y spread by the cone angle.</summary>
    Cone,

    /// <summary>On a flat ring in the XZ plane, outward.</summary>
    Ring,
}

/// <summary>How one particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A soft round glow facing the camera.</summary>
    SoftDot,

    /// <summary>A streak stretched along its velocity (sparks, rain of arrows).</summary>
    Spark,

    /// <summary>A small lit cube tumbling in 3D (debris, coins).</summary>
    Cube,

    /// <summary>A four-pointed twinkle facing the camera.</summary>
    Star,
}

/// <summary>One burst of a particle emitter: so many particles at a time into each cycle.</summary>
[CopiedOnClone]
public sealed class ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>One live particle (positions in the world, or local to the emitter in local space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float RotationSpeed;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Bursts and streams of small particles: hits, heals, coins, smoke, magic. Simulated here in game time (the
/// battle speed speeds it up, the pause freezes it), with the emitter's own seeded random stream, so headless
/// runs repeat exactly. The particle store is allocated once; steady emission allocates nothing.
/// <para>A cycle lasts <see cref="Duration"/> seconds: <see cref="Rate"/> particles per second flow through it and
/// each burst fires at its time. A looping emitter starts the next cycle; a one-shot stops emitting after one
/// and counts as alive until its last particle dies.</para>
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRenderListItem
{
    public int MaxParticles = 64;

    public bool PlayOnAwake = true;

    public bool Looping;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration = 1f;

    /// <summary>Game seconds between <see cref="Play"/> and the first particle of the cycle.</summary>
    public float StartDelay;

    [NonSerialized] private float _delayLeft;

    /// <summary>Particles per second while a cycle runs.</summary>
    public float Rate;

    /// <summary>Bursts in time order within the cycle.</summary>
    public List<ParticleBurst> Bursts = new();

    public float LifetimeMin = 0.6f;
    public float LifetimeMax = 1f;

    public float SpeedMin = 1f;
    public float SpeedMax = 2f;

    public float SizeMin = 0.15f;
    public float SizeMax = 0.25f;

    /// <summary>Each particle starts at a colour between these two.</summary>
    public Color StartColor = Color.White;
    public Color StartColor2 = Color.White;

    /// <summary>Multiplies the start colour over life (alpha fades out here).</summary>
    public Gradient ColorOverLife = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

    /// <summary>Multiplies the start size over life.</summary>
    public Curve SizeOverLife = Curve.Constant(1f);

    /// <summary>Multiples of 9.81 m/s² pulling down (negative floats up, like smoke).</summary>
    public float Gravity;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public EmitterShape Shape = EmitterShape.Sphere;

    public float ShapeRadius = 0.2f;

    /// <summary>Spread of the cone in degrees from the emitter's up.</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles live in the world (they stay behind a moving emitter) or move with the emitter.</summary>
    public bool WorldSpace = true;

    public ParticleLook Look = ParticleLook.SoftDot;

    /// <summary>Light-adding blend (sparks, magic); off for smoke and debris.</summary>
    public bool Additive = true;

    /// <summary>Degrees per second of spin, random in plus or minus this.</summary>
    public float SpinSpeed;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _rateDebt;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private uint _rng;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    public int ParticleCount => _count;

    /// <summary>The live particles (read by the backend).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Whether a cycle is running (new particles may still come).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Starts a cycle from its beginning (particles already flying keep flying).</summary>
    public void Play()
    {
        EnsureStore();
        _playing = true;
        _delayLeft = StartDelay;
        _cycleTime = 0f;
        _rateDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, outside any cycle; those beyond the store's room are dropped.</summary>
    public void Emit(int count)
    {
        EnsureStore();
        if (!KeepsParticles) return;
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>False in a world nobody draws: the cycle runs, but no particle is made or moved.</summary>
    private bool KeepsParticles => WorldOrNull?.Render.NobodyDraws != true;

    protected internal override void Awake()
    {
        _rng = World.Render.NextParticleSeed();
        EnsureStore();
    }

    internal override void KeepRoom(World world, int delta)
    {
        base.KeepRoom(world, delta);
        world.Render.Particles.KeepRoom(delta);
    }

    protected internal override void OnEnable()
    {
        World.Render.Particles.Add(this);
        _count = 0;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        World.Render.Particles.Remove(this);
        _playing = false;
        _count = 0;
    }

    protected internal override void Update() => Simulate(base.Time.DeltaTime);

    /// <summary>Advances the emitter by game seconds (the frame calls it; tools may too).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        bool keep = KeepsParticles;
        if (keep) Age(dt);
        if (!_playing) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            if (dt <= 0f) return;
        }

        float start = _cycleTime;
        float end = start + dt;
        float cycle = Math.Max(Duration, 1e-3f);
        while (true)
        {
            float stop = Math.Min(end, cycle);
            for (; _nextBurst < Bursts.Count; _nextBurst++)
            {
                var b = Bursts[_nextBurst];
                // Bursts are kept in time order; when the cycle ends every burst left fires.
                if (b.Time >= stop && stop < cycle) break;
                if (keep)
                    for (int i = 0; i < b.Count; i++) Spawn();
            }
            if (Rate > 0f)
            {
                _rateDebt += (stop - start) * Rate;
                int n = (int)_rateDebt;
                _rateDebt -= n;
                if (keep)
                    for (int i = 0; i < n; i++) Spawn();
            }
            if (end < cycle)
            {
                _cycleTime = end;
                return;
            }
            if (!Looping)
            {
                _playing = false;
                _cycleTime = cycle;
                return;
            }
            end -= cycle;
            start = 0f;
            _nextBurst = 0;
            if (end <= 0f)
            {
                _cycleTime = 0f;
                return;
            }
        }
    }

    private void Age(float dt)
    {
        float g = Gravity * 9.81f * dt;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= g;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private void EnsureStore()
    {
        int cap = Math.Clamp(MaxParticles, 1, 4096);
        if (_particles.Length != cap)
        {
            var old = _particles;
            _particles = new Particle[cap];
            _count = Math.Min(_count, cap);
            Array.Copy(old, _particles, _count);
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Point:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
            case EmitterShape.Hemisphere:
                dir = RandomDirection();
                dir.Y = MathF.Abs(dir.Y);
                pos = dir * ShapeRadius * Next01();
                break;
            case EmitterShape.Cone:
                {
                    float a = Next01() * MathF.Tau;
                    float r = MathF.Sqrt(Next01());
                    pos = new Vector3(MathF.Cos(a) * r * ShapeRadius, 0f, MathF.Sin(a) * r * ShapeRadius);
                    float spread = ConeAngle * MathX.Deg2Rad * r;
                    dir = new Vector3(MathF.Cos(a) * MathF.Sin(spread), MathF.Cos(spread), MathF.Sin(a) * MathF.Sin(spread));
                    break;
                }
            case EmitterShape.Ring:
                {
                    float a = Next01() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    pos = dir * ShapeRadius;
                    break;
                }
            default:
                dir = RandomDirection();
                pos = dir * ShapeRadius * MathF.Cbrt(Next01());
                break;
        }
        var p = new Particle
        {
            Lifetime = Between(LifetimeMin, LifetimeMax),
            StartSize = Between(SizeMin, SizeMax),
            StartColor = Color.Lerp(StartColor, StartColor2, Next01()),
            Rotation = Next01() * 360f,
            RotationSpeed = (Next01() * 2f - 1f) * SpinSpeed,
        };
        var velocity = dir * Between(SpeedMin, SpeedMax);
        if (WorldSpace)
        {
            var t = Transform;
            p.Position = t.TransformPoint(pos);
            p.Velocity = t.TransformDirection(velocity);
        }
        else
        {
            p.Position = pos;
            p.Velocity = velocity;
        }
        _particles[_count++] = p;
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private float Between(float a, float b) => a + (b - a) * Next01();

    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) / 16777216f;
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
    }
}

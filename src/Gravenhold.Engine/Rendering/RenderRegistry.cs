using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// What the backend draws: the active cameras, lights and renderers, kept as they are enabled and disabled so
/// that drawing never walks the scene tree. Every renderer joins in its OnEnable and leaves in its OnDisable.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private uint _particleSeeds;

    private ModelLibrary? _models;

    internal RenderRegistry(World world) => _world = world;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// Set when nothing draws this world (a headless run): particle emitters then run their cycles (playing, stopping,
    /// their bursts' and streams' timing) but keep no particles, which only drawing reads.
    /// </summary>
    public bool NobodyDraws { get; set; }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The game's pictures and sprite names, for the drawer; set before the first frame is drawn.</summary>
    public ISpriteContent? SpriteContent { get; set; }

    /// <summary>The models under assets/Models, parsed once and built into templates on request.</summary>
    public ModelLibrary Models => _models ??= new ModelLibrary(_world.Resources, _world.Log);

    public RenderList<PrimitiveRenderer> Primitives { get; } = new();
    public RenderList<SpriteRenderer> Sprites { get; } = new();
    public RenderList<WorldText> Texts { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<TrailRenderer> Trails { get; } = new();
    public RenderList<ParticleEmitter> Particles { get; } = new();
    public RenderList<GroundShadow> Shadows { get; } = new();

    /// <summary>The active camera tagged "MainCamera", else the first active camera that films the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.TargetTexture != null) continue;
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The scene's main light: the first active one.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>
    /// A seed for a new particle emitter's own random stream: derived from the world's seed and a counter, so
    /// seeded runs repeat while the game's random source is never drawn from.
    /// </summary>
    internal uint NextParticleSeed()
    {
        unchecked
        {
            uint h = (uint)_world.Random.Seed * 2654435761u + ++_particleSeeds * 40503u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return h == 0 ? 1u : h;
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);
}

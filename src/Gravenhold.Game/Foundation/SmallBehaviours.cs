using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// Hides its object after <see cref="time"/> seconds of game time: a pooled object goes back to its pool, any
/// other is deactivated. The clock restarts at each activation and stands still while the game is paused.
/// Optionally follows a target every frame.
/// </summary>
public sealed class HideAfterTime : Behaviour
{
    public float time;
    [NonSerialized] public float _curTime;
    public Transform? target;
    public Vector3 posOftarget;
    [NonSerialized] public PooledObject? pooledObject;

    protected override void OnEnable() => _curTime = 0f;

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    protected override void Update()
    {
        _curTime += Time.DeltaTime;
        if (_curTime > time)
        {
            if (pooledObject?.pool != null) pooledObject.pool.ReturnObject(SceneObject);
            else SceneObject.SetActive(false);
        }
        if (target != null) Transform.Position = target.Position + posOftarget;
    }
}

/// <summary>Destroys its object <see cref="destroyTime"/> seconds of game time after it starts.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float destroyTime = 5f;

    protected override void Start() => World.Destroy(SceneObject, destroyTime);
}

/// <summary>Which axes a motion behaviour moves along: the world's or the object's own.</summary>
public enum MotionSpace
{
    World = 0,
    Self = 1,
}

/// <summary>Moves its object at a constant speed in units per second of game time.</summary>
public sealed class AutoMove : Behaviour
{
    public MotionSpace space = MotionSpace.Self;
    public Vector3 translationSpeed;

    protected override void Update() => Transform.Translate(translationSpeed * Time.DeltaTime, space == MotionSpace.World);
}

/// <summary>Turns its object at a constant speed in degrees per second of game time.</summary>
public sealed class AutoRotate : Behaviour
{
    public MotionSpace space = MotionSpace.Self;
    public Vector3 rotationSpeed;

    protected override void Update() => Transform.Rotate(rotationSpeed * Time.DeltaTime, space == MotionSpace.World);
}

/// <summary>Spins its object about the vertical at 100 degrees per second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * 100f;
        Transform.EulerAngles = angle;
    }
}

/// <summary>Keeps a world-space label facing the world's forward axis at the local position it started with.</summary>
public sealed class CanvasFaceCamera : Behaviour
{
    public Camera? m_Camera;
    public Transform? parent;
    public float yPos;
    public Vector3 remmberLocalPos;

    protected override void Awake()
    {
        parent = Transform.Parent;
        yPos = Transform.LocalPosition.Y;
    }

    protected override void Start() => remmberLocalPos = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (m_Camera == null)
        {
            m_Camera = World.Render.MainCamera;
            return;
        }
        Transform.Rotation = MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        Transform.LocalPosition = remmberLocalPos;
    }
}

/// <summary>
/// A pointer-driven orbit of a camera about the world origin (a viewer tool): a drag with either mouse button spins
/// it, a press of the right button toggles the zoomed field of view.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    public SceneObject? cam;
    public Vector2 rotationVelocity;
    public int zoom = 22;
    public int normal = 40;
    public float smooth = 5f;
    public Vector3 pivot = new(0f, 1f, 0f);
    public bool clickingButton;
    public float PlusY;
    public bool isZoomed;

    protected override void Update()
    {
        if (cam == null) return;
        cam.Transform.LookAt(pivot);
        var input = World.Input;
        if (!clickingButton && (input.PointerHeld || input.SecondaryHeld))
        {
            float dx = input.PointerDelta.X;
            rotationVelocity.X += MathF.Sign(dx) * MathF.Pow(MathF.Abs(dx), 1.5f);
        }
        if (input.SecondaryDown) isZoomed = !isZoomed;
        float dt = Time.DeltaTime;
        rotationVelocity = Vector2.Lerp(rotationVelocity, Vector2.Zero, Math.Clamp(dt * 10f, 0f, 1f));
        // The velocity is degrees a frame at 60 frames per second; the orbit turns as far each second at any rate.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationVelocity.X * 60f * dt * MathX.Deg2Rad);
        cam.Transform.Position = Vector3.Transform(cam.Transform.Position, rotation);
        var camera = cam.GetComponent<Camera>();
        if (camera != null)
            camera.FieldOfView = MathX.LerpUnclamped(camera.FieldOfView, isZoomed ? zoom : normal, Math.Clamp(dt * smooth, 0f, 1f));
    }
}

/// <summary>No behaviour of its own.</summary>
public sealed class PEDestoryTimed : Behaviour { }

/// <summary>No behaviour of its own.</summary>
public sealed class CopyTransform : Behaviour { }

/// <summary>
/// Scales its object by a curve read at the game clock, the curve running back and forth after its end.
/// <see cref="ShowAnimation"/> applies it; nothing calls it on its own.
/// </summary>
public sealed class ScalingEffect : Behaviour
{
    public Curve animationCurve = Curve.Between(0f, 1f);

    /// <summary>The time of the curve's last key: the length of one pass.</summary>
    public float curveLength = 1f;

    public Vector3 initialScale;
    public Vector3 finalScale;
    public float graphValue;

    protected override void Awake()
    {
        initialScale = Transform.LocalScale;
        finalScale = Vector3.One;
    }

    public void ShowAnimation()
    {
        graphValue = animationCurve.Evaluate(PingPong((float)Time.Time, curveLength));
        Transform.LocalScale = finalScale * graphValue;
    }

    /// <summary>A time that runs up to <paramref name="length"/> and back down, again and again.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float cycle = t % (2f * length);
        if (cycle < 0f) cycle += 2f * length;
        return cycle <= length ? cycle : 2f * length - cycle;
    }
}

/// <summary>At creation, adds <see cref="delay"/> seconds to the start delay of every particle emitter on its object and its active descendants.</summary>
public sealed class SetDelayParticle : Behaviour
{
    public float delay;

    protected override void Awake()
    {
        foreach (var emitter in GetComponentsInChildren<ParticleEmitter>()) emitter.StartDelay += delay;
    }
}

using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// A camera looking along its transform's +Z. Screen positions are pixels from the top-left corner of the
/// viewport; the depth of a projected point is its distance in front of the camera along the view axis.
/// A camera with a <see cref="TargetTexture"/> films into that texture instead of the window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the vertical extent seen by an orthographic camera, in world units.</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    /// <summary>Cameras draw in increasing depth; the window camera with the lowest depth clears the screen.</summary>
    public float Depth;

    public Color ClearColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Which layers this camera draws (bit per layer).</summary>
    public int CullingMask = ~0;

    /// <summary>The texture this camera fills, or null for the window.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The viewport size in pixels: the target texture's, else the window's.</summary>
    public Vector2 PixelSize =>
        TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : WorldOrNull?.Input.ScreenSize ?? new Vector2(1280, 720);

    public float Aspect
    {
        get
        {
            var s = PixelSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>The camera tagged "MainCamera" that is active, else the first active window camera.</summary>
    public static Camera? Main(World world) => world.Render.MainCamera;

    /// <summary>A world point in camera space: x right, y up, z forward.</summary>
    public Vector3 WorldToView(Vector3 world)
    {
        var rel = world - Transform.Position;
        return Vector3.Transform(rel, Quaternion.Inverse(Transform.Rotation));
    }

    /// <summary>Projects a world point to the viewport: x, y in pixels from the top-left, z the view depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToView(world);
        var size = PixelSize;
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = v.X / (OrthographicSize * Aspect);
            ndcY = v.Y / OrthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndcX = v.X * f / Aspect / z;
            ndcY = v.Y * f / z;
        }
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, v.Z);
    }

    /// <summary>The ray from the camera through a viewport pixel (from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        float ndcX = size.X > 0 ? screen.X / size.X * 2f - 1f : 0f;
        float ndcY = size.Y > 0 ? 1f - screen.Y / size.Y * 2f : 0f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }

    /// <summary>The world point at a viewport pixel and a view depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.GetPoint(screen.Z);
        var forward = Transform.Forward;
        float cos = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(cos > 1e-6f ? screen.Z / cos : screen.Z);
    }

    protected internal override void OnEnable() => World.Render.Add(this);

    protected internal override void OnDisable() => World.Render.Remove(this);
}

/// <summary>An off-screen image a camera films into and an interface image shows.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Set by the backend to its own handle for the texture; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }
}

public enum LightKind { Directional }

/// <summary>The sun of the battlefield: a directional light along its transform's +Z.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public float Intensity = 1f;
    public Color Color = Color.White;

    /// <summary>The ambient light added everywhere, as a fraction of the light's colour.</summary>
    public float Ambient = 0.35f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Render.Add(this);

    protected internal override void OnDisable() => World.Render.Remove(this);
}

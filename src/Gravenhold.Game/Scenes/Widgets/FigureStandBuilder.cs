using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The pieces of the screens that show a hero's model standing in the interface: a stand far off the field with
/// its own camera, and the interface image that shows what the camera films.
/// </summary>
public static class FigureStandBuilder
{
    /// <summary>
    /// A round floor, a soft glow and a camera that films them over a clear background, so the figure stands on
    /// whatever the image lies on; gives the spot a model stands on, facing the camera. The camera sees no further
    /// than <paramref name="reach"/>.
    /// </summary>
    public static Transform Build(Scene scene, string name, Vector3 position, float reach, out Camera camera, out SceneObject glow)
    {
        var root = scene.Create(name);
        root.Transform.Position = position;
        var spot = root.AddChild("PosHero");
        // The model faces the camera, which looks along +Z from in front of it.
        spot.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var floor = root.AddChild("Floor");
        floor.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Color = Color.FromBytes(0xf2, 0xb8, 0x5c);
            r.Center = new Vector3(0f, -0.04f, 0f);
            r.Size = new Vector3(1.3f, 0.08f, 1.3f);
        });
        glow = Glow(root);
        camera = FilmCamera(root, "Camera", 30f, Color.Clear, reach, new Vector3(0f, 1.15f, -3.7f), position + new Vector3(0f, 0.78f, 0f),
            new RenderTexture(64, 64));
        return spot.Transform;
    }

    /// <summary>
    /// The camera of a stand, at <paramref name="localPosition"/> looking at the world point <paramref name="lookAt"/>
    /// and filming into <paramref name="texture"/> over <paramref name="clear"/>. It stays off until an image showing
    /// it appears: the image's <see cref="RenderTextureConsumer"/> switches it on while it is shown.
    /// </summary>
    public static Camera FilmCamera(SceneObject stand, string name, float fieldOfView, Color clear, float reach, Vector3 localPosition, Vector3 lookAt,
        RenderTexture? texture)
    {
        var cam = stand.AddChild(name);
        var camera = cam.Add<Camera>(c =>
        {
            c.Enabled = false;
            c.FieldOfView = fieldOfView;
            c.TargetTexture = texture;
            c.ClearColor = clear;
            c.Depth = -10f;
            c.FarClip = reach;
        });
        cam.Transform.LocalPosition = localPosition;
        cam.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>The castle's platform model as a pedestal under <paramref name="parent"/>, sunk a little so a figure stands on its top.</summary>
    public static SceneObject Pedestal(World world, Transform parent, string name, Vector3 scale)
    {
        var pedestal = world.Render.Models.CreateTemplate("castle_platform") ?? new SceneObject();
        pedestal.Name = name;
        pedestal.Transform.SetParent(parent, worldPositionStays: false);
        pedestal.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        pedestal.Transform.LocalScale = scale;
        return pedestal;
    }

    /// <summary>
    /// Makes <paramref name="image"/> show what <paramref name="camera"/> films, its texture kept the image's size while
    /// it is shown; the image takes taps only when <paramref name="raycastTarget"/> says so.
    /// </summary>
    public static RawImage Show(SceneObject image, Camera camera, bool raycastTarget = false)
    {
        var raw = image.Add<RawImage>(r =>
        {
            r.Texture = camera.TargetTexture;
            r.RaycastTarget = raycastTarget;
        });
        image.Add<RenderTextureConsumer>(c =>
        {
            c.m_OffscreenCam = camera;
            c.m_Image = raw;
        });
        return raw;
    }

    /// <summary>Slow golden motes rising around a standing hero.</summary>
    public static SceneObject Glow(SceneObject parent)
    {
        var glow = parent.AddChild("Glow");
        glow.Add<ParticleEmitter>(p =>
        {
            p.Looping = true;
            p.Rate = 6f;
            p.StartColor = new Color(1f, 0.9f, 0.5f, 0.7f);
            p.StartColor2 = new Color(1f, 1f, 1f, 0.5f);
            p.SpeedMin = 0.2f;
            p.SpeedMax = 0.5f;
            p.SizeMin = 0.04f;
            p.SizeMax = 0.08f;
        });
        return glow;
    }

    /// <summary>The image that shows what <paramref name="camera"/> films, its texture kept the image's size while it is shown.</summary>
    public static SceneObject Film(SceneObject parent, string name, Vector2 pos, Vector2 size, Camera camera)
    {
        var image = UiKit.Node(parent, name, UiPlace.Center(pos, size));
        Show(image, camera);
        return image;
    }
}

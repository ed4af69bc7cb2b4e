/*
 * Builds a development scene for trying out Player_Ctrl on a figure made of primitives. Build lays
 * the floor, assembles the figure, gives its three clips to both the clip player and the
 * controller, and wires up the camera and the status text. After that the work is done per frame:
 * FollowCamera places the camera and shifts the floor, and ControllerReadout prints the
 * controller's state. The clips find the figure's parts by path, so the names used in BuildFigure
 * and the path constants must stay in step.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// The keyboard character controller on a tiled floor, the camera following: a small figure with a nose to show where it faces, its
/// idle, walk and run clips, and a line that reads its state, speed and place.
/// </summary>
public static class ControllerScene
{
    public const string IdleClip = "Idle", WalkClip = "Walk", RunClip = "Run";
    /// <summary>
    /// Paths from the player object, used by the clip tracks. The arms are children of the body, so
    /// they bob and lean with it, while the legs hang from the player itself and don't.
    /// </summary>
    private const string Body = "Body", ArmL = "Body/ArmL", ArmR = "Body/ArmR", LegL = "LegL", LegR = "LegR";

    private static readonly Color FloorA = Color.FromBytes(0x4f, 0x8f, 0x3c);
    private static readonly Color FloorB = Color.FromBytes(0x5f, 0xa3, 0x49);
    private static readonly Color Cloth = Color.FromBytes(0x3b, 0x6f, 0xd6);
    private static readonly Color Skin = Color.FromBytes(0xf2, 0xc4, 0x9b);

    public static void Build(Scene scene)
    {
        var floor = scene.Create("Floor");
        // Covers x from -16 to 16 and z from -12 to 20, with more floor on the far side, where the
        // camera looks. The half unit puts each tile's centre in the middle of its cell.
        for (int x = -16; x < 16; x++)
        {
            for (int z = -12; z < 20; z++)
            {
                var tile = floor.AddChild($"Tile {x},{z}");
                tile.Transform.Position = new Vector3(x + 0.5f, 0f, z + 0.5f);
                tile.Add<PrimitiveRenderer>(r =>
                {
                    r.Shape = PrimitiveShape.Plane;
                    // The lowest bit gives the parity for negative sums as well: -27 & 1 is 1,
                    // whereas -27 % 2 would be -1.
                    r.Color = ((x + z) & 1) == 0 ? FloorA : FloorB;
                    r.CastShadow = false;
                });
            }
        }

        var player = scene.Create("Player");
        BuildFigure(player);
        var clips = player.Add<ClipPlayer>();
        // Idle has tracks for the legs too, though they stay at zero, so it poses the same parts
        // as the strides.
        var idle = Idle();
        var walk = Stride(WalkClip, 0.8f, 28f, 22f, 0f);
        // The run is the walk's stride made shorter and wider, with the body leaning 12 degrees.
        var run = Stride(RunClip, 0.5f, 50f, 40f, 12f);
        // The clips are added before Play because it picks one by name.
        foreach (var clip in new[] { idle, walk, run }) clips.AddClip(clip);
        clips.Play(IdleClip);
        player.Add<Player_Ctrl>(p =>
        {
            p.Idle_Ani = idle;
            p.Walk_Ani = walk;
            p.Run_Ani = run;
        });

        var camera = DevSceneKit.Camera(scene, FollowCamera.Offset, new Vector3(0f, 0.8f, 0f));
        camera.SceneObject.Add<FollowCamera>(f =>
        {
            f.target = player.Transform;
            f.floor = floor.Transform;
        });
        var canvas = DevSceneKit.Canvas(scene, "Character controller",
            "W, A, S, D: walk   Shift held as well: run   Arrow keys alone: no step", out var status);
        var readout = canvas.Add<ControllerReadout>();
        readout.status = status;
        readout.player = player.GetComponent<Player_Ctrl>();
        DevSceneKit.ResetButton(scene);
    }

    /// <summary>
    /// Each limb is an empty joint at the hip or shoulder with its shape hung below, so turning the
    /// joint swings the limb from its top. A leg's joint is at 0.75 and its capsule reaches down
    /// 0.745, which puts the foot just above the floor.
    /// </summary>
    private static void BuildFigure(SceneObject player)
    {
        var body = player.AddChild(Body);
        body.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        Shape(body, PrimitiveShape.Capsule, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.75f, 0.36f), Cloth);
        Shape(body, PrimitiveShape.Sphere, new Vector3(0f, 0.82f, 0f), new Vector3(0.42f, 0.42f, 0.42f), Skin);
        // The cone is tipped a quarter turn about X to lie along Z; its place at positive Z marks
        // the figure's front.
        Shape(body, PrimitiveShape.Cone, new Vector3(0f, 0.82f, 0.26f), new Vector3(0.12f, 0.18f, 0.12f), Palette.Nose,
            MathX.Euler(90f, 0f, 0f));
        foreach (var (name, x) in new[] { ("ArmL", -0.33f), ("ArmR", 0.33f) })
        {
            var arm = body.AddChild(name);
            arm.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
            Shape(arm, PrimitiveShape.Capsule, new Vector3(0f, -0.25f, 0f), new Vector3(0.16f, 0.55f, 0.16f), Skin);
        }
        foreach (var (name, x) in new[] { (LegL, -0.13f), (LegR, 0.13f) })
        {
            var leg = player.AddChild(name);
            leg.Transform.LocalPosition = new Vector3(x, 0.75f, 0f);
            Shape(leg, PrimitiveShape.Capsule, new Vector3(0f, -0.37f, 0f), new Vector3(0.2f, 0.75f, 0.2f), Palette.Trousers);
        }
    }

    /// <summary>
    /// Adds a renderer with its own centre and rotation, so one object can carry several shapes:
    /// the torso, head and nose all sit on the body and move as one.
    /// </summary>
    private static void Shape(SceneObject obj, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        obj.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = shape;
            r.Center = center;
            r.Size = size;
            r.Color = color;
            r.Rotation = rotation ?? Quaternion.Identity;
        });

    /// <summary>
    /// Shorthand for one rotation key: a time in seconds and angles in degrees, with the angles
    /// left out being zero.
    /// </summary>
    private static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    /// <summary>Standing: the body breathes and the arms hang.</summary>
    private static AnimationClip Idle() =>
        AnimationClip.Create(IdleClip, 1.6f).Looping()
            .Position(Body, (0f, new Vector3(0f, 0.75f, 0f)), (0.8f, new Vector3(0f, 0.77f, 0f)), (1.6f, new Vector3(0f, 0.75f, 0f)))
            .Euler(Body, K(0f, 0f), K(1.6f, 0f))
            .Euler(ArmL, K(0f, 0f, 0f, -4f), K(0.8f, 0f, 0f, -7f), K(1.6f, 0f, 0f, -4f))
            .Euler(ArmR, K(0f, 0f, 0f, 4f), K(0.8f, 0f, 0f, 7f), K(1.6f, 0f, 0f, 4f))
            .Euler(LegL, K(0f, 0f), K(1.6f, 0f))
            .Euler(LegR, K(0f, 0f), K(1.6f, 0f))
            .Build();

    /// <summary>A stride: legs swing by <paramref name="legSwing"/> and arms against them, the body leaning forward.</summary>
    private static AnimationClip Stride(string name, float length, float legSwing, float armSwing, float lean)
    {
        // The body is highest at a quarter and three quarters, when the legs pass each other, and
        // lowest when they are widest apart; for the 0.8 second walk the peaks are at 0.2 and 0.6.
        // First and last keys are equal, so the loop has no jump.
        float h = length * 0.5f, q = length * 0.25f;
        return AnimationClip.Create(name, length).Looping()
            .Position(Body, (0f, new Vector3(0f, 0.75f, 0f)), (q, new Vector3(0f, 0.8f, 0f)), (h, new Vector3(0f, 0.75f, 0f)),
                (h + q, new Vector3(0f, 0.8f, 0f)), (length, new Vector3(0f, 0.75f, 0f)))
            .Euler(Body, K(0f, lean), K(length, lean))
            .Euler(LegL, K(0f, legSwing), K(h, -legSwing), K(length, legSwing))
            .Euler(LegR, K(0f, -legSwing), K(h, legSwing), K(length, -legSwing))
            .Euler(ArmL, K(0f, -armSwing), K(h, armSwing), K(length, -armSwing))
            .Euler(ArmR, K(0f, armSwing), K(h, -armSwing), K(length, armSwing))
            .Build();
    }

    private static class Palette
    {
        public static readonly Color Nose = Color.FromBytes(0xe8, 0x43, 0x3a);
        public static readonly Color Trousers = Color.FromBytes(0x4a, 0x2c, 0x5e);
    }
}

/// <summary>
/// Keeps the camera behind and above the character, looking at it, whichever way it walks; the checkered floor
/// moves under it two tiles at a time, so it never walks off the edge and the pattern stays put.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public static readonly Vector3 Offset = new(0f, 7f, -8f);

    public Transform? target;
    public Transform? floor;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var p = target.Position;
        // The checkered pattern repeats every two tiles, so moving the floor by multiples of 2
        // can't be seen. At X = 2.9 the floor sits at 2, at 3.2 it sits at 4; the character is
        // never more than one unit from its origin on either axis.
        if (floor != null) floor.Position = new Vector3(2f * MathF.Round(p.X / 2f), 0f, 2f * MathF.Round(p.Z / 2f));
        var at = p + new Vector3(0f, 0.8f, 0f);
        // The position must be set before LookAt, since the direction is taken from where the
        // camera stands.
        Transform.Position = at + Offset;
        Transform.LookAt(at);
    }
}

/// <summary>Writes the controller's state, speed and place.</summary>
public sealed class ControllerReadout : Behaviour
{
    public Player_Ctrl? player;
    public Text? status;

    protected override void LateUpdate()
    {
        if (player == null || status == null) return;
        var p = player.Transform.Position;
        // The invariant culture keeps a point as the decimal mark on any system, and wrapping
        // turns a heading of -90 into 270.
        status.Value = string.Create(CultureInfo.InvariantCulture,
            $"{player.PS}   speed {player.Speed:0.#}   at ({p.X:0.0}, {p.Z:0.0})   facing {MathX.Wrap360(player.Transform.EulerAngles.Y):0}°");
    }
}

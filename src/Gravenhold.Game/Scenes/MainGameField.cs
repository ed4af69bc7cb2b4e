/*
 * Lays out the whole battlefield in one call to Build, which hangs flat coloured shapes on a
 * single ground object, clones scenery models into the scene and raises a gate at the end of each
 * lane. Shape adds one more renderer to the object it is given, while Place adds a separate object
 * for each tree or rock. One random generator with a fixed seed feeds both the grass patches and
 * the scenery, so the layout repeats from run to run, and adding, dropping or reordering a draw
 * shifts everything drawn after it.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The battlefield's ground and scenery: grass with a collider tagged "Ground" on the layer "Ground", three dirt
/// lanes from the enemies' gates at the far end to the yard before the castle, and trees and rocks along the sides.
/// Nothing here moves.
/// </summary>
public static class MainGameField
{
    public static readonly Color Grass = Color.FromBytes(0x7c, 0xc8, 0x5a);
    public static readonly Color GrassLight = Color.FromBytes(0x95, 0xd6, 0x6a);
    public static readonly Color Path = Color.FromBytes(0xea, 0xc9, 0x8a);
    public static readonly Color PathEdge = Color.FromBytes(0xcf, 0xa8, 0x68);
    public static readonly Color Stone = Color.FromBytes(0x8a, 0x84, 0x9c);

    /// <summary>The lanes' centre lines on the ground.</summary>
    public static readonly float[] LaneX = [-3.5f, 0f, 3.5f];

    public static void Build(Scene scene, World world)
    {
        var ground = scene.Create("Ground");
        ground.Tag = "Ground";
        ground.Layer = BattleLayers.Of(BattleLayers.Ground);
        ground.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(80f, 1f, 90f);
            // With a height of 1, a centre at -0.5 puts the collider's top at y = 0, level with
            // the top of the drawn box (-0.25 + 0.25).
            c.Center = new Vector3(0f, -0.5f, 10f);
        });
        Shape(ground, PrimitiveShape.Box, new Vector3(0f, -0.25f, 10f), new Vector3(80f, 0.5f, 90f), Grass);
        var rand = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            float x = -30f + (float)rand.NextDouble() * 60f;
            float z = -10f + (float)rand.NextDouble() * 40f;
            // Tested before the size is drawn, so a skipped patch uses two random numbers and a
            // kept one three; 24 is the upper limit, not the count.
            if (MathF.Abs(x) < 7f) continue;
            float r = 2f + (float)rand.NextDouble() * 4f;
            Shape(ground, PrimitiveShape.Cylinder, new Vector3(x, 0.005f, z), new Vector3(r, 0.01f, r * 0.8f), GrassLight);
        }
        foreach (float x in LaneX)
        {
            // The tops rise in small steps so that no two layers share a height: grass patches
            // 0.01, lane edge 0.016, yard 0.02, lane 0.022. The edge shows 0.3 on each side of the
            // lane, (3.2 - 2.6) / 2.
            Shape(ground, PrimitiveShape.Box, new Vector3(x, 0.008f, 6.5f), new Vector3(3.2f, 0.016f, 24f), PathEdge);
            Shape(ground, PrimitiveShape.Box, new Vector3(x, 0.014f, 6.5f), new Vector3(2.6f, 0.016f, 24f), Path);
        }
        // The yard before the wall joins the lanes.
        Shape(ground, PrimitiveShape.Box, new Vector3(0f, 0.012f, -3f), new Vector3(12f, 0.016f, 4f), Path);

        var models = world.Render.Models;
        for (int i = 0; i < 40; i++)
        {
            float side = rand.Next(2) == 0 ? -1f : 1f;
            float x = side * (8.5f + (float)rand.NextDouble() * 14f);
            float z = -8f + (float)rand.NextDouble() * 34f;
            // Three of the five equally likely values give a pine.
            string id = rand.Next(5) switch { 0 => "tree_round", 1 => "rock", _ => "tree_pine" };
            Place(scene, models, id, new Vector3(x, 0f, z), (float)rand.NextDouble() * 360f, 0.8f + (float)rand.NextDouble() * 0.6f);
        }

        // The enemies' gates at the far end of the lanes.
        foreach (float x in LaneX)
        {
            var gate = scene.Create("EnemyGate");
            gate.Transform.Position = new Vector3(x, 0f, 19f);
            Shape(gate, PrimitiveShape.Box, new Vector3(-1.4f, 1.3f, 0f), new Vector3(0.6f, 2.6f, 0.6f), Stone);
            Shape(gate, PrimitiveShape.Box, new Vector3(1.4f, 1.3f, 0f), new Vector3(0.6f, 2.6f, 0.6f), Stone);
            Shape(gate, PrimitiveShape.Box, new Vector3(0f, 2.75f, 0f), new Vector3(3.6f, 0.4f, 0.8f), Color.FromBytes(0x6e, 0x68, 0x82));
            // Turned 90 degrees about x, the thin cylinder stands up as a disc facing down the
            // lane, and its width of 2.2 fills the gap between the posts' inner sides at -1.1 and
            // 1.1.
            Shape(gate, PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, 0f), new Vector3(2.2f, 0.08f, 2.2f), Color.FromBytes(0x9b, 0x5c, 0xff),
                emission: 0.9f, rotation: MathX.Euler(90f, 0f, 0f));
        }
    }

    private static void Place(Scene scene, ModelLibrary models, string id, Vector3 position, float yaw, float scale)
    {
        var template = models.GetTemplate(id);
        // A missing model only leaves a gap: the caller has already drawn its random numbers, so
        // the other pieces keep their places.
        if (template == null) return;
        var obj = World.CloneDetached(template);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        obj.Transform.LocalScale = new Vector3(scale);
        scene.Add(obj);
    }

    private static void Shape(SceneObject obj, PrimitiveShape shape, Vector3 center, Vector3 size, Color color,
        float emission = 0f, Quaternion? rotation = null) =>
        obj.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = shape;
            r.Center = center;
            r.Size = size;
            r.Color = color;
            r.Emission = emission;
            r.Rotation = rotation ?? Quaternion.Identity;
        });
}

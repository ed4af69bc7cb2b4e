/*
 * Checks the handedness mirror, the sprite list a world keeps and the points a trail records. The
 * mirror test is plain arithmetic that compares one route through the mirror with another. The
 * other two build a TestWorld, change scene objects and read the engine's data back. The trail
 * test also ticks the host, since its points are made and dropped as time passes.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Tests.Rendering;

public class RenderingDataTests
{
    /// <summary>
    /// Flips Z and is its own inverse, so S * m * S means: mirror a point, place it, mirror it
    /// back.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1, 1, -1);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 75f, 0f)]
    [InlineData(-20f, 140f, 35f)]
    public void Mirroring_a_placement_equals_mirroring_what_it_places(float pitch, float yaw, float roll)
    {
        var q = MathX.Euler(pitch, yaw, roll);
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(3, 1, -4);
        var mirrored = Handedness.Mirror(m);
        var expected = S * m * S;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], mirrored[i, j], 5);
        // The two flips cancel, so the determinant stays at the product of the scales, 1.5 * 0.5 *
        // 2 = 1.5.
        Assert.True(mirrored.GetDeterminant() > 0f);

        var p = new Vector3(0.3f, -2f, 5f);
        Assert.True(Vector3.Distance(Handedness.Mirror(Vector3.Transform(p, m)), Vector3.Transform(Handedness.Mirror(p), mirrored)) < 1e-4f);
        var turned = Vector3.Transform(Handedness.Mirror(p), Handedness.Mirror(q));
        Assert.True(Vector3.Distance(Handedness.Mirror(Vector3.Transform(p, q)), turned) < 1e-4f);
    }

    [Fact]
    public void The_render_list_keeps_every_item_once_through_swaps()
    {
        using var t = new TestWorld();
        var objs = Enumerable.Range(0, 6).Select(i => t.Scene.Create("S" + i)).ToArray();
        var sprites = objs.Select(o => o.Add<SpriteRenderer>()).ToArray();
        objs[0].SetActive(false);
        objs[3].SetActive(false);
        sprites[5].Enabled = false;
        sprites[5].Enabled = true;
        objs[0].SetActive(true);
        var list = t.World.Render.Sprites;
        // Six sprites less the one on object 3; object 0 and sprite 5 left the list and came back.
        Assert.Equal(5, list.Count);
        Assert.Equal(5, list.AsSpan().ToArray().Distinct().Count());
        Assert.DoesNotContain(sprites[3], list.AsSpan().ToArray());
    }

    [Fact]
    public void A_trail_drops_points_after_its_lifetime_and_starts_clean_when_reenabled()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Arrow");
        var trail = obj.Add<TrailRenderer>(r => { r.Lifetime = 0.25f; r.MinVertexDistance = 0.05f; });
        for (int i = 0; i < 30; i++)
        {
            obj.Transform.Position = new Vector3(0, 1, i * 0.2f);
            t.Host.Tick();
        }
        // Each step of 0.2 is over the 0.05 minimum, so ticks of 1/60 s would leave 0.25 * 60 = 15
        // points, the oldest at index 0.
        Assert.InRange(trail.PointCount, 14, 16);
        Assert.True(trail.GetPointAge(0) > trail.GetPointAge(trail.PointCount - 1));
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.SetActive(true);
        Assert.Equal(0, trail.PointCount);
    }
}

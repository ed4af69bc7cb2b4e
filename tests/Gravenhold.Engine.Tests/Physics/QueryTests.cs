/*
 * Tests the ray and sphere queries of the physics world, the way colliders follow their
 * transforms, and the layer names and masks the queries filter by. Most tests query the row of
 * four colliders that Lane builds along +Z, so the expected distances follow from its positions.
 * Only one test ticks the host; the others query straight after placing objects, and so rely on
 * queries reading current transforms.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 3, a box at 5, a capsule at 7 and a sphere at 10, each 1 wide.</summary>
    private static TestWorld Lane()
    {
        // Near faces lie half a unit before the centres, at 2.5, 4.5, 6.5 and 9.5. The trigger and
        // the box share the Enemy layer, so only the trigger flag tells them apart in a query.
        var t = PhysicsFixture.NewWorld();
        t.Place("Trigger", new Vector3(0f, 0f, 3f), "Enemy").Sphere(trigger: true);
        t.Place("Near", new Vector3(0f, 0f, 5f), "Enemy").Add<BoxCollider>();
        t.Place("Hero", new Vector3(0f, 0f, 7f), "Hero").Add<CapsuleCollider>();
        t.Place("Far", new Vector3(0f, 0f, 10f), "Ground").Sphere();
        return t;
    }

    /// <summary>
    /// A distance left in multiples of this direction would read 2.25 for the box instead of 4.5.
    /// </summary>
    private static readonly Ray Forward = new(Vector3.Zero, new Vector3(0f, 0f, 2f)); // not of unit length

    /// <summary>
    /// Reach is inclusive: the box's face at 4.5 is hit with a limit of 4.5 and missed with 4.4.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "", false, "Near", 4.5f)]
    [InlineData(float.PositiveInfinity, "", true, "Trigger", 2.5f)]
    [InlineData(4.4f, "", false, "", 0f)]
    [InlineData(4.5f, "", false, "Near", 4.5f)]
    [InlineData(float.PositiveInfinity, "Hero,Ground", false, "Hero", 6.5f)]
    [InlineData(float.PositiveInfinity, "Ground", true, "Far", 9.5f)]
    [InlineData(9f, "Ground", false, "", 0f)]
    public void A_ray_hits_the_nearest_collider_in_reach_on_the_mask(float maxDistance, string layers, bool triggers,
        string expected, float distance)
    {
        using var t = Lane();
        int mask = layers == "" ? Layers.AllMask : Layers.GetMask(layers.Split(','));

        bool hit = t.World.Physics.Raycast(Forward, out var info, maxDistance, mask, triggers);

        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, info.SceneObject.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(distance, info.Point.Z, 4);
        Assert.Equal(-Vector3.UnitZ, info.Normal);
    }

    [Fact]
    public void RaycastAll_sorts_by_distance_keeps_the_nearest_when_full_and_skips_the_collider_it_starts_in()
    {
        using var t = Lane();
        var physics = t.World.Physics;
        var all = new RaycastHit[8];
        int n = physics.RaycastAll(Forward, all, includeTriggers: true);
        Assert.Equal(new[] { "Trigger", "Near", "Hero", "Far" }, all.Take(n).Select(h => h.SceneObject.Name));

        var two = new RaycastHit[2];
        // Visited in any order, the two nearest survive.
        Assert.Equal(2, physics.RaycastAll(new Ray(new Vector3(0f, 0f, 20f), -Vector3.UnitZ), two, includeTriggers: true));
        // From z = 20 looking back, the faces are 9.5, 12.5, 14.5 and 16.5 away, so the sphere and
        // the capsule take the two slots.
        Assert.Equal(new[] { "Far", "Hero" }, two.Select(h => h.SceneObject.Name));

        // The ray starts at the centre of the box, which is passed over, and goes on to the
        // capsule.
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out var fromInside));
        Assert.Equal("Hero", fromInside.SceneObject.Name);
    }

    [Fact]
    public void Queries_see_colliders_where_they_are_now_not_where_the_last_step_left_them()
    {
        using var t = Lane();
        // The tick gives physics a step with the box at 5. No tick follows the move or the
        // deactivation, so a query relying on that step's positions would fail.
        t.Host.Tick();
        var near = t.Scene.Roots.First(o => o.Name == "Near");
        near.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.True(t.World.Physics.Raycast(Forward, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(0.5f, hit.Distance, 4);
        near.SetActive(false);
        Assert.True(t.World.Physics.Raycast(Forward, out hit));
        Assert.Equal("Hero", hit.SceneObject.Name);
    }

    [Fact]
    public void OverlapSphere_fills_the_buffer_with_colliders_on_the_mask()
    {
        using var t = Lane();
        var physics = t.World.Physics;
        var buffer = new Collider[8];
        var center = new Vector3(0f, 0f, 4f);

        // The box and the trigger both come within 0.5 of the centre, the capsule only within 2.5.
        Assert.Equal(1, physics.OverlapSphere(center, 1.1f, buffer)); // the box; the trigger is skipped
        Assert.Equal("Near", buffer[0].Name);
        Assert.Equal(2, physics.OverlapSphere(center, 1.1f, buffer, includeTriggers: true));
        Assert.Equal(0, physics.OverlapSphere(center, 1.1f, buffer, Layers.GetMask("Hero")));
        // All four overlap at radius 10, but the count returned stops at the buffer's length.
        Assert.Equal(1, physics.OverlapSphere(center, 10f, new Collider[1], Layers.AllMask, true));
        Assert.True(physics.CheckSphere(new Vector3(0f, 0f, 9.2f), 0.5f, Layers.GetMask("Ground")));
        Assert.False(physics.CheckSphere(new Vector3(0f, 0f, 9.2f), 0.5f, Layers.GetMask("Enemy")));
    }

    [Theory]
    // An X capsule of height 2 and radius 0.5 on an object scaled (2, 1, 1): ends at x = ±2, radius 0.5.
    [InlineData("capsule", 1.95f, 0f, 0f, true)]
    [InlineData("capsule", 2.05f, 0f, 0f, false)]
    [InlineData("capsule", 0f, 0.45f, 0f, true)]
    [InlineData("capsule", 0f, 0.55f, 0f, false)]
    // A box of size (2, 1, 1) turned 90 degrees about Y: it runs along Z.
    [InlineData("box", 0f, 0f, 0.95f, true)]
    [InlineData("box", 0.6f, 0f, 0f, false)]
    // A sphere of radius 0.5 under a parent scaled 3: radius 1.5.
    [InlineData("sphere", 1.45f, 0f, 0f, true)]
    [InlineData("sphere", 1.55f, 0f, 0f, false)]
    public void Shapes_follow_rotation_and_lossy_scale(string shape, float x, float y, float z, bool inside)
    {
        using var t = PhysicsFixture.NewWorld();
        var o = t.Place("Shape", Vector3.Zero);
        switch (shape)
        {
            case "capsule":
                o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                o.Add<CapsuleCollider>(c => c.Direction = CapsuleDirection.X);
                break;
            case "box":
                o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
                o.Add<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 1f));
                break;
            default:
                o.Transform.LocalScale = new Vector3(3f);
                // The ball is a child, so its radius grows only through the parent's scale.
                o.AddChild("Ball").Sphere();
                break;
        }

        // So small a probe acts as a point, placed at least 0.05 to one side of a surface. The
        // box's x = 0.6 would be inside if the rotation were ignored, since the unturned box
        // reaches x = 1.
        Assert.Equal(inside, t.World.Physics.CheckSphere(new Vector3(x, y, z), 0.001f));
    }

    [Fact]
    public void Layer_names_resolve_to_indices_and_masks()
    {
        int enemy = Layers.Register("Enemy");
        Assert.Equal(enemy, Layers.Register("Enemy"));
        Assert.Equal(enemy, Layers.NameToLayer("Enemy"));
        Assert.Equal("Enemy", Layers.LayerToName(enemy));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("No Such Layer"));
        // Unknown names add no bit; Default has index 0 and gives the 1.
        Assert.Equal((1 << enemy) | 1, Layers.GetMask("Enemy", "No Such Layer", "Default"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(enemy, "Something Else"));
        // A name cannot take a second index; choosing between 30 and 31 avoids the one it already
        // has.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(enemy == 31 ? 30 : 31, "Enemy"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Too Far"));
    }
}

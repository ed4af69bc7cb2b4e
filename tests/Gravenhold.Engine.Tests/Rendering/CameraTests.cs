/*
 * Tests the camera's mapping between world and screen, in both directions, and the rotation
 * helpers used to aim it. The first test sends a point to the screen and back as a ray, in
 * perspective and orthographic views; the others pin down the screen's axes and the sense of yaw,
 * look and Euler angles.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(false, 0f, 0f, 10f)]
    [InlineData(false, 3f, -2f, 25f)]
    [InlineData(true, -4f, 1.5f, 7f)]
    public void Screen_ray_through_a_projected_point_passes_through_the_point(bool ortho, float x, float y, float z)
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Cam");
        obj.Tag = Camera.MainCameraTag;
        var cam = obj.Add<Camera>(c => { c.Orthographic = ortho; c.FieldOfView = 27.2f; c.OrthographicSize = 6f; });
        obj.Transform.Position = new Vector3(1f, 8f, -12f);
        obj.Transform.Rotation = MathX.Euler(30f, 10f, 0f);

        // The point is given in the camera's own space, so its z is the depth expected back in
        // screen.Z.
        var world = obj.Transform.TransformPoint(new Vector3(x, y, z));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(z, screen.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray; this finds the closest point only when Direction has
        // unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f);
        Assert.Same(cam, t.World.Render.MainCamera);
    }

    [Fact]
    public void Point_to_the_right_and_above_projects_right_and_up_on_screen()
    {
        using var t = new TestWorld();
        var cam = t.Scene.Create("Cam").Add<Camera>();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        // A point straight ahead lands in the middle of a 1280 x 720 screen.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        // Screen Y grows downwards, so a higher point has the smaller value.
        Assert.True(up.Y < centre.Y);
    }

    [Fact]
    public void Euler_and_look_rotation_follow_the_world_axes()
    {
        var yaw = MathX.Euler(0f, 90f, 0f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, yaw), Vector3.UnitX) < 1e-5f);
        var look = MathX.LookRotation(new Vector3(-1, 0, 1));
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, look), Vector3.Normalize(new Vector3(-1, 0, 1))) < 1e-5f);
        // The yaw of 200 must come back as 200, not as the equal turn of -160.
        var e = MathX.ToEuler(MathX.Euler(20f, 200f, 15f));
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(15f, e.Z, 2);
    }
}

/*
 * Checks that three small visual behaviours depend on time and not on the number of frames. A case
 * sets the frame length or time scale, runs one frame so that start-up is over before the first
 * reading, then advances and compares the change with the speed. The highlight ring, the scrolling
 * texture and the orbiting camera are measured this way.
 */
using System.Numerics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class SmallBehaviourTests
{
    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    public void A_highlight_ring_turns_as_far_each_second_at_any_frame_rate(double frameSeconds)
    {
        using var game = new GameWorld();
        game.Host.FrameSeconds = frameSeconds;
        var ring = UiObject.Create("Ring");
        ring.Add<Image>();
        var rotator = ring.Add<RotateObj>(r => r.speed = 0.5f);
        game.Scene.Add(ring);
        game.Host.Tick();
        float start = ring.Transform.LocalEulerAngles.Z;
        game.Host.Advance(1.0);
        // Half a degree a frame at 60 frames per second is 30 degrees a second.
        float turned = (start - ring.Transform.LocalEulerAngles.Z + 360f) % 360f;
        // Folds the angle so that either direction counts the same: from 20 to 350 gives 30, and
        // from 20 to 50 gives 330, which becomes 30. The range checked next leaves room for a
        // frame more or less, which is a whole degree at 30 frames per second.
        if (turned > 180f) turned = 360f - turned;
        Assert.InRange(turned, 29f, 31.5f);
        Assert.NotNull(rotator.imgRotator);
    }

    [Fact]
    public void A_scrolling_surface_moves_its_texture_by_the_speed_and_stands_still_while_paused()
    {
        using var game = new GameWorld();
        var water = game.Scene.Create("Water");
        var model = water.AddComponent<ModelRenderer>();
        model.SetTextureOffset(1, AutoScrollUV.MainTexture, new Vector2(0.25f, 0f));
        water.Add<AutoScrollUV>(a =>
        {
            a.targetMaterialSlot = 1;
            a.scrollSpeed = new Vector2(0.5f, -0.1f);
        });
        game.Host.Tick();
        var before = model.GetTextureOffset(1, AutoScrollUV.MainTexture);
        // 120 ticks are 2 s, so the offset moves by 0.5 * 2 = 1 and -0.1 * 2 = -0.2. Only the
        // difference is compared, since the surface started at 0.25.
        game.Host.Tick(120);
        var after = model.GetTextureOffset(1, AutoScrollUV.MainTexture);
        Assert.Equal(1f, after.X - before.X, 3);
        Assert.Equal(-0.2f, after.Y - before.Y, 3);
        Assert.Equal(Vector2.Zero, model.GetTextureOffset(0, AutoScrollUV.MainTexture));

        game.World.Time.TimeScale = 0f;
        game.Host.Tick(30);
        Assert.Equal(after, model.GetTextureOffset(1, AutoScrollUV.MainTexture));
    }

    [Fact]
    public void The_orbit_view_zooms_on_each_right_press_and_turns_the_same_at_any_frame_rate()
    {
        float Orbit(double frameSeconds, out CameraRotate orbit, out Camera camera)
        {
            var game = new GameWorld();
            game.Host.FrameSeconds = frameSeconds;
            var cam = game.Scene.Create("Cam");
            cam.Transform.Position = new Vector3(0f, 2f, -10f);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            orbit = game.Scene.Create("Orbit").Add<CameraRotate>(c => c.cam = cam);
            game.Host.Tick();
            orbit.rotationVelocity = new Vector2(2f, 0f);
            game.Host.Advance(1.0);
            // Taken before the zoom checks, because the view may go on turning during the four
            // seconds they need.
            var p = cam.Transform.Position;

            var input = game.World.Input;
            // Press and release are queued together as one click. One click toggles the zoom, and
            // the two seconds after it let the field of view settle to within one decimal.
            input.QueueSecondary(true);
            input.QueueSecondary(false);
            game.Host.Advance(2.0);
            Assert.True(orbit.isZoomed);
            Assert.Equal(orbit.zoom, camera.FieldOfView, 1);
            input.QueueSecondary(true);
            input.QueueSecondary(false);
            game.Host.Advance(2.0);
            Assert.False(orbit.isZoomed);
            Assert.Equal(orbit.normal, camera.FieldOfView, 1);
            game.Dispose();
            // The camera starts at z = -10, where this gives 0, so the result is the number of
            // degrees turned about the vertical axis. At x = 10, z = 0 it would be 90.
            return MathF.Atan2(p.X, -p.Z) * 180f / MathF.PI;
        }

        // Counted per frame, twice the frames would turn it about twice as far.
        float at60 = Orbit(1.0 / 60.0, out _, out _);
        float at120 = Orbit(1.0 / 120.0, out _, out _);
        // The ratio below means nothing if the view hardly moved, so a real turn is required
        // first.
        Assert.True(MathF.Abs(at60) > 5f, $"the view turned only {at60} degrees");
        Assert.InRange(at120 / at60, 0.85f, 1.15f);
    }
}

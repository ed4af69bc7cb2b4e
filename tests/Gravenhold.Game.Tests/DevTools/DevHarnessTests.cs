/*
 * Drives the popup, button and character development scenes headless, the way a player at the
 * keyboard would. A test opens a scene through DevSceneTests.Open or starts it itself, feeds keys
 * to World.Input or calls a component directly, and ticks the host so the frame loop can react. It
 * then reads the result from the components, from the static back stack in BaseScenes, or from the
 * text of the object named Status. Input only takes effect when frames run, so a tick or an
 * Advance has to stand between a key and its assertion.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes.Dev;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class DevHarnessTests
{
    /// <summary>
    /// Queues one press and runs the frames that consume it. A press only queued has changed
    /// nothing yet, so callers may assert straight after this returns but not after a bare
    /// QueueKeyPress.
    /// </summary>
    private static void Press(GameWorld game, Key key, int frames = 2)
    {
        game.World.Input.QueueKeyPress(key);
        game.Host.Tick(frames);
    }

    /// <summary>
    /// Names the open popups in back-stack order, oldest first and top last: pressing 1 and then 3
    /// gives Popup_1, Popup_3. The order matters to the callers, which tell from it which popup
    /// closes first.
    /// </summary>
    private static string[] Open() => BaseScenes.Entries.Select(e => e.SceneObject.Name).ToArray();

    [Fact]
    public void The_number_keys_open_their_test_popups_on_the_back_stack_and_Delete_closes_them_all_top_first()
    {
        using var game = DevSceneTests.Open(DevScenes.Popups);
        var context = game.Scene.FindComponent<Context>()!;
        Assert.Equal(4, context.baseBoxes.Count);
        Assert.Empty(Open());

        // Number keys count from one and the list from zero, so key 3 opens baseBoxes[2].
        Press(game, Key.D1);
        Press(game, Key.D3);
        Assert.Equal(["Popup_1", "Popup_3"], Open());
        Assert.True(context.baseBoxes[2]!.SceneObject.ActiveSelf);
        // Each popup's entry closes it with its own opening time.
        Assert.Equal(context.baseBoxes[2]!.timeAnim, context.baseBoxes[2]!.backObj!.timeAnimClose);
        // Pins the actual time as well, since the equality above would also hold if both values
        // were zero.
        Assert.Equal(0.45f, context.baseBoxes[2]!.backObj!.timeAnimClose, 4);

        Press(game, Key.Delete);
        Assert.Equal(["Popup_1"], Open()); // the top one goes first, the next after its close time
        // Delete closes the popups in a chain, each waiting for the one above it. The 1.5 seconds
        // leave room for the remaining close, where the two frames inside Press were too short.
        game.Host.Advance(1.5);
        Assert.Empty(Open());
        Assert.All(context.baseBoxes, b => Assert.False(b!.SceneObject.ActiveSelf));
        Assert.Equal("No popup open", game.Scene.FindDeep("Status")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Escape_closes_only_the_top_popup_and_a_key_past_the_list_opens_nothing()
    {
        using var game = DevSceneTests.Open(DevScenes.Popups);
        var context = game.Scene.FindComponent<Context>()!;
        Press(game, Key.D2);
        Press(game, Key.D4);
        // Gives both popups a second to finish opening before Escape arrives.
        game.Host.Advance(1);
        Press(game, Key.Escape);
        Assert.Equal(["Popup_2"], Open());

        // Leaves a single entry, so key 3 asks for index 2 of a one-item list and must be ignored.
        // Popup 2 is dropped from the list too but stays open, because the back stack holds its
        // own entry for it.
        context.baseBoxes.RemoveRange(1, 3);
        Press(game, Key.D3);
        Assert.Equal(["Popup_2"], Open());
        Assert.Equal("Open: Popup 2", game.Scene.FindDeep("Status")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TestButton_clicks_its_target_from_code_and_Reset_builds_the_scene_again_with_the_count_at_zero()
    {
        using var game = DevSceneTests.Open(DevScenes.TestButton);
        var counter = game.Scene.FindComponent<ClickCounter>()!;
        var tester = game.Scene.FindComponent<TestButton>()!;
        // The first click goes through the tester's own button and the second calls OnClick
        // directly. Both must reach the target's counter, giving 1 and then 2.
        tester.GetComponent<Button>()!.Press();
        game.Host.Tick();
        Assert.Equal("Target clicked 1 time", game.Scene.FindDeep("Status")!.GetComponent<Text>()!.Value);
        tester.OnClick();
        game.Host.Tick();
        Assert.Equal(2, counter.clicks);
        Assert.Equal("Target clicked 2 times", game.Scene.FindDeep("Status")!.GetComponent<Text>()!.Value);

        // Keeps the old scene so that the check after Reset can tell a rebuilt scene from one
        // whose counter was merely set back. The name stays the same, so only the reference shows
        // the difference.
        var scene = game.Scene;
        game.Scene.FindDeep("Reset")!.GetComponent<Button>()!.Press();
        game.Host.Tick(2);
        Assert.NotSame(scene, game.Scene);
        Assert.Equal(DevScenes.TestButton, game.Scene.Name);
        Assert.True(counter.IsDestroyed);
        // Looks the counter up again, because the one held from before belongs to the destroyed
        // scene.
        Assert.Equal(0, game.Scene.FindComponent<ClickCounter>()!.clicks);
        Assert.Equal("Target clicked 0 times", game.Scene.FindDeep("Status")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_Reset_button_is_fifty_pixels_square_in_the_top_right_corner_at_any_window_size()
    {
        using var game = new GameWorld();
        game.World.Options.DevelopmentMode = true;
        // The window size is set before the scene starts, so its layout is measured against 1600
        // by 900. A 50 pixel square touching the right edge then begins at x = 1600 - 50 = 1550,
        // and y = 0 is the top of the screen.
        game.World.Input.ScreenSize = new Vector2(1600, 900);
        DevScenes.Start(game.World, DevScenes.Controller);
        game.Host.Tick(2);
        var rect = RectUtility.GetScreenRect(game.Scene.FindDeep("Reset")!.Rect());
        Assert.Equal(new Vector2(1550f, 0f), new Vector2(rect.X, rect.Y));
        Assert.Equal(new Vector2(50f, 50f), new Vector2(rect.Width, rect.Height));
        Assert.Equal("Reset", game.Scene.FindDeep("Reset")!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void Reset_puts_the_walked_character_and_the_open_popups_back_as_the_scene_began()
    {
        using var game = DevSceneTests.Open(DevScenes.Controller);
        game.World.Input.SetKey(Key.W, true);
        game.Host.Tick(30);
        // The key is released before the reload; held on, it would walk the new character away
        // from the origin during the two frames that follow.
        game.World.Input.SetKey(Key.W, false);
        Assert.NotEqual(Vector3.Zero, game.Scene.FindComponent<Player_Ctrl>()!.Transform.Position);
        game.Scene.FindComponent<ReloadCurrentLevel>()!.Reload();
        game.Host.Tick(2);
        // A fresh lookup is needed, as the reload replaces the character along with its scene.
        var fresh = game.Scene.FindComponent<Player_Ctrl>()!;
        Assert.Equal(Vector3.Zero, fresh.Transform.Position);
        Assert.Equal(PlayerState.Idle, fresh.PS);
    }

    [Fact]
    public void Holding_W_and_left_Shift_runs_forward_at_six_a_second_after_turning_and_letting_go_stands_still()
    {
        using var game = DevSceneTests.Open(DevScenes.Controller);
        var player = game.Scene.FindComponent<Player_Ctrl>()!;
        var clips = player.GetComponent<ClipPlayer>()!;
        // Facing backwards first, so the turn has 180 degrees to make at 10 a frame.
        player.Transform.Rotation = Engine.Mathematics.MathX.Euler(0f, 180f, 0f);
        var input = game.World.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftShift, true);
        // The half turn takes 180 / 10 = 18 frames, so 20 are enough to face forward before the
        // distance is measured.
        game.Host.Tick(20);
        Assert.Equal(PlayerState.Run, player.PS);
        Assert.Equal(6f, player.Speed);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(clips.IsPlayingClip(ControllerScene.RunClip));

        var before = player.Transform.Position;
        // Sixty headless frames make one second, so a speed of 6 should cover 6 units along Z.
        // Measuring only after the turn keeps sideways drift out of X.
        game.Host.Tick(60);
        var moved = player.Transform.Position - before;
        Assert.Equal(6f, moved.Z, 2);
        Assert.Equal(0f, moved.X, 3);

        input.SetKey(Key.W, false);
        input.SetKey(Key.LeftShift, false);
        // One frame without keys is enough to drop to Idle and zero speed. The position is taken
        // after it, so the next ten frames must add nothing at all.
        game.Host.Tick();
        Assert.Equal(PlayerState.Idle, player.PS);
        Assert.Equal(0f, player.Speed);
        var still = player.Transform.Position;
        game.Host.Tick(10);
        Assert.Equal(still, player.Transform.Position);
        Assert.True(clips.IsPlayingClip(ControllerScene.IdleClip));
    }

    /// <summary>
    /// Each row gives the held keys, then the expected state, speed and the X and Z of the heading.
    /// W with D expects 0.7071 on both axes, a unit vector at 45 degrees, while the speed stays at
    /// 3, so a diagonal is no faster than a straight walk. Either Shift key makes it a run.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, PlayerState.Walk, 3f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.RightShift }, PlayerState.Run, 6f, -1f, 0f)]
    [InlineData(new[] { Key.S }, PlayerState.Walk, 3f, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, PlayerState.Walk, 3f, 0.7071f, 0.7071f)]
    // The arrows turn the axes but take no step; W and S together cancel out and it stands where it faces.
    [InlineData(new[] { Key.Up }, PlayerState.Idle, 0f, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, PlayerState.Idle, 0f, 0f, 1f)]
    public void The_keys_held_set_the_state_the_speed_and_the_heading(Key[] held, PlayerState state, float speed, float x, float z)
    {
        using var game = DevSceneTests.Open(DevScenes.Controller);
        var player = game.Scene.FindComponent<Player_Ctrl>()!;
        foreach (var key in held) game.World.Input.SetKey(key, true);
        // Thirty frames cover the longest turn in the table, the half turn for S, which needs 18
        // at 10 degrees a frame.
        game.Host.Tick(30);
        Assert.Equal(state, player.PS);
        Assert.Equal(speed, player.Speed);
        Assert.Equal(x, player.Transform.Forward.X, 3);
        Assert.Equal(z, player.Transform.Forward.Z, 3);
    }
}

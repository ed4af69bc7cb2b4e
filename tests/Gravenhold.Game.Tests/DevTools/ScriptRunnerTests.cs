/*
 * Feeds text scripts to the script runner on a started main scene and checks the parse errors, the
 * exit code, the collected lines and the game state left behind. Most tests build a MainScene and
 * hand it to Play, which attaches a runner and ticks the host until an exit code is set. The two
 * parser tests call InputScript.Parse alone and need no world. The scene has to stay open after
 * Play returns, because the assertions still read the world the script acted on.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class ScriptRunnerTests
{
    /// <summary>Runs a script on a started main scene; the output and error lines are collected.</summary>
    private static (ScriptRunner Runner, List<string> Output, List<string> Errors) Play(MainScene s, string script, int maxFrames = 60 * 120)
    {
        // Both callbacks are set after Attach and before the first tick, so these lists hold what
        // the runner writes while the host ticks.
        var output = new List<string>();
        var errors = new List<string>();
        var runner = ScriptRunner.Attach(s.World, InputScript.Parse(script, "test.txt"), "test.txt");
        runner.output = output.Add;
        runner.error = errors.Add;
        // The frame limit keeps a script that never finishes from hanging the test: ExitCode is
        // then still null and the caller's comparison with 0 or 1 fails.
        s.Game.Host.TickUntil(() => runner.ExitCode != null, maxFrames);
        return (runner, output, errors);
    }

    /// <summary>
    /// The row with NaN matters because double parsing accepts that word, and a test such as
    /// "elapsed &gt;= NaN" is false for every elapsed time, so such a wait would never end.
    /// </summary>
    [Theory]
    [InlineData("tap", "usage: tap NAME")]
    [InlineData("tap a b", "usage: tap NAME")]
    [InlineData("tap-at 10", "usage: tap-at X Y")]
    [InlineData("tap-at 10 x", "'x' is not a number")]
    [InlineData("drag 0 0 10 10 -1", "seconds must be between")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("wait", "usage: wait SECONDS")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("until Battle", "usage: until NAME SECONDS")]
    [InlineData("expect-store GOLD", "usage: expect-store KEY VALUE")]
    [InlineData("print heroes", "usage: print popups | print store")]
    [InlineData("jump 3", "unknown command 'jump'")]
    public void A_line_that_cannot_be_read_is_reported_with_its_number_before_anything_runs(string line, string message)
    {
        // The bad line stands fourth, after a comment, an empty line and a valid command, so the
        // number 4 shows that skipped lines are counted too. No runner exists here, so the valid
        // third line cannot have run.
        var e = Assert.Throws<ScriptParseException>(() => InputScript.Parse("# comment\n\nprint store\n" + line, "s.txt"));
        Assert.StartsWith("s.txt:4: " + line, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Text_arguments_keep_their_spaces_and_quotes_are_taken_off()
    {
        // The first line ends in \r\n and the others in \n; a carriage return left on the value
        // would break the comparison with "lv 2". Without quotes the value is the whole rest of
        // the line.
        var commands = InputScript.Parse("expect-text Castle/Upgrade/Level \"lv 2\"\r\nexpect-store PREV some text here\nkey escape\n");
        Assert.Equal(("Castle/Upgrade/Level", "lv 2"), (commands[0].Name, commands[0].Value));
        Assert.Equal(("PREV", "some text here"), (commands[1].Name, commands[1].Value));
        // The script says "escape" in lower case, so the key name is matched without its capital.
        Assert.Equal(Engine.Input.Key.Escape, commands[2].Key);
    }

    [Fact]
    public void A_script_taps_through_the_home_screen_into_a_battle_and_checks_what_it_shows()
    {
        using var s = new MainScene(store => store.SetInt(Constant.PLAYER_CURRENT_WAVE, 3));
        // The waits are part of the check: the battle must be up before Escape is pressed, and the
        // pause popup must be up before the popups are printed.
        var (runner, output, errors) = Play(s, """
            expect-store PLAYER_CURRENT_WAVE 3
            expect-text Castle/Upgrade/Level "lv 1"
            expect-inactive VictoryPanel
            tap Battle
            wait-real 1.5
            key Escape
            wait-real 1
            print popups
            shot battle.png
            """);
        // The collected errors serve as the failure message, so a broken run shows which script
        // line failed.
        Assert.True(runner.ExitCode == 0, string.Join("\n", errors));
        Assert.True(s.Gm.isPlaying);
        Assert.Contains("popups (top first):", output);
        Assert.Contains(output, l => l.Contains("Pause", StringComparison.Ordinal));
        // The picture is skipped in this world, yet the exit code above is 0: a skipped shot does
        // not fail a script.
        Assert.Contains(output, l => l.Contains("shot battle.png skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_expectation_names_the_line_what_was_expected_and_what_was_found_and_stops_the_run()
    {
        // The gold is stored as a long, which is why the message below reports the found value as
        // "70 (long)".
        using var s = new MainScene(store => store.SetLong(Constant.PLAYER_GOLD, 70));
        // The tap on the third line is the probe: had the run gone on after the failed second
        // line, a battle would be playing.
        var (runner, _, errors) = Play(s, "print store\nexpect-store PLAYER_GOLD 75\ntap Battle\n");
        Assert.Equal(1, runner.ExitCode);
        Assert.False(s.Gm.isPlaying, "the lines after the failed one ran");
        var message = Assert.Single(errors);
        Assert.Contains("test.txt:2: expect-store PLAYER_GOLD 75", message);
        Assert.Contains("expected: 75", message);
        Assert.Contains("found:    70 (long)", message);
        Assert.True(s.World.QuitRequested);
    }

    [Theory]
    [InlineData("tap Batle", "no active button of that name; nearest:", "UICanvas/MainMenu/BottomPanel/Battle")]
    [InlineData("tap Button", "names several active buttons", "RightButtons/Heroes/Button")]
    [InlineData("expect-active VictoryPanell", "no object of that name; nearest:", "UICanvas/VictoryPanel")]
    [InlineData("expect-text Castle/Upgrade/Level \"lv 9\"", "shows another text", "found:    lv 1")]
    [InlineData("until VictoryPanel 0.5", "did not become active within 0.5 s", "UICanvas/VictoryPanel (inactive)")]
    public void A_name_that_matches_nothing_or_too_much_fails_with_the_names_that_come_closest(string line, string problem, string detail)
    {
        // Each row runs a single line. The until row differs from the others in that its object
        // exists but is inactive, so it fails only after its half second is over.
        using var s = new MainScene();
        var (runner, _, errors) = Play(s, line);
        Assert.Equal(1, runner.ExitCode);
        var message = Assert.Single(errors);
        Assert.Contains(problem, message);
        Assert.Contains(detail, message);
    }

    [Fact]
    public void A_tap_on_a_button_behind_a_popup_fails_instead_of_clicking_what_lies_on_top()
    {
        using var s = new MainScene();
        s.Hub.ShowSettingsModal();
        // Gives the settings modal time to open before the script taps beneath it.
        s.Wait(1);
        var (runner, _, errors) = Play(s, "tap Castle/Upgrade");
        Assert.Equal(1, runner.ExitCode);
        var message = Assert.Single(errors);
        // Either refusal will do: the button may be blocked as not interactable, or found covered
        // at the point of the tap.
        Assert.True(message.Contains("Castle/Upgrade is not interactable", StringComparison.Ordinal) ||
                    message.Contains("Castle/Upgrade is covered at", StringComparison.Ordinal), message);
        Assert.Equal(0, s.Player.castleLevel);
    }

    /// <summary>A full-screen pad over everything that records the drag it receives.</summary>
    private sealed class DragPad : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Nullable, so a drag that never began or ended can be told from one at (0, 0).
        /// </summary>
        public Vector2? Begin, End;
        public int Moves;

        /// <summary>
        /// Takes the place of the press, not the current position, which may already have moved by
        /// the time the drag begins.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Begin = e.PressPosition;
        public void OnDrag(PointerEventData e) => Moves++;
        public void OnEndDrag(PointerEventData e) => End = e.Position;
    }

    [Fact]
    public void A_drag_presses_moves_over_its_seconds_and_releases_in_reference_canvas_coordinates()
    {
        using var s = new MainScene();
        // A window twice the reference size: reference points land at twice their numbers.
        s.World.Input.ScreenSize = new Vector2(2560, 1440);
        var pad = UiObject.Create("Pad", s.Hub.SceneObject.Transform.Parent);
        pad.Rect().Stretch();
        pad.Add<Image>(i => i.Color = new Engine.Mathematics.Color(0f, 0f, 0f, 0.01f));
        var recorder = pad.Add<DragPad>();
        s.Tick();

        var (runner, _, errors) = Play(s, "drag 100 300 400 350 0.5");
        Assert.True(runner.ExitCode == 0, string.Join("\n", errors));
        Assert.Equal(new Vector2(200, 600), recorder.Begin);
        // The release is exactly at the end point, 400 x 2 and 350 x 2, so the last step must not
        // stop short of it.
        Assert.Equal(new Vector2(800, 700), recorder.End);
        // With frames of 1/60 s, half a second holds 30 moves. The lower bound rules out a jump
        // straight from start to end.
        Assert.InRange(recorder.Moves, 20, 31);
        Assert.False(s.World.Input.PointerHeld);
    }

    [Fact]
    public void A_tap_at_reference_coordinates_reaches_the_button_drawn_there()
    {
        using var s = new MainScene();
        // The battle button stands at the bottom centre of the 1280x720 reference canvas.
        var (runner, _, errors) = Play(s, "tap-at 640 644\nwait-real 0.2");
        Assert.True(runner.ExitCode == 0, string.Join("\n", errors));
        Assert.True(s.Gm.isPlaying);
    }
}

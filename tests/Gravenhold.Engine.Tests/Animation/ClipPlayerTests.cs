/*
 * Exercises ClipPlayer, which plays clips by name on a scene object and writes the sampled values
 * to components and transforms. Each test builds a small world with 0.125 s frames, starts a clip,
 * steps time with Host.Tick and compares the animated value with one worked out by hand. Fader
 * receives values through a property binding, while Popup starts a clip from its own enable and
 * records the clip's event. Between them the tests cover real time against game time, looping,
 * stopping on deactivation and cross-fading.
 */
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>Stands in for an interface component whose property the clips animate through a binder.</summary>
    private sealed class Fader : Component
    {
        public float Alpha = 1f;
    }

    /// <summary>Like a popup's back-stack entry: plays "Show" when enabled, before the player's own enable runs.</summary>
    private sealed class Popup : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnEnable() => GetComponent<ClipPlayer>()!.Play("Show");
        /// <summary>
        /// Reached through the clip event named "Shown", so the method name and the event string
        /// must stay the same.
        /// </summary>
        public void Shown() => Calls.Add("Shown");
    }

    /// <summary>
    /// Static, so the binding is registered once, before any test builds a clip that names
    /// "TestFader.alpha".
    /// </summary>
    static ClipPlayerTests() => PropertyBindings.Register<Fader>("TestFader.alpha", f => v => f.Alpha = v);

    [Fact]
    public void A_popup_shows_and_hides_through_named_clips_in_real_time_while_the_game_is_paused()
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        var show = AnimationClip.Create("PopUpShow", 0.25f)
            .Property("Panel", "TestFader.alpha", (0f, 0f), (0.25f, 1f))
            .Event(0.25f, "Shown")
            .Build();
        var hide = AnimationClip.Create("PopUpHide", 0.25f).Property("Panel", "TestFader.alpha", (0f, 1f), (0.25f, 0f)).Build();

        var template = new SceneObject("Popup");
        // Kept inactive so that the copy's enable, and with it Play("Show"), runs only at
        // SetActive(true), after the time scale is zero.
        template.SetActive(false);
        var fader = template.AddChild("Panel").Add<Fader>();
        template.Add<Popup>();
        template.Add<ClipPlayer>(p =>
        {
            p.RealTime = true;
            p.AddClip(show, "Show");
            p.AddClip(hide, "Hide");
        });
        var popup = t.World.Instantiate(template);
        // From here the variable refers to the copy's Fader; the template's own is checked at the
        // end.
        fader = popup.FindChild("Panel")!.GetComponent<Fader>()!;
        var player = popup.GetComponent<ClipPlayer>()!;
        Assert.Equal(new[] { "Show", "Hide" }, player.ClipNames);
        t.World.Time.TimeScale = 0f;

        popup.SetActive(true);
        Assert.True(player.IsPlayingClip("Show"));
        Assert.Equal(0f, fader.Alpha); // the first pose is set at once
        t.Host.Tick();
        Assert.Equal(0.5f, fader.Alpha, 4);
        t.Host.Tick();
        Assert.Equal(1f, fader.Alpha, 4);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "Shown" }, popup.GetComponent<Popup>()!.Calls);

        Assert.True(player.Play("Hide"));
        t.Host.Tick();
        Assert.Equal(0.5f, fader.Alpha, 4);
        popup.SetActive(false); // deactivation stops the clip where it is
        Assert.False(player.IsPlaying);
        // Four frames are 0.5 s, well past the 0.125 s "Hide" had left, so a clip still running
        // would have brought alpha to 0.
        t.Host.Tick(4);
        Assert.Equal(0.5f, fader.Alpha, 4);

        Assert.False(player.Play("Bounce"));
        Assert.Equal(1f, template.FindChild("Panel")!.GetComponent<Fader>()!.Alpha); // the template is untouched
    }

    [Fact]
    public void On_game_time_a_clip_waits_while_the_game_is_paused_and_a_looping_one_keeps_going()
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        // The empty path binds to the player's own object rather than a child.
        var pulse = AnimationClip.Create("Pulse", 0.5f).Looping().Property("", "TestFader.alpha", (0f, 0f), (0.5f, 1f)).Build();
        var obj = t.Scene.Create("Badge");
        var fader = obj.Add<Fader>();
        var player = obj.Add<ClipPlayer>(p => p.AddClip(pulse));
        player.Play("Pulse");
        t.World.Time.TimeScale = 0f;
        t.Host.Tick(3);
        Assert.Equal(0f, fader.Alpha);

        t.World.Time.TimeScale = 1f;
        // 0.875 - 0.5 leaves 0.375 s into the second pass, and 0.375 / 0.5 = 0.75.
        t.Host.Tick(7); // 0.875 s: the second pass, three quarters in
        Assert.True(player.IsPlaying);
        Assert.Equal(0.75f, fader.Alpha, 4);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_held_into_the_new_clip_and_asking_again_lets_it_play_on()
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        var obj = t.Scene.Create("Figure");
        var arm = obj.AddChild("Arm").Transform;
        // Both clips hold a constant pose, Y = 0 and Y = 1, so the arm's height equals the fade's
        // weight.
        var down = AnimationClip.Create("Down", 1f).Looping().Position("Arm", (0f, System.Numerics.Vector3.Zero), (1f, System.Numerics.Vector3.Zero)).Build();
        var up = AnimationClip.Create("Up", 1f).Looping()
            .Position("Arm", (0f, System.Numerics.Vector3.UnitY), (1f, System.Numerics.Vector3.UnitY)).Build();
        var player = obj.Add<ClipPlayer>(p =>
        {
            p.AddClip(down);
            p.AddClip(up);
        });
        player.Play("Down");
        t.Host.Tick();

        Assert.True(player.CrossFade("Up", 0.5f));
        Assert.Equal(0f, arm.LocalPosition.Y, 4); // the fade starts from where the arm stands
        t.Host.Tick();
        Assert.Equal(0.25f, arm.LocalPosition.Y, 4);
        Assert.True(player.CrossFade("Up", 0.5f));
        t.Host.Tick();
        // Two frames of fade give 0.25 / 0.5 = 0.5; a fade begun again from the held 0.25 would
        // give only 0.4375.
        Assert.Equal(0.5f, arm.LocalPosition.Y, 4); // the same clip again neither restarts it nor its fade
        t.Host.Tick(2);
        Assert.Equal(1f, arm.LocalPosition.Y, 4);
        Assert.False(player.IsFading);
        // The new clip's time runs from the start of the fade: four frames of 0.125 s.
        Assert.Equal(0.5f, player.ClipTime, 4);
        // An unknown name returns false and leaves the current clip playing.
        Assert.False(player.CrossFade("Sideways", 0.5f));
        Assert.True(player.IsPlayingClip("Up"));
    }
}

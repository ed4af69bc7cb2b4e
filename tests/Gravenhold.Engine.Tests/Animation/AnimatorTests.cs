/*
 * Drives the Animator through a test world frame by frame and checks its states, clip events,
 * transitions, state behaviours and poses. Most tests build a controller, from JSON or with the
 * builder, put it on an object beside a Unit, tick the host and then compare the unit's list of
 * calls with the expected order. Expected frame counts follow from the frame time, which is 1/60 s
 * unless a test sets its own. The frame that enters a state already advances it, and the counts
 * depend on that.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A unit whose operations the clips call by name; each call is recorded with the animator's state time.</summary>
    internal class UnitBase : Behaviour
    {
        public List<string> Calls = new();

        /// <summary>
        /// Adds the state time with three decimals so that a test can tell when an event arrived,
        /// not just that it did. The animator is looked up at the call because Spawn adds it after
        /// the unit.
        /// </summary>
        protected void Record(string call)
        {
            var a = GetComponent<Animator>();
            Calls.Add(a == null ? call : $"{call}@{a.StateTime:0.000}");
        }

        // Private and on the base class: still reached by name.
        [SuppressMessage("Style", "IDE0051", Justification = "The clips call it by name.")]
        private void EndAttackPose() => Record("EndAttackPose");
    }

    /// <summary>
    /// The operations differ in visibility, parameter type and return value on purpose, so that
    /// calling by name is tried on each kind.
    /// </summary>
    internal sealed class Unit : UnitBase
    {
        public void Fire() => Record("Fire");
        internal void DealDamage(int amount) => Calls.Add($"DealDamage {amount}");
        [SuppressMessage("Style", "IDE0051", Justification = "The clips call it by name.")]
        private void Scale(float factor) => Calls.Add($"Scale {factor}");
        public void CreateEffect(string line) => Calls.Add($"CreateEffect {line}");
        public void Shout() => Calls.Add("Shout()");
        /// <summary>
        /// An event with a whole number reaches this overload. One with a text fits neither
        /// parameter list and falls back to the overload without parameters.
        /// </summary>
        public void Shout(int times) => Calls.Add($"Shout({times})");
        public int Count() { Calls.Add("Count"); return Calls.Count; }
        /// <summary>
        /// Empties the log, so an event that managed to call Start by name would wipe the calls
        /// before it and fail the test that tries it.
        /// </summary>
        protected internal override void Start() => Calls.Clear();
    }

    /// <summary>A second behaviour on the same object, disabled: it still hears the events.</summary>
    internal sealed class Listener : Behaviour
    {
        public List<string> Calls = new();
        public void Fire() => Calls.Add("Fire");
    }

    /// <summary>
    /// Attack lists its event at 0.5 before the one at 0.3, and the text holds a comment and a
    /// trailing comma; the reader has to cope with all three. Die can be reached from any state in
    /// two ways, by trigger or by hp.
    /// </summary>
    private const string KnightJson = """
        {
          // A unit's controller as the content files write it.
          "name": "Knight",
          "parameters": [ { "name": "Die", "type": "trigger" }, { "name": "hp", "type": "int", "default": 100 } ],
          "clips": [
            { "name": "Idle", "length": 1, "loop": true },
            { "name": "Attack", "length": 0.5,
              "events": [ { "time": 0.5, "name": "EndAttackPose" }, { "time": 0.3, "name": "Fire" } ] },
            { "name": "Death", "length": 1 },
          ],
          "states": [
            { "name": "Idle", "clip": "Idle" },
            { "name": "Attack", "clip": "Attack" },
            { "name": "Die", "clip": "Death" }
          ],
          "defaultState": "Idle",
          "transitions": [
            { "from": "Attack", "to": "Idle", "exitTime": 1 },
            { "from": "*", "to": "Die", "when": [ "Die" ] },
            { "from": "*", "to": "Die", "when": [ "hp <= 0" ] }
          ]
        }
        """;

    /// <summary>
    /// The extra configuration runs inside the same callback, after the controller is set, so it
    /// may rely on the controller being there.
    /// </summary>
    private static (Unit Unit, Animator Animator) Spawn(TestWorld t, AnimatorController controller, Action<Animator>? configure = null)
    {
        var obj = t.Scene.Create("Knight");
        var unit = obj.Add<Unit>();
        var animator = obj.Add<Animator>(a =>
        {
            a.Controller = controller;
            configure?.Invoke(a);
        });
        return (unit, animator);
    }

    [Fact]
    public void Attack_fires_at_its_moments_and_returns_to_idle_when_its_clip_ends()
    {
        using var t = new TestWorld();
        var (unit, animator) = Spawn(t, AnimationJson.ReadController(KnightJson));
        // The default state is entered by the first update, not when the component is added.
        t.Host.Tick();
        Assert.True(animator.IsInState("Idle"));

        animator.Play("Attack");
        Assert.True(animator.IsInState("Idle")); // entered at the next update
        t.Host.Tick();
        Assert.True(animator.IsInState("Attack"));
        // Starts at 1 because the tick that entered Attack has already moved it on by a frame. The
        // limit of 100 ends the loop if the state never returns.
        int frames = 1;
        while (!animator.IsInState("Idle") && frames < 100)
        {
            t.Host.Tick();
            frames++;
        }

        // Fire on the frame that passes 0.3 s, EndAttackPose on the one that reaches the end, each once; Idle at once after.
        Assert.Equal(2, unit.Calls.Count);
        Assert.StartsWith("Fire@", unit.Calls[0]);
        // The slice drops "Fire@", five characters; the one below drops the fourteen of
        // "EndAttackPose@". An event is heard on the first frame at or past its time, hence at
        // most one frame late.
        Assert.InRange(float.Parse(unit.Calls[0][5..]), 0.3f, 0.3f + 1 / 60f);
        Assert.StartsWith("EndAttackPose@", unit.Calls[1]);
        Assert.InRange(float.Parse(unit.Calls[1][14..]), 0.5f, 0.5f + 1 / 60f);
        // 0.5 s at 1/60 s is 30 frames: the frame that reaches the clip's end also takes the
        // transition, with none spent in between.
        Assert.Equal(30, frames);

        t.Host.Tick(120);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(2, unit.Calls.Count);

        // Playing it again, even from the middle of a pass, starts it over.
        animator.Play("Attack");
        // 20 frames are 0.333 s, past Fire at 0.3 but short of the end at 0.5. Each of the two
        // runs thus adds one Fire, and the first never gets to EndAttackPose.
        t.Host.Tick(20);
        animator.Play("Attack");
        t.Host.Tick(20);
        Assert.Equal(new[] { "Fire", "Fire" }, unit.Calls.Skip(2).Select(c => c.Split('@')[0]));
    }

    /// <summary>
    /// Both clips move Arm, along different axes, so its position tells which clip is posing it.
    /// Attack also has a track for a part that the test's object lacks.
    /// </summary>
    private const string SwingJson = """
        {
          "name": "Swinger",
          "parameters": [ { "name": "hp", "type": "int", "default": 100 } ],
          "clips": [
            { "name": "Idle", "length": 1, "loop": true,
              "tracks": [ { "path": "Arm", "property": "position", "keys": [ [0, 0, 0, 0], [1, 0, 1, 0] ] } ] },
            { "name": "Attack", "length": 0.5, "events": [ { "time": 0.3, "name": "Fire" } ],
              "tracks": [ { "path": "Arm", "property": "position", "keys": [ [0, 0, 0, 0], [0.5, 2, 0, 0] ] },
                          { "path": "Missing", "property": "position", "keys": [ [0, 0, 0, 0] ] } ] }
          ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Attack", "clip": "Attack" } ],
          "defaultState": "Idle",
          "transitions": [ { "from": "Attack", "to": "Idle", "exitTime": 1 } ]
        }
        """;

    [Fact]
    public void An_animator_prepared_ahead_plays_its_poses_events_and_states_exactly_as_one_that_was_not()
    {
        using var t = new TestWorld();
        var controller = AnimationJson.ReadController(SwingJson);
        var template = new SceneObject("Swinger");
        template.AddComponent<Unit>();
        template.AddComponent<Animator>().Controller = controller;
        new SceneObject("Arm").Transform.SetParent(template.Transform, worldPositionStays: false);
        // An inactive template gives inactive clones, which leaves room to call Prepare on one of
        // them before either has been enabled.
        template.SetActive(false);

        var plain = t.World.Instantiate(template);
        var prepared = t.World.Instantiate(template);
        prepared.GetComponent<Animator>()!.Prepare();
        plain.SetActive(true);
        prepared.SetActive(true);
        var seen = new List<string>[] { new(), new() };
        for (int frame = 0; frame < 90; frame++)
        {
            // An attack takes 30 frames, 20 to 49, so the second one at frame 50 starts from Idle
            // again.
            if (frame == 20 || frame == 50)
                foreach (var o in new[] { plain, prepared }) o.GetComponent<Animator>()!.Play("Attack");
            // The controller has no parameter of this name; setting it in the middle of an attack
            // must leave both animators on the same course.
            if (frame == 40)
                foreach (var o in new[] { plain, prepared }) o.GetComponent<Animator>()!.SetInteger("nothing", 1);
            t.Host.Tick();
            int k = 0;
            foreach (var o in new[] { plain, prepared })
            {
                var a = o.GetComponent<Animator>()!;
                // One line a frame with the state, its time, the arm's position and the calls so
                // far, so a difference shows at the frame where it begins.
                seen[k++].Add($"{a.CurrentStateName} {a.StateTime:0.000} {o.Transform.Find("Arm")!.LocalPosition} {string.Join(",", o.GetComponent<Unit>()!.Calls)}");
            }
        }
        // Two animators that did nothing would also compare equal; this makes sure that events
        // were fired at all.
        Assert.Contains(seen[0], line => line.Contains("Fire"));
        Assert.Equal(seen[0], seen[1]);
    }

    private sealed class EntryCounter : StateBehaviour
    {
        public int Entries;
        public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo) => Entries++;
    }

    /// <summary>
    /// Crosses two starting states with two causes, as a looping state and one with its own exit
    /// might be left differently.
    /// </summary>
    [Theory]
    [InlineData("Idle", "trigger")]
    [InlineData("Attack", "trigger")]
    [InlineData("Idle", "hp")]
    [InlineData("Attack", "hp")]
    public void A_transition_from_any_state_is_taken_once_and_uses_up_its_trigger(string from, string cause)
    {
        using var t = new TestWorld();
        var idle = AnimationClip.Create("Idle", 1f).Looping().Build();
        var attack = AnimationClip.Create("Attack", 0.5f).Event(0.3f, "Fire").Build();
        // Behaviour attaches to the state named just before it, so the counter sits on Die and
        // counts entries to that state alone.
        var controller = AnimatorController.Create("Unit")
            .Trigger("Die").Int("hp", 10)
            .State("Idle", idle).State("Attack", attack)
            .State("Die", AnimationClip.Create("Death", 1f).Build()).Behaviour<EntryCounter>()
            .TransitionAfter("Attack", "Idle", 1f)
            .AnyStateTransition("Die", "Die")
            .AnyStateTransition("Die", "hp <= 0")
            .Build();
        var (unit, animator) = Spawn(t, controller);
        t.Host.Tick();
        animator.Play(from);
        // 5 frames are 0.083 s, well before Fire at 0.3, so Attack is still running and has called
        // nothing.
        t.Host.Tick(5);
        Assert.True(animator.IsInState(from));

        if (cause == "trigger") animator.SetTrigger("Die");
        else animator.SetInteger("hp", 0);
        t.Host.Tick();
        Assert.True(animator.IsInState("Die"));
        Assert.False(animator.IsTriggerSet("Die"));
        Assert.Empty(unit.Calls); // the attack was cut before its Fire

        t.Host.Tick(120);
        Assert.True(animator.IsInState("Die"));
        // Die has no way out and its clip does not loop, yet its time runs on: after two more
        // seconds the 1 s clip is past 1. In the hp rows the condition holds all the while without
        // restarting the state.
        Assert.True(animator.NormalizedTime > 1f);
        animator.SetTrigger("Die"); // the destination is current: no restart
        t.Host.Tick();
        // A trigger is used up by the transition it causes. None was taken here, so it stays set.
        Assert.True(animator.IsTriggerSet("Die"));
        Assert.Equal(1, animator.GetBehaviour<EntryCounter>()!.Entries);
    }

    [Fact]
    public void Units_playing_one_clip_in_step_or_out_of_step_each_get_the_pose_of_their_own_time()
    {
        using var t = new TestWorld();
        var clip = AnimationClip.Create("Sway", 1f).Looping()
            .Euler("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 40f)), (1f, Vector3.Zero))
            .Position("Arm", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .Build();
        var controller = AnimatorController.Create("C").State("Sway", clip).Build();
        // Builds an object whose Arm has a child that no track names, and returns the arm, the
        // part the clip moves.
        Transform Unit(string name)
        {
            var obj = t.Scene.Create(name);
            var arm = obj.AddChild("Arm");
            arm.AddChild("FirePoint");
            obj.Add<Animator>(a => a.Controller = controller);
            return arm.Transform;
        }
        var first = Unit("First");
        var twin = Unit("Twin");
        t.Host.Tick(10);
        var late = Unit("Late");
        t.Host.Tick(7);

        // The twin shares every sample with the first; the late one is 10 frames behind, as if it played alone.
        Assert.Equal(first.LocalRotation, twin.LocalRotation);
        // Compared exactly, without tolerance: two animators at the same time in the same clip
        // must not differ even by rounding.
        Assert.Equal(first.LocalPosition, twin.LocalPosition);
        // Late was made after 10 ticks and has seen 7, the others 17. In that stretch the arm
        // turns 80 degrees a second, so the two times stand about 9.3 and 22.7 degrees from rest.
        float lateTime = 7f / 60f, ownTime = 17f / 60f;
        Assert.NotEqual(first.LocalRotation, late.LocalRotation);
        Assert.Equal(clip.TransformTracks[0].SampleRotation(lateTime), late.LocalRotation, new QuaternionClose());
        Assert.Equal(clip.TransformTracks[1].SampleVector(lateTime).Y, late.LocalPosition.Y, 4);
        Assert.Equal(clip.TransformTracks[0].SampleRotation(ownTime), first.LocalRotation, new QuaternionClose());
    }

    private sealed class QuaternionClose : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negative are the same rotation, hence the absolute value. The bound
        /// allows a difference of about half a degree.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        /// <summary>
        /// Nearly equal values cannot be given matching hashes by their components, so all share
        /// one, which keeps the rule that equal items hash alike.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Fact]
    public void Event_values_reach_the_operation_by_its_parameter_and_missing_operations_are_ignored_once()
    {
        using var t = new TestWorld();
        // Several events share a moment to show that they are called in the order added. The last
        // two name an operation that does not exist and an engine callback.
        var clip = AnimationClip.Create("Strike", 0.4f).Looping()
            .Event(0.1f, "DealDamage", 7)
            .Event(0.1f, "Scale", 1.5f)
            .Event(0.1f, "CreateEffect", "Fx/Hit|0,0,0:0,0,0,1:1,1,1|0.5|LOCAL|Body")
            .Event(0.2f, "Shout", 3)
            .Event(0.2f, "Shout", "loud")
            .Event(0.2f, "Fire")
            .Event(0.2f, "Count")
            .Event(0.3f, "NoSuchOperation")
            .Event(0.3f, "Start")
            .Build();
        var controller = AnimatorController.Create("C").State("Strike", clip).Build();
        var obj = t.Scene.Create("Unit");
        var unit = obj.Add<Unit>();
        var listener = obj.Add<Listener>(l => l.Enabled = false);
        obj.Add<Animator>(a => a.Controller = controller);

        // 0.35 s passes every event of the 0.4 s clip once without wrapping.
        t.Host.Advance(0.35);
        // Element 5 is compared with itself because its text carries a state time; the line after
        // checks how it begins.
        Assert.Equal(new[]
        {
            "DealDamage 7", "Scale 1.5", "CreateEffect Fx/Hit|0,0,0:0,0,0,1:1,1,1|0.5|LOCAL|Body",
            "Shout(3)", "Shout()", unit.Calls[5], "Count",
        }, unit.Calls);
        Assert.StartsWith("Fire@", unit.Calls[5]);
        // An event goes to every behaviour on the object that has the operation, not just the
        // first. The listener has only Fire, so the other names pass it by.
        Assert.Equal(new[] { "Fire" }, listener.Calls);

        t.Host.Advance(0.4); // a second pass: the missing operation is reported only once
        // At 0.75 s the second pass has gone by its event at 0.3 but has not wrapped again: twice
        // seven calls.
        Assert.Equal(14, unit.Calls.Count);
        Assert.Single(t.World.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchOperation"));
        // Engine callbacks are never reached by an event name.
        Assert.Single(t.World.Log.Recent(), e => e.Message.Contains("'Start'"));
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.125)] // frames that land exactly on the event and on the wrap
    [InlineData(0.2)]   // frames longer than the gap between events
    public void An_event_added_while_playing_fires_once_per_crossing_on_every_object_sharing_the_clip(double frame)
    {
        using var t = new TestWorld(frameSeconds: frame);
        var loop = AnimationClip.Create("Idle", 0.5f).Looping().Build();
        var controller = AnimatorController.Create("C").State("Idle", loop).Build();
        var template = new SceneObject("Unit");
        template.Add<Unit>();
        template.Add<Animator>(a => a.Controller = controller);
        var a = t.World.Instantiate(template);
        var b = t.World.Instantiate(template);
        t.Host.Tick(3);

        double added = a.GetComponent<Animator>()!.StateTime;
        // Taken from the first clone, but the clip is one object shared through the controller, so
        // the events added below have to reach the second clone too.
        var clip = a.GetComponent<Animator>()!.Clips.Single(c => c.Name == "Idle");
        if (!clip.HasEvent("Fire", 0.25f)) clip.AddEvent(0.25f, "Fire");
        if (!clip.HasEvent("Shout")) clip.AddEvent(0f, "Shout");
        // Looking up a whole event compares its value as well: there is a Fire at 0.25, but none
        // that carries 1.
        Assert.False(clip.HasEvent(AnimationEvent.Create(0.25f, "Fire", 1)));
        t.Host.Tick(400);

        // The state time runs on through the loops and does not fall back to zero, so the number
        // of passes can be worked out from it.
        double end = a.GetComponent<Animator>()!.StateTime;
        int fires = 0, wraps = 0;
        // Counts the moments later than the start and no later than the end, the same rule the
        // animator has to keep. With frames of 0.125 s the span is 0.375 to 50.375, which holds
        // 100 fires (0.75 to 50.25) and 100 wraps (0.5 to 50). The loop's 1000 passes reach 500 s,
        // beyond the longest run of about 81 s.
        for (int k = 0; k < 1000; k++)
        {
            if (k * 0.5 + 0.25 > added && k * 0.5 + 0.25 <= end) fires++;
            if (k * 0.5 > added && k * 0.5 <= end) wraps++;
        }
        foreach (var unit in new[] { a, b }.Select(o => o.GetComponent<Unit>()!))
        {
            // Fire is matched by its beginning because Record appends the time; Shout() is logged
            // without one.
            Assert.Equal(fires, unit.Calls.Count(c => c.StartsWith("Fire")));
            Assert.Equal(wraps, unit.Calls.Count(c => c == "Shout()"));
        }
        Assert.True(fires > 3 && wraps > 3);
    }

    /// <summary>
    /// The event falls 0.3 * 64 / (animator speed * state speed) frames in, rounded up: 19.2 gives
    /// 20, at half speed 38.4 gives 39, and with both doubled 4.8 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 20)]
    [InlineData(2f, 1f, 10)]
    [InlineData(0.5f, 1f, 39)]
    [InlineData(1f, 2f, 10)]
    [InlineData(2f, 2f, 5)]
    public void Playback_speed_scales_the_time_to_an_event(float animatorSpeed, float stateSpeed, int expectedFrame)
    {
        // 1/64 is exact in binary, so the summed time carries no rounding that could shift the
        // event by a frame.
        using var t = new TestWorld(frameSeconds: 1.0 / 64.0); // 0.3 s = 19.2 frames
        var attack = AnimationClip.Create("Attack", 1f).Event(0.3f, "Fire").Build();
        var controller = AnimatorController.Create("C").State("Attack", attack, stateSpeed).Build();
        var (unit, animator) = Spawn(t, controller, a => a.Speed = animatorSpeed);
        int frames = 0;
        while (unit.Calls.Count == 0 && frames < 100)
        {
            t.Host.Tick();
            frames++;
        }
        Assert.Equal(expectedFrame, frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_only_a_real_time_animator_moves(bool realTime)
    {
        using var t = new TestWorld();
        var (unit, animator) = Spawn(t, AnimationJson.ReadController(KnightJson), a => a.RealTime = realTime);
        t.Host.Tick();
        t.World.Time.TimeScale = 0f;
        animator.Play("Attack");
        // 60 frames are one second of real time, enough for the real-time animator to finish the
        // 0.5 s attack, make both calls and be back in Idle.
        t.Host.Tick(60);

        if (realTime)
        {
            Assert.True(animator.IsInState("Idle"));
            Assert.Equal(2, unit.Calls.Count);
        }
        else
        {
            Assert.True(animator.IsInState("Attack")); // a played state is still entered
            Assert.Equal(0f, animator.StateTime);
            Assert.Empty(unit.Calls);
            t.World.Time.TimeScale = 1f;
            // Attack was entered at time zero and has waited there, so 30 frames of 1/60 s bring
            // it exactly to its end.
            t.Host.Tick(30);
            Assert.True(animator.IsInState("Idle"));
        }
    }

    private sealed class StateLog : StateBehaviour
    {
        /// <summary>
        /// Static, because the animator creates the behaviours and a test has no instance to hand a
        /// list to. AsyncLocal keeps the list to the test that set it, so tests running side by
        /// side do not write into each other's; null records nothing.
        /// </summary>
        public static readonly AsyncLocal<List<string>?> Sink = new();
        private Unit? _unit;
        private int _ticks;

        public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
        {
            // Holding the unit works only while each animator has its own instance. If clones
            // shared one, the second clone's calls would land in the first one's unit.
            _unit ??= animator.GetComponent<Unit>(); // kept from the first entry
            // Reset at each entry, so that the exit reports the ticks of this stay alone.
            _ticks = 0;
            Sink.Value?.Add($"{animator.Name} enter {stateInfo.Name}");
            _unit!.Calls.Add("enter " + stateInfo.Name);
        }

        public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
        {
            // Logs the first tick and merely counts the others, which keeps the expected lists
            // short.
            if (_ticks++ == 0) _unit!.Calls.Add("tick " + stateInfo.Name);
        }

        public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) =>
            _unit!.Calls.Add($"exit {stateInfo.Name} after {_ticks} ticks");
    }

    [Fact]
    public void State_behaviours_hear_enter_then_ticks_then_exit_around_the_clip_events()
    {
        using var t = new TestWorld();
        var idle = AnimationClip.Create("Idle", 1f).Looping().Build();
        // One event sits at the very start and one at the very end, the two places where the order
        // against enter and exit is easiest to get wrong.
        var attack = AnimationClip.Create("Attack", 0.25f).Event(0f, "Shout").Event(0.25f, "EndAttackPose").Build();
        var controller = AnimatorController.Create("C")
            .State("Idle", idle).Behaviour<StateLog>()
            .State("Attack", attack).Behaviour<StateLog>()
            .TransitionAfter("Attack", "Idle", 1f)
            .Build();
        var (unit, animator) = Spawn(t, controller);
        t.Host.Tick(3);
        animator.Play("Attack");
        t.Host.Tick(20);

        // On the entering frame the order is enter, events, tick. On the last one the event at
        // 0.25 comes first and the exit follows before any tick, so the attack's 15 frames (0.25 s
        // at 1/60 s) give 14 ticks.
        Assert.Equal(new[]
        {
            "enter Idle", "tick Idle",
            "exit Idle after 3 ticks", "enter Attack", "Shout()", "tick Attack",
            unit.Calls[6], "exit Attack after 14 ticks", "enter Idle", "tick Idle",
        }, unit.Calls);
        Assert.StartsWith("EndAttackPose@0.25", unit.Calls[6]);
    }

    [Fact]
    public void Pooled_clones_keep_their_own_state_and_restart_in_the_default_state_when_reactivated()
    {
        using var t = new TestWorld();
        var sink = new List<string>();
        StateLog.Sink.Value = sink;
        var controller = AnimatorController.Create("C")
            .Int("hp", 100).Trigger("Walk")
            .State("Idle", AnimationClip.Create("Idle", 1f).Looping().Build()).Behaviour<StateLog>()
            .State("Walk", AnimationClip.Create("Walk", 1f).Looping().Build()).Behaviour<StateLog>()
            .Transition("Idle", "Walk", "Walk")
            .Build();
        var template = new SceneObject("Template");
        template.Add<Unit>();
        // Speed is set beside the controller to show that a clone takes over the animator's
        // settings, not just its controller.
        template.Add<Animator>(a => { a.Controller = controller; a.Speed = 0.5f; });
        var pool = t.Scene.Create("Pool");
        var a = t.World.Instantiate(template, pool.Transform);
        var b = t.World.Instantiate(template, pool.Transform);
        a.Name = "A";
        b.Name = "B";
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Same(controller, animB.Controller);
        Assert.Equal(0.5f, animB.Speed);

        t.Host.Tick();
        animA.SetTrigger("Walk");
        animA.SetInteger("hp", 3);
        t.Host.Tick();
        Assert.True(animA.IsInState("Walk"));
        // The trigger and hp were set on A only; the controller is shared, while the parameter
        // values belong to each animator.
        Assert.True(animB.IsInState("Idle"));
        Assert.Equal(100, animB.GetInteger("hp"));

        a.SetActive(false);
        // Deactivating drops the current state, yet the animator still accepts parameters and a
        // Play, as the next steps show.
        Assert.Null(animA.CurrentStateName);
        animA.SetInteger("hp", 50); // set while pooled: kept for the next life
        a.SetActive(true);
        t.Host.Tick();
        // Enabling enters the default state and does not resume Walk. The hp set in between
        // survives, and the trigger is clear because the earlier transition used it up.
        Assert.True(animA.IsInState("Idle"));
        Assert.Equal(50, animA.GetInteger("hp"));
        Assert.False(animA.IsTriggerSet("Walk"));

        // A state played during activation, before the animator's own enable, wins over the default.
        a.SetActive(false);
        animA.Play("Walk");
        a.SetActive(true);
        t.Host.Tick();
        Assert.True(animA.IsInState("Walk"));

        // Each clone has its own behaviour instances (each counted its own entries, found its own unit).
        Assert.Equal(new[] { "A enter Idle", "B enter Idle", "A enter Walk", "A enter Idle", "A enter Walk" }, sink);
        // B was never deactivated, so through all the ticks it has a single entry, and the log
        // shows nothing that A's behaviours did.
        Assert.Equal(new[] { "enter Idle", "tick Idle" }, b.GetComponent<Unit>()!.Calls);
        // Lets go of the list, so nothing later in this flow adds to it.
        StateLog.Sink.Value = null;
    }

    [Fact]
    public void Tracks_move_and_turn_the_named_parts()
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        // The empty path means the animated object itself. The arm has a position track and a
        // rotation track, which must not overwrite each other, and one path leads to a part that
        // is not there.
        var clip = AnimationClip.Create("Swing", 1f)
            .Position("Body/ArmL", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .Euler("Body", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .Rotation("Body/ArmL", Interpolation.Step, (0f, Quaternion.Identity), (0.75f, MathX.Euler(90f, 0f, 0f)))
            .Scale("", Interpolation.Smooth, (0f, Vector3.One), (1f, new Vector3(3f)))
            .Position("Body/Missing", (0f, Vector3.One))
            .Build();
        var controller = AnimatorController.Create("C").State("Swing", clip).Build();
        var obj = t.Scene.Create("Knight");
        var body = obj.AddChild("Body");
        var arm = body.AddChild("ArmL");
        obj.Add<Animator>(a => a.Controller = controller);

        // Halfway, the linear tracks stand at half their way (1 of 2, 45 of 90 degrees). The
        // stepped rotation still holds its first key until 0.75, and the smooth scale passes its
        // midpoint, 2.
        t.Host.Tick(4); // 0.5 s
        AssertClose(new Vector3(0f, 1f, 0f), arm.Transform.LocalPosition);
        Assert.True(MathX.Angle(MathX.Euler(0f, 45f, 0f), body.Transform.LocalRotation) < 0.01f);
        Assert.True(MathX.Angle(Quaternion.Identity, arm.Transform.LocalRotation) < 0.01f);
        AssertClose(new Vector3(2f), obj.Transform.LocalScale);

        t.Host.Tick(12); // past the end: the last pose holds
        AssertClose(new Vector3(0f, 2f, 0f), arm.Transform.LocalPosition);
        Assert.True(MathX.Angle(MathX.Euler(90f, 0f, 0f), arm.Transform.LocalRotation) < 0.01f);
        // One warning in 16 frames: a missing part is reported once and not at each pose.
        Assert.Single(t.World.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("Body/Missing"));
    }

    /// <summary>
    /// The keys are 0, 2 and 4 at times 0, 0.5 and 1. The smooth row lies a quarter into the first
    /// span: 3 * 0.25² - 2 * 0.25³ = 0.15625, times 2 gives 0.3125. Times of -1 and 9 give the
    /// first and last value, as a track does not wrap by itself.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 1f)]
    [InlineData(Interpolation.Step, 0.25f, 0f)]
    [InlineData(Interpolation.Smooth, 0.125f, 0.3125f)]
    [InlineData(Interpolation.Linear, 0.125f, 0.5f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 0.5f, 2f)]
    [InlineData(Interpolation.Linear, 0.75f, 3f)]
    [InlineData(Interpolation.Step, 0.75f, 2f)]
    [InlineData(Interpolation.Linear, 9f, 4f)]
    public void Keys_interpolate_between_neighbours_and_hold_at_the_ends(Interpolation interpolation, float time, float expected)
    {
        var clip = AnimationClip.Create("C", 1f).Property("", "x", interpolation, (0f, 0f), (0.5f, 2f), (1f, 4f)).Build();
        Assert.Equal(expected, clip.PropertyTracks[0].Sample(time), 4);
    }

    /// <summary>
    /// The tolerance covers rounding in the sampled values. It bounds the distance between the
    /// points, not each component, and the message shows both vectors, which a bare True would not.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

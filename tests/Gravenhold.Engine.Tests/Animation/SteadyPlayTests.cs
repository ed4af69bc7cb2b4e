using System.Globalization;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Animation;

/// <summary>
/// Animators that play on steadily are advanced from the animation system's own entries, in the frame's order,
/// without their objects being read; whatever happens to them and around them, what they play, when, and what they
/// report must be exactly what an animator updating itself every frame gives.
/// </summary>
public sealed class SteadyPlayTests
{
    private const string WalkerJson = """
        {
          "name": "Walker",
          "parameters": [ { "name": "attack", "type": "bool" }, { "name": "Hit", "type": "trigger" } ],
          "clips": [
            { "name": "Walk", "length": 0.8, "loop": true,
              "tracks": [ { "path": "Leg", "property": "position", "keys": [ [0, 0, 0, 0], [0.4, 0, 1, 0], [0.8, 0, 0, 0] ] },
                          { "path": "Leg", "property": "euler", "keys": [ [0, 0, 0, 0], [0.8, 0, 90, 0] ] } ] },
            { "name": "Stand", "length": 1, "loop": true },
            { "name": "Attack", "length": 0.5, "events": [ { "time": 0.25, "name": "Strike" } ],
              "tracks": [ { "path": "Leg", "property": "position", "keys": [ [0, 1, 0, 0], [0.5, 2, 0, 0] ] } ] },
            { "name": "Flinch", "length": 0.3,
              "tracks": [ { "path": "", "property": "scale", "keys": [ [0, 1, 1, 1], [0.3, 1.2, 1, 1] ] } ] }
          ],
          "states": [
            { "name": "Walk", "clip": "Walk" },
            { "name": "Stand", "clip": "Stand", "speed": 0.3 },
            { "name": "Attack", "clip": "Attack" },
            { "name": "Flinch", "clip": "Flinch" }
          ],
          "defaultState": "Walk",
          "transitions": [
            { "from": "Walk", "to": "Attack", "when": [ "attack" ] },
            { "from": "Attack", "to": "Stand", "exitTime": 1 },
            { "from": "Stand", "to": "Walk", "when": [ "!attack" ] },
            { "from": "*", "to": "Flinch", "when": [ "Hit" ] },
            { "from": "Flinch", "to": "Walk", "exitTime": 1 }
          ]
        }
        """;

    /// <summary>
    /// Strikes at the next walker: it flinches, and the striker notes how far the other has played and its clock,
    /// read in the middle of the animation pass (before or after the other was advanced this frame).
    /// </summary>
    private sealed class Striker : Behaviour
    {
        [NonSerialized] public Animator? Next;
        [NonSerialized] public List<string>? Trace;

        public void Strike()
        {
            if (Next is not { IsActiveAndEnabled: true } next) return;
            Trace!.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Name} strikes {next.Name} at {next.CurrentStateName} {next.NormalizedTime:R} {next.DeltaTime:R}"));
            next.SetTrigger("Hit");
        }
    }

    [Fact]
    public void A_crowd_plays_the_same_from_the_entries_as_when_each_animator_updates_itself()
    {
        var steady = Play(playsSteadily: true, out int steadyPlayed);
        var itself = Play(playsSteadily: false, out int itselfPlayed);
        Assert.True(steadyPlayed > 1000, $"only {steadyPlayed} updates played on steadily");
        Assert.Equal(0, itselfPlayed);
        Assert.Contains(steady, line => line.Contains("strikes"));
        Assert.Equal(itself.Count, steady.Count);
        for (int i = 0; i < steady.Count; i++) Assert.Equal(itself[i], steady[i]);
    }

    /// <summary>
    /// A crowd of walkers over 300 frames with, every frame, some of: a parameter written, a state asked for, the
    /// speed or the clock changed, a walker taken out of use and others put back in another order (as a pool does),
    /// one destroyed and a clone made in its place, one moved under another root with a new leg and rebound, the
    /// controller swapped for another of the same content, the time scale changed; each frame's line holds every walker's state, times, clock and pose.
    /// </summary>
    private static List<string> Play(bool playsSteadily, out int steadyPlayed)
    {
        using var t = new TestWorld(frameSeconds: 1.0 / 60.0);
        t.World.Animation.PlaysSteadily = playsSteadily;
        var controllers = new[] { AnimationJson.ReadController(WalkerJson), AnimationJson.ReadController(WalkerJson) };
        var trace = new List<string>();
        var template = new SceneObject("Walker");
        template.AddComponent<Striker>();
        template.AddComponent<Animator>().Controller = controllers[0];
        new SceneObject("Leg").Transform.SetParent(template.Transform, worldPositionStays: false);
        template.SetActive(false);

        var rnd = new Random(23);
        var walkers = new List<SceneObject>();
        var resting = new List<SceneObject>();
        var holder = t.Scene.Create("Holder");
        int made = 0;
        SceneObject Make()
        {
            var o = t.World.Instantiate(template);
            o.Name = "W" + made++;
            o.GetComponent<Striker>()!.Trace = trace;
            o.SetActive(true);
            walkers.Add(o);
            return o;
        }
        for (int i = 0; i < 40; i++) Make();
        steadyPlayed = 0;

        for (int frame = 0; frame < 300; frame++)
        {
            for (int i = 0; i < walkers.Count; i++)
                walkers[i].GetComponent<Striker>()!.Next = walkers[(i + 1) % walkers.Count].GetComponent<Animator>();
            for (int k = 0; k < 3; k++)
            {
                var o = walkers[rnd.Next(walkers.Count)];
                var a = o.GetComponent<Animator>()!;
                switch (rnd.Next(10))
                {
                    case 0: a.SetBool("attack", rnd.Next(2) == 0); break;
                    case 1: a.Play(rnd.Next(2) == 0 ? "Stand" : "Walk"); break;
                    case 2: a.Speed = rnd.Next(3) * 0.7f; break;
                    case 3: a.RealTime = !a.RealTime; break;
                    case 4:
                        if (resting.Count > 2)
                        {
                            int back = rnd.Next(resting.Count);
                            resting[back].SetActive(true);
                            resting.RemoveAt(back);
                        }
                        else if (o.ActiveSelf)
                        {
                            o.SetActive(false);
                            resting.Add(o);
                        }
                        break;
                    case 5:
                        walkers.Remove(o);
                        resting.Remove(o);
                        t.World.DestroyImmediate(o);
                        Make();
                        break;
                    case 6:
                        // Moved under another root, its leg made anew.
                        o.Transform.SetParent(o.Transform.Parent == null ? holder.Transform : null);
                        t.World.DestroyImmediate(o.Transform.Find("Leg")!.SceneObject);
                        o.AddChild("Leg");
                        a.Rebind();
                        break;
                    case 7: t.World.Time.TimeScale = rnd.Next(3) * 0.5f; break;
                    case 8: a.Controller = ReferenceEquals(a.Controller, controllers[0]) ? controllers[1] : controllers[0]; break;
                    default: break;
                }
            }
            t.Host.Tick();
            steadyPlayed += t.World.Animation.SteadyCount;
            foreach (var o in walkers)
            {
                var a = o.GetComponent<Animator>()!;
                var leg = o.Transform.Find("Leg")!;
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{frame} {o.Name} {a.CurrentStateName} {a.StateTime:R} {a.NormalizedTime:R} {a.DeltaTime:R} {leg.LocalPosition} {leg.LocalRotation} {o.Transform.LocalScale}"));
            }
        }
        return trace;
    }
}

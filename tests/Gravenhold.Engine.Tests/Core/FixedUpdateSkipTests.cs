using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Core;

/// <summary>
/// A behaviour that skips its physics step is passed over from the list's own mark; it must keep its place, so the
/// steps of everything else, and its own once it steps again, come in the order they would without the mark.
/// </summary>
public class FixedUpdateSkipTests
{
    private sealed class Stepper : Behaviour
    {
        [NonSerialized] public List<string>? Steps;
        [NonSerialized] public Stepper? SkipsInItsStep;
        [NonSerialized] public Stepper? WakesInItsStep;

        public bool Skip
        {
            get => SkipFixedUpdate;
            set => SkipFixedUpdate = value;
        }

        protected internal override void FixedUpdate()
        {
            Steps!.Add(Name);
            if (SkipsInItsStep != null) SkipsInItsStep.Skip = true;
            if (WakesInItsStep != null) WakesInItsStep.Skip = false;
        }
    }

    private sealed class Marker : Behaviour
    {
        [NonSerialized] public List<string>? Steps;
        protected internal override void FixedUpdate() => Steps!.Add("|");
    }

    /// <summary>
    /// Changes between frames: "~x" skips x, "=x" steps it again, "-x" deactivates it, "+x" activates it, "*x" makes a
    /// clone of x named x2 (a clone starts stepping whatever its original's mark), "a>d" has a skip d within a's own
    /// step, "a<e" has a wake e within it. The expected text is a whole physics step a frame after them.
    /// </summary>
    [Theory]
    [InlineData("", "a b c d e f")]
    [InlineData("~b ~d", "a c e f")]
    [InlineData("~b ~d =b", "a b c e f")]
    [InlineData("~a ~b ~c ~d ~e ~f", "")]
    [InlineData("~c -c +c", "a b d e f")]
    [InlineData("~c -c +c =c", "a b d e f c")]
    [InlineData("~c -b", "a d e f")]
    [InlineData("~e -a -b -c =e", "d e f")]
    [InlineData("~b *b", "a c d e f b2")]
    [InlineData("a>d", "a b c e f")]
    [InlineData("~e a<e", "a b c d e f")]
    [InlineData("f>a", "b c d e f")]
    public void A_skipped_step_keeps_its_place_among_the_others(string changes, string expected)
    {
        // Frames of 0.05 s hold two or three steps each, so the frame after the changes has stepped at least once.
        using var t = new TestWorld(frameSeconds: 0.05);
        var log = new List<string>();
        t.Scene.Create("marker").Add<Marker>(m => m.Steps = log);
        var steppers = new Dictionary<string, Stepper>();
        foreach (var name in "abcdef")
        {
            var o = t.Scene.Create(name.ToString());
            steppers[o.Name] = o.Add<Stepper>(s => s.Steps = log);
        }
        t.Host.Tick(3);

        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (change.Length == 3 && change[1] == '>') steppers[change[..1]].SkipsInItsStep = steppers[change[2..]];
            else if (change.Length == 3 && change[1] == '<') steppers[change[..1]].WakesInItsStep = steppers[change[2..]];
            else
            {
                var s = steppers[change[1..]];
                switch (change[0])
                {
                    case '~': s.Skip = true; break;
                    case '=': s.Skip = false; break;
                    case '-': s.SceneObject.SetActive(false); break;
                    case '+': s.SceneObject.SetActive(true); break;
                    case '*':
                        var clone = t.World.Instantiate(s.SceneObject);
                        clone.Name = s.Name + "2";
                        steppers[clone.Name] = clone.GetComponent<Stepper>()!;
                        steppers[clone.Name].Steps = log;
                        break;
                }
            }
        }
        t.Host.Tick(); // the clones' and the reactivated ones' starts, and a step or more
        log.Clear();
        t.Host.Tick(2);

        var steps = string.Join(" ", log).Split('|', StringSplitOptions.TrimEntries);
        Assert.True(steps.Length >= 3, $"fewer than two whole steps in two frames: {string.Join(" ", log)}");
        Assert.Equal(expected, steps[1]);
        // The next step is the same: a change within a step holds for the steps after it.
        Assert.Equal(expected, steps[2]);
    }
}

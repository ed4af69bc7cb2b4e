using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Core;

public class ActiveInHierarchyTests
{
    private static bool WalkParents(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// The kept hierarchy activity agrees with walking the parents after every step of a sequence, on a chain
    /// r > a > b > c with a second root o: "-x"/"+x" deactivate/activate x, "x>y" moves x under y (keeping its
    /// world placement), "x>" makes x a root, "x^" destroys x now, "x*y" clones x under y (the clone named x2).
    /// </summary>
    [Theory]
    [InlineData("-c +c -b +b -a +a -r +r")]
    [InlineData("-a -b +a +b")]
    [InlineData("-r -c +r -a +c +a")]
    [InlineData("-a b>o -o b>a +a")]
    [InlineData("-a b> -b b>r +b")]
    [InlineData("-o c>o -b b>o +o a>c")]
    [InlineData("-a b^ +a")]
    [InlineData("-b a^ -r")]
    [InlineData("-b a*o -o +o +b")]
    [InlineData("-a a*o -o +a +o")]
    [InlineData("-b a*r -r a2>o +r")]
    public void Kept_activity_matches_walking_the_parents_through_every_change(string steps)
    {
        using var t = new TestWorld();
        var objects = new Dictionary<string, SceneObject>();
        var r = t.Scene.Create("r");
        var a = r.AddChild("a");
        var b = a.AddChild("b");
        var c = b.AddChild("c");
        var o = t.Scene.Create("o");
        foreach (var x in new[] { r, a, b, c, o }) objects[x.Name] = x;

        foreach (var step in steps.Split(' '))
        {
            if (step[0] is '-' or '+') objects[step[1..]].SetActive(step[0] == '+');
            else if (step.EndsWith('^')) t.World.DestroyImmediate(objects[step[..^1]]);
            else if (step.Contains('*'))
            {
                var parts = step.Split('*');
                var clone = t.World.Instantiate(objects[parts[0]], objects[parts[1]].Transform);
                foreach (var x in clone.GetComponentsInChildren<Transform>(includeInactive: true))
                    objects[x.Name + "2"] = x.SceneObject;
            }
            else
            {
                var parts = step.Split('>');
                objects[parts[0]].Transform.SetParent(parts[1].Length == 0 ? null : objects[parts[1]].Transform);
            }

            foreach (var (name, x) in objects)
                Assert.True(WalkParents(x) == x.ActiveInHierarchy, $"after {step}: {name} should be {(WalkParents(x) ? "active" : "inactive")}");
        }
    }

    /// <summary>A behaviour disabled by a parent's deactivation already sees itself inactive in its callback.</summary>
    [Fact]
    public void A_child_sees_its_new_activity_in_its_enable_and_disable_callbacks()
    {
        using var t = new TestWorld();
        var root = t.Scene.Create("root");
        var child = root.AddChild("child").Add<Probe>();
        t.Host.Tick(1);

        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["enable:True", "disable:False", "enable:True"], child.Seen);
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnEnable() => Seen.Add($"enable:{SceneObject.ActiveInHierarchy}");
        protected internal override void OnDisable() => Seen.Add($"disable:{SceneObject.ActiveInHierarchy}");
    }
}

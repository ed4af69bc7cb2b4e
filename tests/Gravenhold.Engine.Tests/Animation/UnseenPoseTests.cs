using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Tests.Animation;

public sealed class UnseenPoseTests
{
    /// <summary>
    /// An arm that only carries drawing may stay unposed while nobody draws; an arm holding a bare fire point, a
    /// collider or a behaviour is posed, since the game reads where they are.
    /// </summary>
    [Theory]
    [InlineData("drawn", true)]
    [InlineData("drawn>drawn", true)]
    [InlineData("bare", false)]
    [InlineData("drawn>bare", false)]
    [InlineData("bare>drawn", true)]
    [InlineData("drawn>collider", false)]
    [InlineData("drawn>behaviour", false)]
    public void Only_parts_that_carry_nothing_but_drawing_count_as_unseen(string tree, bool drawnOnly)
    {
        SceneObject? parent = null, top = null;
        foreach (var kind in tree.Split('>'))
        {
            var obj = new SceneObject(kind);
            switch (kind)
            {
                case "drawn": obj.AddComponent<PrimitiveRenderer>(); break;
                case "collider": obj.AddComponent<SphereCollider>(); break;
                case "behaviour": obj.AddComponent<Marker>(); break;
            }
            if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
            top ??= obj;
            parent = obj;
        }
        Assert.Equal(drawnOnly, ClipPose.IsDrawnOnly(top!.Transform));
    }

    /// <summary>
    /// A unit its drawer reports off screen keeps its drawn-only arm where it was, while its weapon (a collider),
    /// its root and its events move on as ever; seen again, its next pose is whole. Another unit seen meanwhile is
    /// posed in full.
    /// </summary>
    [Fact]
    public void A_unit_reported_unseen_leaves_only_its_drawn_parts_unposed_until_seen_again()
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        var clip = AnimationClip.Create("Walk", 1f)
            .Position("", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 4f)))
            .Position("Arm", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .Position("Weapon", (0f, Vector3.Zero), (1f, new Vector3(2f, 0f, 0f)))
            .Event(0.25f, "Step")
            .Build();
        var controller = AnimatorController.Create("C").State("Walk", clip).Build();
        SceneObject Spawn(string name)
        {
            var obj = t.Scene.Create(name);
            obj.AddChild("Arm").AddComponent<PrimitiveRenderer>();
            obj.AddChild("Weapon").AddComponent<SphereCollider>();
            obj.Add<Steps>();
            obj.Add<Animator>(a => a.Controller = controller);
            return obj;
        }
        var hidden = Spawn("Hidden");
        var shown = Spawn("Shown");
        bool hide = true;
        t.World.Animation.IsSeen = root => !(hide && root.SceneObject == hidden);

        t.Host.Tick(4); // 0.5 s
        Assert.Equal(Vector3.Zero, hidden.Transform.Find("Arm")!.LocalPosition);
        AssertClose(new Vector3(1f, 0f, 0f), hidden.Transform.Find("Weapon")!.LocalPosition);
        AssertClose(new Vector3(0f, 0f, 2f), hidden.Transform.LocalPosition);
        Assert.Equal(1, hidden.GetComponent<Steps>()!.Count);
        AssertClose(new Vector3(0f, 1f, 0f), shown.Transform.Find("Arm")!.LocalPosition);

        hide = false;
        t.Host.Tick(2); // 0.75 s
        AssertClose(new Vector3(0f, 1.5f, 0f), hidden.Transform.Find("Arm")!.LocalPosition);
        Assert.Equal(shown.GetComponent<Steps>()!.Count, hidden.GetComponent<Steps>()!.Count);
    }

    /// <summary>
    /// Headless, a unit's arm is posed exactly while something the game reads hangs from it: what is attached to it,
    /// taken from it or done to it between frames is noticed at the next pose, also for an arm moved out from under
    /// its unit.
    /// </summary>
    [Theory]
    [InlineData("point attached", false, true)]
    [InlineData("drawn child attached", false, false)]
    [InlineData("point destroyed", true, false)]
    [InlineData("point moved to the unit", true, false)]
    [InlineData("arm moved out, then a point attached", false, true)]
    [InlineData("arm destroyed", false, false)]
    public void Headless_an_arm_is_posed_exactly_while_it_holds_something_the_game_reads(string change, bool startsWithPoint,
        bool posedAfter)
    {
        using var t = new TestWorld(frameSeconds: 0.125);
        t.World.Animation.SkipUnseenPoses = true;
        var clip = AnimationClip.Create("Wave", 1f)
            .Position("Arm", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .Position("Weapon", (0f, Vector3.Zero), (1f, new Vector3(2f, 0f, 0f)))
            .Build();
        var controller = AnimatorController.Create("C").State("Wave", clip).Build();
        var unit = t.Scene.Create("Unit");
        var arm = unit.AddChild("Arm");
        arm.AddComponent<PrimitiveRenderer>();
        var point = startsWithPoint ? arm.AddChild("FirePoint") : null;
        var weapon = unit.AddChild("Weapon");
        weapon.AddComponent<SphereCollider>();
        unit.Add<Animator>(a => a.Controller = controller);

        t.Host.Tick(2); // 0.25 s
        Assert.Equal(startsWithPoint ? 0.5f : 0f, arm.Transform.LocalPosition.Y, 4);

        switch (change)
        {
            case "point attached": arm.AddChild("FirePoint"); break;
            case "drawn child attached": arm.AddChild("Glow").AddComponent<PrimitiveRenderer>(); break;
            case "point destroyed": t.World.DestroyImmediate(point); break;
            case "point moved to the unit": point!.Transform.SetParent(unit.Transform); break;
            case "arm moved out, then a point attached":
                arm.Transform.SetParent(null);
                t.Host.Tick();
                arm.AddChild("FirePoint");
                break;
            case "arm destroyed": t.World.DestroyImmediate(arm); break;
        }
        float before = arm.Transform.LocalPosition.Y;
        t.Host.Tick(2);

        if (change != "arm destroyed") Assert.Equal(posedAfter, arm.Transform.LocalPosition.Y != before);
        AssertClose(new Vector3(change == "arm moved out, then a point attached" ? 1.25f : 1f, 0f, 0f), weapon.Transform.LocalPosition);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Steps : Behaviour
    {
        public int Count;

        public void Step() => Count++;
    }

    private sealed class Marker : Behaviour { }
}

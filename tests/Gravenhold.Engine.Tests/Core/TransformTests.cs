using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Writes that find a subtree dirty already stop early; what any level reads afterwards must still be the
    /// placement of the last writes, and each level's version must tell a reader that remembered it that it moved.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Reads_after_repeated_writes_at_any_level_see_the_last_placement(int writtenLevel)
    {
        var root = new SceneObject("Root").Transform;
        var mid = new SceneObject("Mid").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        mid.SetParent(root, worldPositionStays: false);
        leaf.SetParent(mid, worldPositionStays: false);
        mid.LocalPosition = new Vector3(0f, 1f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        Transform[] levels = [root, mid, leaf];
        var seen = levels.Select(t => t.Version).ToArray();
        _ = leaf.Position;

        var written = levels[writtenLevel];
        var start = written.LocalPosition;
        for (int i = 1; i <= 3; i++)
        {
            written.LocalPosition = start + new Vector3(i, 0f, 0f);
            // Only some writes are read between; the next write finds the subtree dirty.
            if (i == 2) _ = root.Position;
        }

        Assert.Equal(new Vector3(3f, 1f, 1f), leaf.Position);
        for (int level = 0; level < levels.Length; level++)
        {
            if (level >= writtenLevel) Assert.NotEqual(seen[level], levels[level].Version);
            else Assert.Equal(seen[level], levels[level].Version);
        }
        int still = leaf.Version;
        Assert.Equal(still, leaf.Version);
    }

    /// <summary>
    /// A tree moved about at random (parts written, read, moved under other parents with and without keeping their
    /// place, cut loose and cloned) must read, everywhere and at every moment, what its local placements multiply
    /// out to: marking dirty only where children are clean may never leave a stale placement behind.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_part_of_a_tree_moved_at_random_reads_the_placement_its_parents_give_it(int seed)
    {
        var rnd = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var t = new SceneObject("N" + i).Transform;
            if (i > 0) t.SetParent(nodes[rnd.Next(nodes.Count)], worldPositionStays: false);
            t.LocalPosition = RandomVector(rnd);
            nodes.Add(t);
        }
        for (int op = 0; op < 2000; op++)
        {
            var t = nodes[rnd.Next(nodes.Count)];
            switch (rnd.Next(8))
            {
                case 0: t.LocalPosition = RandomVector(rnd); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(rnd.NextSingle() * 3f, rnd.NextSingle(), 0f); break;
                case 2: t.LocalScale = new Vector3(0.5f + rnd.NextSingle()); break;
                case 3:
                    var parent = nodes[rnd.Next(nodes.Count)];
                    if (!parent.IsChildOf(t)) t.SetParent(rnd.Next(4) == 0 ? null : parent, worldPositionStays: rnd.Next(2) == 0);
                    break;
                case 4 when t.Parent != null && rnd.Next(8) == 0: t.DetachFromParentSilently(); break;
                case 5 when rnd.Next(20) == 0:
                    var copy = World.CloneDetached(t.SceneObject).Transform;
                    copy.SetParent(nodes[rnd.Next(nodes.Count)], worldPositionStays: false);
                    foreach (var part in copy.SceneObject.GetComponentsInChildren<Transform>(true)) nodes.Add(part);
                    break;
                default:
                    AssertPlaced(t);
                    break;
            }
        }
        foreach (var t in nodes) AssertPlaced(t);
    }

    private static Vector3 RandomVector(Random rnd) => new(rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 4f - 2f);

    private static void AssertPlaced(Transform t)
    {
        var expected = Matrix4x4.Identity;
        for (var p = t; p != null; p = p.Parent)
            expected *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-3f * (1f + expected.Translation.Length()),
            $"{t.Name}: {t.Position}, expected {expected.Translation}");
    }
}

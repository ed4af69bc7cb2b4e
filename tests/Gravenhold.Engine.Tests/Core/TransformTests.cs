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
}

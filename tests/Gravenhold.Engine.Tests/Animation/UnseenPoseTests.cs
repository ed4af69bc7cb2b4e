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

    private sealed class Marker : Behaviour { }
}

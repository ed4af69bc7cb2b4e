/*
 * Checks the physics step's contacts against a brute-force answer while a crowd of sphere
 * colliders changes between steps. Six kinematic carriers and 240 units are placed from a seeded
 * generator; each of 60 rounds then makes up to twelve changes of the kind its row names, ticks
 * the host once and compares. The expected pairs come from MayMeet, which applies the pairing
 * rules, and from ShapeMath.Overlap on the shapes Placed reads. The comparison must follow the
 * tick directly, so that both sides describe the same moment.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

/// <summary>
/// The step keeps its colliders in an array of its own, in its order, closing up after those that leave; whatever
/// joins, leaves, moves or changes parent between steps, the contacts after a step must be exactly the pairs whose
/// shapes overlap and that may meet, worked out here pair by pair from the colliders themselves.
/// </summary>
public sealed class CrowdChurnTests
{
    [Theory]
    [InlineData("deactivate", true)]
    [InlineData("deactivate", false)]
    [InlineData("disable", true)]
    [InlineData("destroy", true)]
    [InlineData("destroy", false)]
    [InlineData("reparent", true)]
    [InlineData("reparent", false)]
    [InlineData("layer", true)]
    public void After_each_step_the_contacts_are_the_overlapping_pairs_that_may_meet(string churn, bool grid)
    {
        using var t = PhysicsFixture.NewWorld();
        // Set to an extreme either way, so that the number of colliders, which varies under churn,
        // cannot tip a run from one way of pairing to the other.
        t.World.Physics.GridThreshold = grid ? 0 : int.MaxValue;
        int walker = Layers.Register("ChurnWalker"), parked = Layers.Register("ChurnParked");
        t.World.Physics.IgnoreLayerCollision(walker, parked);
        var rnd = new Random(17);
        var colliders = new List<Collider>();
        var carriers = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var carrier = t.Place("Carrier" + i, new Vector3(rnd.Next(-4, 5), 0f, rnd.Next(0, 20)));
            carrier.Body(new Vector3(0f, 0f, 0.5f), kinematic: true);
            carriers.Add(carrier);
        }
        SceneObject NewUnit(int i)
        {
            var o = t.Place("U" + i, new Vector3((float)rnd.NextDouble() * 8f - 4f, 0f, (float)rnd.NextDouble() * 20f));
            // Remainders by 7 and 3 mix the kinds: unit 0 is a trigger with a body, 7 a trigger
            // without one, 3 a solid with one, and 1 a solid without, which may not meet its like.
            colliders.Add(o.Sphere(0.3f + 0.3f * (float)rnd.NextDouble(), trigger: i % 7 == 0));
            if (i % 3 == 0) o.Body(new Vector3(0f, 0f, (float)rnd.NextDouble() - 0.5f));
            return o;
        }
        for (int i = 0; i < 240; i++) NewUnit(i);
        var resting = new List<SceneObject>();
        int made = 240;

        for (int step = 0; step < 60; step++)
        {
            for (int k = 0; k < 12; k++)
            {
                var c = colliders[rnd.Next(colliders.Count)];
                // Destroyed colliders stay in the list, so a pick may land on one; that turn
                // passes without a change.
                if (c.IsDestroyed) continue;
                var o = c.SceneObject;
                switch (churn)
                {
                    case "deactivate":
                        // Put back in use in another order than they were taken out, as a pool does.
                        if (resting.Count > 3 && rnd.Next(2) == 0)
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
                    case "disable":
                        c.Enabled = !c.Enabled;
                        break;
                    case "destroy":
                        t.World.DestroyImmediate(o);
                        // The replacement keeps the live crowd at 240.
                        NewUnit(made++);
                        break;
                    case "reparent":
                        var to = rnd.Next(3) == 0 ? null : carriers[rnd.Next(carriers.Count)].Transform;
                        // About a third of the draws detach the unit; the rest hang it under a
                        // carrier, where units can come to share one body and so must not meet.
                        o.Transform.SetParent(to, worldPositionStays: rnd.Next(2) == 0);
                        break;
                    case "layer":
                        o.Layer = rnd.Next(3) switch { 0 => walker, 1 => parked, _ => Layers.Default };
                        break;
                }
                // Some move on top of the churn, some stay where they are and settle.
                if (!c.IsDestroyed && rnd.Next(3) == 0)
                    c.Transform.Position = new Vector3((float)rnd.NextDouble() * 8f - 4f, 0f, (float)rnd.NextDouble() * 20f);
            }
            t.Host.Tick();

            var live = colliders.Where(c => !c.IsDestroyed && c.IsActiveAndEnabled).ToList();
            Assert.Equal(live.Count, t.World.Physics.ColliderCount);
            int expected = 0;
            for (int i = 0; i < live.Count; i++)
            {
                for (int j = i + 1; j < live.Count; j++)
                {
                    bool meet = MayMeet(t.World.Physics, live[i], live[j]) &&
                        ShapeMath.Overlap(Placed(live[i]), Placed(live[j]), out _, out _);
                    if (meet) expected++;
                    Assert.True(meet == t.World.Physics.AreTouching(live[i], live[j]),
                        $"step {step}: {live[i].Name} and {live[j].Name} should{(meet ? "" : " not")} touch");
                }
            }
            // The loop asks only about live pairs; the total also catches a contact left over with
            // a collider that has gone.
            Assert.Equal(expected, t.World.Physics.ContactCount);
        }
    }

    /// <summary>
    /// Bounds is read only for its effect on the collider, its value being dropped, so the read
    /// must stay ahead of Shape.
    /// </summary>
    private static WorldShape Placed(Collider c)
    {
        _ = c.Bounds;
        return c.Shape;
    }

    /// <summary>
    /// Colliders of one object or one body may not meet, nor may those on ignored layers; otherwise
    /// one side must be a trigger or have a body. The null check comes before the comparison
    /// because two colliders without bodies would otherwise count as sharing one.
    /// </summary>
    private static bool MayMeet(PhysicsWorld physics, Collider a, Collider b)
    {
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        if (ReferenceEquals(a.SceneObject, b.SceneObject) || bodyA != null && ReferenceEquals(bodyA, bodyB)) return false;
        if (physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        return a.IsTrigger || b.IsTrigger || bodyA != null || bodyB != null;
    }
}

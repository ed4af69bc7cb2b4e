/*
 * Checks which collider pairs form contacts, when enter and exit callbacks arrive and what they
 * carry. Each test builds its own world, places objects with shapes, bodies and a contact log,
 * advances it with Host.Tick and compares the logged events, whose order matters. Events read
 * "kind+ other" for an enter and "kind- other" for an exit, where other names the object of the
 * opposite collider. Several tests also read ContactCount or AreTouching, so that the physics
 * state and the callbacks must agree.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_trigger_bolt_passing_through_an_enemy_enters_once_and_exits_once_on_both_sides()
    {
        using var t = PhysicsFixture.NewWorld();
        var enemy = t.Place("Enemy", Vector3.Zero);
        enemy.Sphere();
        var enemyLog = enemy.Log();
        // At 0.2 per step the bolt comes within the combined radius of 0.6 after about 12 steps
        // and leaves after about 18, so 60 ticks cover the whole passage.
        var bolt = t.Place("Bolt", new Vector3(-3f, 0f, 0f));
        bolt.Sphere(0.1f, trigger: true);
        bolt.Body(new Vector3(10f, 0f, 0f));
        var boltLog = bolt.Log();

        t.Host.Tick(60);

        Assert.Equal(new[] { "trigger+ Bolt", "trigger- Bolt" }, enemyLog.Events);
        Assert.Equal(new[] { "trigger+ Enemy", "trigger- Enemy" }, boltLog.Events);
        Assert.Equal(0, t.World.Physics.ContactCount);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, new string[0])]
    [InlineData(CollisionDetectionMode.Continuous, new[] { "collision+ Bolt", "collision- Bolt" })]
    public void Only_a_continuous_body_meets_a_wall_thinner_than_its_step(CollisionDetectionMode mode, string[] expected)
    {
        using var t = PhysicsFixture.NewWorld();
        var wall = t.Place("Wall", Vector3.Zero);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(0.05f, 4f, 4f));
        var wallLog = wall.Log();
        // 0.6 per step: the sampled positions straddle the wall without ever touching it.
        var bolt = t.Place("Bolt", new Vector3(-3.27f, 0f, 0f));
        // Bolt and wall touch only while the centre is within 0.05 + 0.025 = 0.075 of the origin.
        // The fifth step ends at -0.27 and the sixth at 0.33, so a test of end positions misses
        // the wall and only a test along the path meets it.
        bolt.Sphere(0.05f);
        bolt.Body(new Vector3(30f, 0f, 0f)).CollisionDetection = mode;

        t.Host.Tick(20);

        Assert.Equal(expected, wallLog.Events);
        // The point lies on the face the bolt reaches first, half the wall's 0.05 thickness before
        // its centre. The discrete case has no contact and so no point to check.
        if (mode == CollisionDetectionMode.Continuous) Assert.Equal(-0.025f, wallLog.LastPoint.X, 3);
    }

    [Fact]
    public void A_collision_reaches_the_collider_object_and_its_body_object_with_point_and_opposed_normals()
    {
        using var t = PhysicsFixture.NewWorld();
        var wall = t.Place("Wall", new Vector3(3f, 0f, 0f));
        wall.Add<BoxCollider>(b => b.Size = new Vector3(1f, 4f, 4f));
        var wallLog = wall.Log();
        var ball = t.Place("Ball", Vector3.Zero);
        ball.Body(new Vector3(5f, 0f, 0f));
        var ballLog = ball.Log();
        // The shape sits on a child while the body sits on the parent, so one contact has to be
        // reported to two objects on the ball's side.
        var shape = ball.AddChild("BallShape");
        var collider = shape.Sphere();
        var shapeLog = shape.Log();

        t.Host.TickUntil(() => wallLog.Events.Count > 0, 100);

        Assert.Equal(new[] { "collision+ Wall" }, ballLog.Events);
        Assert.Equal(new[] { "collision+ Wall" }, shapeLog.Events);
        // The wall is told the object that holds the collider, not the one that holds the body.
        Assert.Equal(new[] { "collision+ BallShape" }, wallLog.Events);
        Assert.Same(collider, ballLog.LastThisCollider);
        // The wall's centre is at 3 and its half width is 0.5, which puts the near face at 2.5.
        Assert.Equal(2.5f, wallLog.LastPoint.X, 3); // on the wall's face
        // Each side gets the normal pointing from the other collider towards itself: the ball is
        // left of the wall and gets -X, the wall gets +X.
        Assert.Equal(-Vector3.UnitX, ballLog.LastNormal);
        Assert.Equal(Vector3.UnitX, wallLog.LastNormal);

        t.Host.Tick(60); // contacts are reported, not resolved: the ball passes through
        Assert.Equal(new[] { "collision+ Wall", "collision- Wall" }, ballLog.Events);
        Assert.Equal(new[] { "collision+ BallShape", "collision- BallShape" }, wallLog.Events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("disable collider")]
    [InlineData("destroy now")]
    [InlineData("destroy at end of frame")]
    public void Leaving_the_world_ends_the_contacts_of_a_collider_on_both_sides(string how)
    {
        using var t = PhysicsFixture.NewWorld();
        var blade = t.Place("Blade", Vector3.Zero);
        blade.Sphere(0.5f, trigger: true);
        var bladeLog = blade.Log();
        var squad = t.Place("Squad", Vector3.Zero);
        var enemy = squad.AddChild("Enemy");
        var enemyCollider = enemy.Sphere();
        enemy.Body(kinematic: true);
        var enemyLog = enemy.Log();
        t.Host.Tick();
        Assert.Equal(new[] { "trigger+ Enemy" }, bladeLog.Events);

        switch (how)
        {
            case "deactivate": enemy.SetActive(false); break;
            case "deactivate parent": squad.SetActive(false); break;
            case "disable collider": enemyCollider.Enabled = false; break;
            case "destroy now": t.World.DestroyImmediate(enemy); break;
            // Destroy takes effect at the end of the frame and needs a tick. The other cases are
            // checked without one, so they must deliver their exits during the call itself.
            default: t.World.Destroy(enemy); t.Host.Tick(); break;
        }

        Assert.Equal(new[] { "trigger+ Enemy", "trigger- Enemy" }, bladeLog.Events);
        Assert.Equal(new[] { "trigger+ Blade", "trigger- Blade" }, enemyLog.Events);
        Assert.Equal(0, t.World.Physics.ContactCount);
        // Further steps must not report the same exit again.
        t.Host.Tick(3);
        Assert.Equal(2, bladeLog.Events.Count);

        // Only these two cases are undone here. Coming back while still overlapping counts as a
        // new contact, so the next step must report a fresh enter.
        if (how == "deactivate") enemy.SetActive(true);
        else if (how == "disable collider") enemyCollider.Enabled = true;
        else return;
        t.Host.Tick();
        Assert.Equal(new[] { "trigger+ Enemy", "trigger- Enemy", "trigger+ Enemy" }, bladeLog.Events);
    }

    [Fact]
    public void A_callback_that_disables_the_other_side_leaves_no_exit_without_an_enter()
    {
        using var t = PhysicsFixture.NewWorld();
        var enemy = t.Place("Enemy", Vector3.Zero);
        var enemyCollider = enemy.Sphere();
        var bolt = t.Place("Bolt", Vector3.Zero);
        bolt.Sphere(0.1f, trigger: true);
        // One body is enough for the pair; with no velocity the bolt stays inside the enemy, so
        // the exit can come only from the disabling.
        bolt.Body();
        bolt.Add<DisablesWhatItTouches>();
        var boltLog = bolt.Log();
        var enemyLog = enemy.Log();

        t.Host.Tick();

        // The log sits after the disabling behaviour on the bolt, yet sees the enter before the exit; the enemy,
        // told first or not at all, never sees an exit alone.
        Assert.False(enemyCollider.Enabled);
        Assert.Equal(new[] { "trigger+ Enemy", "trigger- Enemy" }, boltLog.Events);
        Assert.True(enemyLog.Events.Count == 0 || enemyLog.Events.SequenceEqual(new[] { "trigger+ Bolt", "trigger- Bolt" }),
            string.Join(", ", enemyLog.Events));
        Assert.Equal(0, t.World.Physics.ContactCount);
    }

    /// <summary>
    /// Disabling the other collider ends the contact while its enter is still being delivered,
    /// which is the moment when an exit could overtake an enter.
    /// </summary>
    private sealed class DisablesWhatItTouches : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    /// <summary>
    /// A pair needs a trigger or a body on at least one side. If either side is a trigger the
    /// contact is of the trigger kind, even when both have bodies; otherwise it is a collision. A
    /// trigger needs no body at all, as the second case shows.
    /// </summary>
    [Theory]
    // trigger a, body a, trigger b, body b, expected callback kind ("" for none)
    [InlineData(false, false, false, false, "")]
    [InlineData(true, false, false, false, "trigger")]
    [InlineData(false, true, false, false, "collision")]
    [InlineData(false, true, true, true, "trigger")]
    [InlineData(false, true, false, true, "collision")]
    public void Which_pairs_make_contacts(bool triggerA, bool bodyA, bool triggerB, bool bodyB, string expected)
    {
        using var t = PhysicsFixture.NewWorld();
        var a = t.Place("A", Vector3.Zero);
        a.Sphere(0.5f, triggerA);
        if (bodyA) a.Body(kinematic: true);
        var log = a.Log();
        // The centres are 0.5 apart and the radii add up to 1, so the shapes overlap in every case
        // and only the flags decide.
        var b = t.Place("B", new Vector3(0.5f, 0f, 0f));
        b.Sphere(0.5f, triggerB);
        if (bodyB) b.Body(kinematic: true);

        t.Host.Tick();

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected + "+ B" }, log.Events);
    }

    [Fact]
    public void The_collision_matrix_keeps_layers_apart_and_a_change_ends_or_begins_a_contact()
    {
        using var t = PhysicsFixture.NewWorld();
        var physics = t.World.Physics;
        var hero = t.Place("Hero", Vector3.Zero, "Hero");
        hero.Sphere();
        hero.Body(kinematic: true);
        var log = hero.Log();
        // Enemy and Ground overlap each other too, but neither has a body or a trigger, so the
        // hero's two contacts are the only ones.
        t.Place("Enemy", new Vector3(0.5f, 0f, 0f), "Enemy").Sphere();
        t.Place("Ground", new Vector3(0f, -0.5f, 0f), "Ground").Sphere();
        int heroLayer = Layers.NameToLayer("Hero"), enemyLayer = Layers.NameToLayer("Enemy");

        t.Host.Tick();
        Assert.Equal(2, log.Events.Count);

        physics.IgnoreLayerCollision(heroLayer, enemyLayer);
        // The pair was set as hero, enemy and is read back as enemy, hero: the matrix is
        // symmetric.
        Assert.True(physics.GetIgnoreLayerCollision(enemyLayer, heroLayer));
        t.Host.Tick();
        Assert.Equal("collision- Enemy", log.Events[^1]);
        Assert.Equal(3, log.Events.Count); // the ground contact goes on

        // Nothing has moved, so lifting the rule alone must make the next step find the pair
        // again.
        physics.IgnoreLayerCollision(heroLayer, enemyLayer, ignore: false);
        t.Host.Tick();
        Assert.Equal("collision+ Enemy", log.Events[^1]);
        Assert.Equal(4, log.Events.Count);
    }

    [Fact]
    public void Turning_a_touching_collider_into_a_trigger_ends_the_collision_and_begins_a_trigger_contact()
    {
        using var t = PhysicsFixture.NewWorld();
        var a = t.Place("A", Vector3.Zero);
        var collider = a.Sphere();
        a.Body(kinematic: true);
        var log = a.Log();
        t.Place("B", new Vector3(0.5f, 0f, 0f)).Sphere();
        t.Host.Tick();
        // The kind belongs to the contact, so it cannot switch in place: the collision's exit
        // comes first, then the trigger's enter, within the same tick.
        collider.IsTrigger = true;
        t.Host.Tick();
        Assert.Equal(new[] { "collision+ B", "collision- B", "trigger+ B" }, log.Events);
    }

    [Theory]
    [InlineData("nothing", new[] { "collision+ B" })]
    [InlineData("move apart", new[] { "collision+ B", "collision- B" })]
    [InlineData("shrink", new[] { "collision+ B", "collision- B" })]
    [InlineData("ignored layer", new[] { "collision+ B", "collision- B" })]
    [InlineData("lose the body", new[] { "collision+ B", "collision- B" })]
    [InlineData("become a trigger", new[] { "collision+ B", "collision- B", "trigger+ B" })]
    public void A_resting_pair_keeps_its_contact_until_something_it_depends_on_changes(string change, string[] expected)
    {
        using var t = PhysicsFixture.NewWorld();
        // A and B both start on Hero, which this rule does not separate from itself; it matters
        // only once B moves to Parked.
        t.World.Physics.IgnoreLayerCollision(Layers.Register("Parked"), Layers.Register("Hero"));
        var a = t.Place("A", Vector3.Zero, "Hero");
        var resting = a.Sphere();
        var log = a.Log();
        // At 0.8 apart with radii of 0.5 the pair overlaps by 0.2. Shrinking B to 0.2 brings the
        // sum down to 0.7, which is less than the distance, so the contact ends although neither
        // object moved.
        var b = t.Place("B", new Vector3(0.8f, 0f, 0f), "Hero");
        var shape = b.Sphere();
        var body = b.Body(kinematic: true);
        // Ten ticks at rest must give a single enter, which makes the later events attributable to
        // the change.
        t.Host.Tick(10);

        switch (change)
        {
            case "move apart": b.Transform.Position = new Vector3(3f, 0f, 0f); break;
            case "shrink": shape.Radius = 0.2f; break;
            case "ignored layer": b.Layer = Layers.NameToLayer("Parked"); break;
            // This is the pair's only body and neither side is a trigger, so without it the pair
            // no longer qualifies for a contact.
            case "lose the body": t.World.DestroyComponent(body); break;
            case "become a trigger": shape.IsTrigger = true; break;
        }
        t.Host.Tick(10);

        Assert.Equal(expected, log.Events);
        // Two events mean the contact ended. One event means it never stopped and three mean it
        // began again as a trigger, so in both of those cases the pair still touches.
        Assert.Equal(expected.Length != 2, t.World.Physics.AreTouching(resting, shape));
    }

    [Fact]
    public void A_unit_joining_a_resting_crowd_meets_each_of_them_once()
    {
        using var t = PhysicsFixture.NewWorld();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 4; i++)
        {
            var parked = t.Place("Parked" + i, new Vector3(0.1f * i, 0f, 0f));
            parked.Sphere(0.5f, trigger: true);
            logs.Add(parked.Log());
        }
        t.Host.Tick(5);
        // Four triggers spread over 0.3 all overlap one another: 4 * 3 / 2 = 6 pairs, and each log
        // sees the other three.
        Assert.Equal(6, t.World.Physics.ContactCount);
        Assert.All(logs, l => Assert.Equal(3, l.Events.Count));

        // The newcomer first rests out of reach for a few ticks, so the crowd meets it through its
        // move and not through its creation.
        var newcomer = t.Place("Newcomer", new Vector3(5f, 0f, 0f));
        newcomer.Sphere(0.5f, trigger: true);
        t.Host.Tick(5);
        newcomer.Transform.Position = Vector3.Zero;
        t.Host.Tick(5);

        // The six old contacts remain and the newcomer adds four. Skipping the first three events
        // shows that nobody in the crowd was met again.
        Assert.Equal(10, t.World.Physics.ContactCount);
        Assert.All(logs, l => Assert.Equal(new[] { "trigger+ Newcomer" }, l.Events.Skip(3)));
    }

    /// <summary>
    /// The limit is the sum of the half widths along X. Unturned shapes give 0.5 + 0.5 = 1, hence
    /// 0.99 and 1.01. A box turned by 45 degrees reaches its half diagonal, about 0.707, so the
    /// limit is 1.207, between 1.15 and 1.25. A capsule turned by 90 degrees lies along X and
    /// reaches 1, so the limit is 1.5, between 1.45 and 1.55.
    /// </summary>
    [Theory]
    // shape of A (turned about Z), shape of B, centre distance along X, turn of A in degrees, touching
    [InlineData("sphere", "sphere", 0.99f, 0f, true)]
    [InlineData("sphere", "sphere", 1.01f, 0f, false)]
    [InlineData("box", "sphere", 0.99f, 0f, true)]
    [InlineData("box", "sphere", 1.01f, 0f, false)]
    [InlineData("box", "sphere", 1.15f, 45f, true)]
    [InlineData("box", "box", 0.99f, 0f, true)]
    [InlineData("box", "box", 1.01f, 0f, false)]
    [InlineData("box", "box", 1.15f, 45f, true)]
    [InlineData("box", "box", 1.25f, 45f, false)]
    [InlineData("capsule", "box", 0.99f, 0f, true)]
    [InlineData("capsule", "box", 1.01f, 0f, false)]
    [InlineData("capsule", "box", 1.45f, 90f, true)]
    [InlineData("capsule", "capsule", 1.01f, 0f, false)]
    [InlineData("capsule", "capsule", 1.45f, 90f, true)]
    [InlineData("capsule", "sphere", 1.55f, 90f, false)]
    [InlineData("sphere", "capsule", 0.99f, 0f, true)]
    public void Shapes_touch_where_their_surfaces_meet(string shapeA, string shapeB, float distance, float turn, bool touching)
    {
        using var t = PhysicsFixture.NewWorld();
        var a = t.Place("A", Vector3.Zero);
        a.Transform.Rotation = MathX.Euler(0f, 0f, turn);
        var ca = AddShape(a, shapeA);
        // Neither shape is a trigger, so the pair needs this body to be considered at all.
        a.Body(kinematic: true);
        var cb = AddShape(t.Place("B", new Vector3(distance, 0f, 0f)), shapeB);

        t.Host.Tick();

        Assert.Equal(touching, t.World.Physics.AreTouching(ca, cb));
    }

    /// <summary>Each shape is 1 wide across X when unturned: a unit sphere, a unit box, an upright capsule of height 2.</summary>
    private static Collider AddShape(SceneObject o, string shape) => shape switch
    {
        "sphere" => o.Sphere(),
        "box" => o.Add<BoxCollider>(),
        _ => o.Add<CapsuleCollider>(),
    };

    [Fact]
    public void A_cloned_collider_and_body_keep_their_settings_and_join_the_world()
    {
        using var t = PhysicsFixture.NewWorld();
        // The template is built outside the world, so its own collider and body must not show up
        // in the counts below.
        var template = new SceneObject("Arrow");
        template.Add<SphereCollider>(c =>
        {
            c.Radius = 2f;
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        template.Add<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.IsKinematic = true;
            b.CollisionDetection = CollisionDetectionMode.Continuous;
        });

        // No tick follows: the clones must be registered and attached to their bodies as soon as
        // Instantiate returns.
        var first = t.World.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        t.World.Instantiate(template);

        Assert.Equal(2, t.World.Physics.ColliderCount);
        Assert.Equal(2, t.World.Physics.BodyCount);
        var c = first.GetComponent<SphereCollider>()!;
        var b = first.GetComponent<Rigidbody>()!;
        Assert.True(c.IsTrigger);
        // The centre is the object's position plus the collider's own offset, (5, 0, 0) + (0, 1,
        // 0). The second argument is the half size, equal to the radius of 2.
        Assert.Equal(new Bounds(new Vector3(5f, 1f, 0f), new Vector3(2f)), c.Bounds);
        // The collider must belong to the body of its own clone, not to that of the template or
        // the second clone.
        Assert.Same(b, c.AttachedRigidbody);
        Assert.False(b.UseGravity);
        Assert.True(b.IsKinematic);
        Assert.Equal(CollisionDetectionMode.Continuous, b.CollisionDetection);
    }
}

/*
 * Puts together the demonstration battlefield in code: cameras, ground, castle, fighters, pools,
 * gates and interface, under one root object. DemoBattle on that root is the hub: it holds the
 * main camera, the sound source, the enemies and the pooled arrows, numbers and sparks, and the
 * shooters, the enemies and the interface are given a reference to it. Place and AddEnemy clone
 * model templates, while Shape draws the simple props. A second camera films a knight on a layer
 * of its own into a texture, which the reward popup displays. The root is added to the active
 * scene only when all of this is done.
 */
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The demonstration battlefield shown until the real scenes exist: the castle at the near end with archers on its
/// wall, three lanes running away from it, knights in front, orcs and bats coming down the lanes, arrows, damage
/// numbers and head bars, and a popup over it all. The field runs along +X from the castle; the lanes lie side by
/// side along Z.
/// </summary>
public static class DemoScene
{
    /// <summary>The layer of the hero preview stand, filmed only by the preview camera.</summary>
    public const int PreviewLayer = 9;

    public static readonly Color Grass = Color.FromBytes(0x7c, 0xc8, 0x5a);
    public static readonly Color GrassLight = Color.FromBytes(0x95, 0xd6, 0x6a);
    public static readonly Color Path = Color.FromBytes(0xea, 0xc9, 0x8a);
    public static readonly Color PathEdge = Color.FromBytes(0xcf, 0xa8, 0x68);

    /// <summary>Builds the scene into the world's active scene and returns its root.</summary>
    public static SceneObject Build(World world)
    {
        // Sounds and sprites are set up before the code below asks for a clip or names a sprite.
        Foundation.SoundSynth.UseIn(world);
        UI.Sprites.GameSprites.UseIn(world);
        var scene = world.Scenes.ActiveScene;
        var models = world.Render.Models;
        var root = new SceneObject("Demo");
        var battle = root.Add<DemoBattle>();
        battle.Sfx = root.Add<AudioSource>(s => s.OutputGroup = world.Audio.SfxGroup);
        // Music has a source of its own, so it can loop on the music group while the source kept
        // by the battle plays effects on the other group.
        root.Add<AudioSource>(s =>
        {
            s.OutputGroup = world.Audio.MusicGroup;
            s.Loop = true;
            s.Volume = 0.6f;
            s.Clip = world.Audio.GetClip("music_battle");
            s.PlayOnAwake = true;
        });

        // Camera behind and above the castle, looking down the field; and the sun.
        var camObj = root.AddChild("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        battle.MainCamera = camObj.Add<Camera>(c =>
        {
            c.FieldOfView = 27.2f;
            c.NearClip = 0.5f;
            c.FarClip = 300f;
            c.ClearColor = Color.FromBytes(0x5f, 0xb4, 0xf0);
            // Every layer except the preview's. The preview camera uses the opposite mask, so
            // neither camera sees what is meant for the other.
            c.CullingMask = ~(1 << PreviewLayer);
        });
        // The position has to be set before LookAt, which aims from where the camera stands. The
        // target is 30 units ahead and 17.5 below, so the view tilts down by about 30 degrees.
        camObj.Transform.Position = new Vector3(-17f, 17.5f, 0f);
        camObj.Transform.LookAt(new Vector3(13f, 0f, 0f));

        var sun = root.AddChild("Sun");
        sun.Add<Light>(l =>
        {
            l.Intensity = 1.05f;
            l.Color = new Color(1f, 0.95f, 0.86f);
            l.Ambient = 0.42f;
        });
        sun.Transform.Rotation = MathX.Euler(52f, 140f, 0f);
        sun.Add<DemoLightPulse>();

        BuildGround(root);
        BuildScenery(root, models);

        // The castle, turned to face the field, with an archer on each of its wall places.
        var castle = Place(root, models, "castle", new Vector3(0f, 0f, 0f), 90f);
        var places = castle?.FindChild("ArcherPlaces");
        var archerTemplate = models.GetTemplate("archer");
        // Without the castle, its ArcherPlaces child or the archer model, the wall simply stays
        // empty and the rest of the scene is still built.
        if (places != null && archerTemplate != null)
        {
            int i = 0;
            foreach (var place in places.Transform.Children.ToArray())
            {
                var archer = World.CloneDetached(archerTemplate);
                archer.Transform.SetParent(place, worldPositionStays: false);
                archer.Add<DemoShooter>(s =>
                {
                    s.Battle = battle;
                    // Intervals repeat as 1.6, 1.95 and 2.3 seconds, and each archer starts 0.27
                    // seconds after the one before, so the wall does not fire in one volley.
                    s.Interval = 1.6f + (i % 3) * 0.35f;
                    s.FirstDelay = 0.3f + i * 0.27f;
                });
                i++;
            }
        }

        // Two knights hold the side lanes in front of the wall.
        foreach (float z in new[] { DemoBattle.LaneZ[0], DemoBattle.LaneZ[2] })
        {
            var knight = Place(root, models, "knight", new Vector3(5.6f, 0f, z), 90f);
            knight?.Add<DemoShooter>(s =>
            {
                s.Battle = battle;
                s.Melee = true;
                s.Range = 2.2f;
                s.Interval = 1.1f;
                s.FirePoint = "Hips/Body/ArmR/Weapon/FirePoint";
            });
        }

        // Enemies: orcs on every lane, bats over the middle one.
        var barTemplate = MakeHealthBar();
        for (int lane = 0; lane < 3; lane++)
        {
            for (int k = 0; k < 3; k++)
            {
                // On the side lanes orcs stop at 7.0, which is 1.4 in front of the knights at 5.6
                // and inside their range of 2.2. The middle lane has no knight, so orcs there come
                // up to 2.4. Moving the knights means checking this number.
                float stop = lane == 1 ? 2.4f : 7.0f;
                // Each lane's orcs start 8.5 apart, at 9, 17.5 and 26 on the first, and each
                // further lane is shifted by 2.7 so that the rows do not march level. They also
                // walk half a unit apart sideways.
                AddEnemy(root, models, battle, barTemplate, "orc", DemoBattle.LaneZ[lane] + (k - 1) * 0.5f, stop, 0f,
                    9f + k * 8.5f + lane * 2.7f, 1.1f + 0.1f * k, "Walk", 2.1f);
            }
        }
        // The bats are spread wider than the orcs, 1.6 units apart, and fly at a height of 1.2.
        // Their bars sit at 2.6, 3.0 and 3.4, which keeps them at different heights.
        for (int k = 0; k < 3; k++)
            AddEnemy(root, models, battle, barTemplate, "bat", DemoBattle.LaneZ[1] + (k - 1) * 1.6f, 3.2f, 1.2f,
                14f + k * 7f, 2.2f, "Fly", 2.6f + 0.4f * k);

        // Pools: arrows with trails, damage numbers, hit sparks.
        var arrowTemplate = models.GetTemplate("arrow");
        // A missing arrow model leaves the pool empty, so the list may hold no entries at all.
        for (int i = 0; i < 24 && arrowTemplate != null; i++)
        {
            var arrow = World.CloneDetached(arrowTemplate);
            arrow.Transform.SetParent(root.Transform, worldPositionStays: false);
            arrow.Add<TrailRenderer>(t =>
            {
                t.Lifetime = 0.22f;
                t.StartWidth = 0.09f;
                t.StartColor = new Color(1f, 1f, 1f, 0.8f);
                t.EndColor = new Color(1f, 1f, 1f, 0f);
                t.MinVertexDistance = 0.15f;
            });
            arrow.GetComponent<ModelRenderer>()!.CastShadows = false;
            battle.Arrows.Add(arrow.Add<DemoArrow>());
            // Deactivated once its components are in place; the list keeps the component, through
            // which the object can be reached and activated again.
            arrow.SetActive(false);
        }
        for (int i = 0; i < 24; i++)
        {
            var n = root.AddChild("DamageNumber");
            n.Add<WorldText>(t => t.FontSize = 0.6f);
            battle.Numbers.Add(n.Add<DemoFloatingText>());
            n.SetActive(false);
        }
        for (int i = 0; i < 8; i++)
        {
            var fx = root.AddChild("HitSparks");
            // Unlike the arrows and numbers, these objects stay active. They are silent because
            // the emitter does not play on awake.
            battle.Sparks.Add(fx.Add<ParticleEmitter>(e =>
            {
                e.PlayOnAwake = false;
                e.MaxParticles = 48;
                e.LifetimeMin = 0.25f;
                e.LifetimeMax = 0.55f;
                e.SpeedMin = 2.5f;
                e.SpeedMax = 5.5f;
                e.SizeMin = 0.12f;
                e.SizeMax = 0.26f;
                e.Gravity = 1.2f;
                e.Drag = 2f;
                e.Shape = EmitterShape.Point;
                e.Look = ParticleLook.Spark;
                e.StartColor = new Color(1f, 0.95f, 0.55f);
                e.StartColor2 = new Color(1f, 0.55f, 0.2f);
                e.ColorOverLife = new Gradient((0f, Color.White), (0.6f, new Color(1f, 0.8f, 0.6f, 0.9f)), (1f, new Color(1f, 0.4f, 0.2f, 0f)));
            }));
        }

        // The enemies' gate at the far end: two stone pillars and a swirl of purple magic.
        foreach (float z in DemoBattle.LaneZ)
        {
            var portal = root.AddChild("Portal");
            // The gate stands 3.5 units beyond the spawn line, on the side away from the castle.
            portal.Transform.Position = new Vector3(DemoBattle.SpawnX + 3.5f, 0f, z);
            // The pillars' outer faces lie 1.8 from the lane's centre, and the lintel reaches 1.9
            // and overlaps their tops by 0.05, so no gap shows.
            Shape(portal, PrimitiveShape.Box, new Vector3(0f, 1.3f, -1.5f), new Vector3(0.6f, 2.6f, 0.6f), Color.FromBytes(0x8a, 0x84, 0x9c));
            Shape(portal, PrimitiveShape.Box, new Vector3(0f, 1.3f, 1.5f), new Vector3(0.6f, 2.6f, 0.6f), Color.FromBytes(0x8a, 0x84, 0x9c));
            Shape(portal, PrimitiveShape.Box, new Vector3(0f, 2.75f, 0f), new Vector3(0.8f, 0.4f, 3.8f), Color.FromBytes(0x6e, 0x68, 0x82));
            // A very thin cylinder turned 90 degrees about Z: its axis then points along the lane,
            // and the glowing disc faces the castle.
            Shape(portal, PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, 0f), new Vector3(2.4f, 0.08f, 2.4f), Color.FromBytes(0x9b, 0x5c, 0xff), emission: 0.9f,
                rotation: MathX.Euler(0f, 0f, 90f));
            var swirlFx = portal.AddChild("Swirl");
            swirlFx.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
            swirlFx.Add<ParticleEmitter>(e =>
            {
                e.Looping = true;
                e.Rate = 14f;
                e.MaxParticles = 40;
                e.Shape = EmitterShape.Sphere;
                e.ShapeRadius = 1f;
                e.SpeedMin = 0.2f;
                e.SpeedMax = 0.6f;
                e.Gravity = -0.05f;
                e.SizeMin = 0.2f;
                e.SizeMax = 0.45f;
                e.LifetimeMin = 0.8f;
                e.LifetimeMax = 1.6f;
                e.StartColor = new Color(0.75f, 0.45f, 1f);
                e.StartColor2 = new Color(1f, 0.6f, 0.95f);
                e.Look = ParticleLook.Star;
            });
        }

        // A beam from the keep's crystal to the middle lane, to show line renderers.
        var beam = root.AddChild("Beam");
        beam.Add<LineRenderer>(l =>
        {
            l.Points = [new Vector3(-1.9f, 5.2f, 0f), new Vector3(2.2f, 3.6f, 0f), new Vector3(6f, 1.2f, 0f)];
            l.StartWidth = 0.28f;
            l.EndWidth = 0.06f;
            l.StartColor = new Color(0.5f, 0.85f, 1f, 0.9f);
            l.EndColor = new Color(0.8f, 0.95f, 1f, 0.2f);
            l.Additive = true;
        });
        beam.SetActive(false);

        // The hero preview stand far off the field, filmed into a texture for the popup.
        var stand = root.AddChild("PreviewStand");
        // 200 units along Z keeps the stand far from the field, in addition to its separate layer.
        stand.Transform.Position = new Vector3(0f, 0f, 200f);
        var previewTexture = new RenderTexture(256, 256);
        var previewCam = stand.AddChild("PreviewCamera");
        previewCam.Add<Camera>(c =>
        {
            c.FieldOfView = 30f;
            c.TargetTexture = previewTexture;
            c.ClearColor = Color.FromBytes(0xff, 0xe9, 0xb8);
            c.CullingMask = 1 << PreviewLayer;
            c.Depth = -10f;
        });
        previewCam.Transform.LocalPosition = new Vector3(0f, 1.3f, 4.4f);
        // LookAt takes a world position, so the stand's own position is added to the aim point;
        // the line above is relative to the stand. The camera looks down slightly, 0.45 over a
        // distance of 4.4.
        previewCam.Transform.LookAt(stand.Transform.Position + new Vector3(0f, 0.85f, 0f));
        var heroTemplate = models.GetTemplate("knight");
        if (heroTemplate != null)
        {
            var hero = World.CloneDetached(heroTemplate);
            hero.Transform.SetParent(stand.Transform, worldPositionStays: false);
            // The clone comes with the layers of its template, which the preview camera would not
            // film, so the whole tree is moved over.
            SetLayer(hero, PreviewLayer);
            hero.GetComponent<ModelRenderer>()!.CastShadows = false;
            hero.Add<DemoSpin>();
        }
        var floor = stand.AddChild("Floor");
        // Shape adds its renderer to this same object, so setting the layer here is enough.
        floor.Layer = PreviewLayer;
        Shape(floor, PrimitiveShape.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(2.2f, 0.1f, 2.2f), Color.FromBytes(0xf2, 0xb8, 0x5c));

        // Comes after the battle and the preview texture, because it needs both.
        DemoInterface.Build(root, battle, previewTexture);
        // Added last, so the tree enters the scene with its lists filled and its references set.
        scene.Add(root);
        return root;
    }

    /// <summary>
    /// Goes through the children as well, because setting an object's layer here does not pass it
    /// down. Children added later are not covered.
    /// </summary>
    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var c in obj.Transform.Children) SetLayer(c.SceneObject, layer);
    }

    /// <summary>
    /// Clones the named model under the parent, or returns null if there is no such template, which
    /// callers have to handle. A yaw of 90 turns a model towards +X, down the field; -90 turns it
    /// towards the castle.
    /// </summary>
    private static SceneObject? Place(SceneObject parent, ModelLibrary models, string id, Vector3 position, float yaw)
    {
        var template = models.GetTemplate(id);
        if (template == null) return null;
        var obj = World.CloneDetached(template);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        return obj;
    }

    private static void AddEnemy(SceneObject root, ModelLibrary models, DemoBattle battle, SceneObject barTemplate, string id, float lane,
        float stopX, float height, float startX, float speed, string move, float barHeight)
    {
        var enemy = Place(root, models, id, new Vector3(startX, height, lane), -90f);
        // Leaves before the bar is cloned, so a missing model does not produce a bar without an
        // enemy.
        if (enemy == null) return;
        var bar = World.CloneDetached(barTemplate);
        // The bar hangs on the root and not on the enemy, so it does not inherit the enemy's turn
        // of -90 degrees. It is tied to the enemy only through the Bar reference and the height in
        // Offset.
        bar.Transform.SetParent(root.Transform, worldPositionStays: false);
        var barBehaviour = bar.GetComponent<DemoHealthBar>()!;
        barBehaviour.Offset = new Vector3(0f, barHeight, 0f);
        var e = enemy.Add<DemoEnemy>(d =>
        {
            d.Battle = battle;
            d.Lane = lane;
            d.StopX = stopX;
            d.Speed = speed;
            d.Height = height;
            d.MoveState = move;
            d.StartX = startX;
            d.Bar = barBehaviour;
            d.MaxHp = id == "bat" ? 80 : 140;
        });
        // Only the bat, which is off the ground, gets this soft round shadow.
        if (id == "bat") enemy.AddChild("Shadow").Add<GroundShadow>(s => { s.Radius = 0.55f; s.Opacity = 0.35f; });
        battle.Enemies.Add(e);
    }

    /// <summary>
    /// Three layered sprites: the back, a strip and the fill. Small steps towards -Z and rising
    /// sorting orders keep the fill in front of the strip and the strip in front of the back, which
    /// shows as a border of 0.06 at each end.
    /// </summary>
    private static SceneObject MakeHealthBar()
    {
        var bar = new SceneObject("HealthBar");
        var back = bar.AddChild("Back");
        back.Add<SpriteRenderer>(s =>
        {
            s.Sprite = "rounded";
            s.Size = new Vector2(1.12f, 0.26f);
            s.Color = new Color(0.16f, 0.1f, 0.16f, 0.85f);
            s.SortingOrder = 0;
        });
        var strip = bar.AddChild("Strip");
        strip.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.01f);
        var stripRenderer = strip.Add<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(1f, 0.16f);
            s.Pivot = new Vector2(0f, 0.5f);
            s.Color = Color.White.WithAlpha(0f);
            s.SortingOrder = 1;
        });
        var fill = bar.AddChild("Fill");
        // With the pivot at the left edge and the position at -0.5, changing the width moves only
        // the right end. The strip is set up the same way, but starts transparent.
        fill.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.02f);
        var fillRenderer = fill.Add<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(1f, 0.16f);
            s.Pivot = new Vector2(0f, 0.5f);
            s.Color = new Color(0.36f, 0.86f, 0.3f);
            s.SortingOrder = 2;
        });
        bar.Add<DemoHealthBar>(h =>
        {
            h.Fill = fillRenderer;
            h.Strip = stripRenderer;
        });
        return bar;
    }

    private static void BuildGround(SceneObject root)
    {
        var ground = root.AddChild("Ground");
        Shape(ground, PrimitiveShape.Box, new Vector3(20f, -0.25f, 0f), new Vector3(110f, 0.5f, 90f), Grass);
        // Lighter patches break the grass up.
        var rand = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            float x = -8f + (float)rand.NextDouble() * 60f;
            float z = -24f + (float)rand.NextDouble() * 48f;
            // Patches centred on the lanes' area are dropped, for example x 10 with z 5, so fewer
            // than 26 may appear. The skip comes before the radius is drawn.
            if (MathF.Abs(z) < 9f && x > 1f && x < 42f) continue;
            float r = 2f + (float)rand.NextDouble() * 4f;
            Shape(ground, PrimitiveShape.Cylinder, new Vector3(x, 0.005f, z), new Vector3(r, 0.01f, r * 0.8f), GrassLight);
        }
        foreach (float z in DemoBattle.LaneZ)
        {
            // The layers are stacked by tiny steps so they do not flicker into each other: the
            // grass ends at 0, the edge at 0.016, the path at 0.022 and the stones at 0.03. The
            // edge is 0.6 wider than the path, which leaves a border of 0.3 on each side.
            Shape(ground, PrimitiveShape.Box, new Vector3(21.5f, 0.008f, z), new Vector3(41f, 0.016f, 3.6f), PathEdge);
            Shape(ground, PrimitiveShape.Box, new Vector3(21.5f, 0.014f, z), new Vector3(41f, 0.016f, 3.0f), Path);
            // Stepping stones along each path.
            for (int k = 0; k < 9; k++)
                Shape(ground, PrimitiveShape.Cylinder, new Vector3(4f + k * 4.3f, 0.02f, z + (k % 2 == 0 ? 0.7f : -0.6f)),
                    new Vector3(0.7f, 0.02f, 0.55f), PathEdge);
        }
        // The muddy yard in front of the wall joins the three paths.
        Shape(ground, PrimitiveShape.Box, new Vector3(1.8f, 0.012f, 0f), new Vector3(3.6f, 0.016f, 15f), Path);
    }

    private static void BuildScenery(SceneObject root, ModelLibrary models)
    {
        // Seeded like the ground, so the layout repeats. The scale is drawn only if the model was
        // found, so a missing model also changes where later props stand.
        var rand = new Random(11);
        for (int i = 0; i < 46; i++)
        {
            float x = -6f + (float)rand.NextDouble() * 52f;
            float side = rand.Next(2) == 0 ? -1f : 1f;
            // Between 9.8 and 22.8 units from the centre line on either side, which keeps this
            // scenery off the lanes.
            float z = side * (9.8f + (float)rand.NextDouble() * 13f);
            // One in three is a round tree and two in three are pines; the next line then turns
            // one in six of all of them into a rock.
            string id = rand.Next(3) switch { 0 => "tree_round", 1 => "tree_pine", _ => "tree_pine" };
            if (rand.Next(6) == 0) id = "rock";
            var obj = Place(root, models, id, new Vector3(x, 0f, z), (float)rand.NextDouble() * 360f);
            if (obj != null) obj.Transform.LocalScale = new Vector3(0.8f + (float)rand.NextDouble() * 0.6f);
        }
        for (int i = 0; i < 10; i++)
        {
            float x = 3f + (float)rand.NextDouble() * 36f;
            // Rocks lie 2.4 from a lane's centre, while the path's edge ends at 1.8, so their
            // centres stay 0.6 clear of it.
            float z = DemoBattle.LaneZ[rand.Next(3)] + (rand.Next(2) == 0 ? -2.4f : 2.4f);
            var rock = Place(root, models, "rock", new Vector3(x, 0f, z), (float)rand.NextDouble() * 360f);
            if (rock != null) rock.Transform.LocalScale = new Vector3(0.35f + (float)rand.NextDouble() * 0.25f);
        }
    }

    /// <summary>A loose shape on an object of its own (ground, paths and props that are not models).</summary>
    public static PrimitiveRenderer Shape(SceneObject obj, PrimitiveShape shape, Vector3 center, Vector3 size, Color color,
        float emission = 0f, Quaternion? rotation = null)
    {
        // Each call adds another renderer to the object, so one object such as the ground can
        // carry many shapes, told apart by their Center.
        return obj.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = shape;
            r.Center = center;
            r.Size = size;
            r.Color = color;
            r.Emission = emission;
            // A default argument cannot be the identity rotation, and an all-zero quaternion is no
            // rotation, so null stands for "not turned".
            r.Rotation = rotation ?? Quaternion.Identity;
        });
    }
}

/*
 * Builds object templates in code and hands them to the pool manager's arrays. FillPools is the
 * entry point: each line builds one template and passes it to Set, which writes it into the pool
 * at that index, so the pools must exist before the call. Most enemies go through Body, which
 * assembles the shared parts, and Melee, Ranged, Flyer and EnemyCastle then adjust the result. The
 * index constants tie the pieces together: a ranged enemy stores the index of its missile, and a
 * missile stores the index of its impact. A missing model or animator graph does not stop the
 * filling; the template is built without it.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The enemies' side of the battle pools: one template per enemy kind (its model, collider, animator graph and
/// behaviour), the enemies' missiles and impacts, and the small displays every unit uses (head bars, damage
/// numbers, drop icons, ground shadows, lifetime bars, heal and hit effects). Templates are detached and inactive;
/// the pools clone them.
/// </summary>
public static class MainGameUnits
{
    /// <summary>
    /// Joined directly to the graph's name, so the trailing slash is required.
    /// </summary>
    public const string AnimatorFolder = "Units/Animators/";

    /// <summary>Puts the enemies' templates and the unit displays into their pools.</summary>
    public static void FillPools(World world, PoolManager pools)
    {
        // Registered first, because the builders below read their animator graphs at once and the
        // behaviour must be known by then.
        StateBehaviours.Register<Monster_AttackBehavior>();
        Set(pools.enemyPool, PoolIndex.Enemy.Orc, Melee<MeleeEnemy>(world, "orc", "orc_melee", 0.45f, 1.7f), 6);
        // The goblin shares the orc's graph and also its clips, since without clipsOf the missing
        // clips would be looked up under "goblin".
        Set(pools.enemyPool, PoolIndex.Enemy.Goblin, Melee<MeleeEnemy>(world, "goblin", "orc_melee", 0.45f, 1.7f, clipsOf: "orc"), 4);
        // The arc flag, the angle range and the missile's gravity belong together: the thrower and
        // the shaman lob missiles that fall, while the archer shoots a level arrow without gravity
        // and leaves the angles at zero.
        Set(pools.enemyPool, PoolIndex.Enemy.Thrower, Ranged<RangeEnemy>(world, "goblin", "goblin_thrower", PoolIndex.Projectile.Stone, arc: true,
            firePoint: "Hips/Body/ArmR/Weapon/FirePoint", clipsOf: "orc", angles: new Vector2(30f, 45f)), 3);
        Set(pools.enemyPool, PoolIndex.Enemy.Archer, Ranged<OrcArcher>(world, "orc_archer", "orc_archer", PoolIndex.Projectile.OrcArrow, arc: false,
            firePoint: "Hips/Body/ArmL/Bow/FirePoint", clipsOf: "archer"), 3);
        Set(pools.enemyPool, PoolIndex.Enemy.Shaman, Ranged<OrcShaman>(world, "orc_shaman", "orc_shaman", PoolIndex.Projectile.Orb, arc: true,
            firePoint: "Hips/Body/ArmR/Weapon/FirePoint", clipsOf: "orc", angles: new Vector2(35f, 55f)), 2);
        Set(pools.enemyPool, PoolIndex.Enemy.Bat, Flyer(world), 4);
        Set(pools.enemyPool, PoolIndex.Enemy.Bug, Melee<CrawlingBug>(world, "bug", "bug", 0.45f, 0.8f), 3);
        Set(pools.enemyPool, PoolIndex.Enemy.SmallSpider, Melee<Small_Spider>(world, "spider", "spider", 0.4f, 0.7f), 3);
        Set(pools.enemyPool, PoolIndex.Enemy.EnemyCastle, EnemyCastle(world), 1);
        Set(pools.enemyPool, PoolIndex.Enemy.SpiderEgg, SpiderEggTemplate(world), 2);

        // Each missile sits at the index its shooter was given above, and its impact argument is
        // the index of the matching burst in impactPool below. Changing one index means changing
        // its partner.
        Set(pools.projectilePool, PoolIndex.Projectile.OrcArrow, Missile(world, "OrcArrow", "arrow", 0.18f, gravity: false, PoolIndex.Impact.OrcArrow, trail: true), 6);
        Set(pools.projectilePool, PoolIndex.Projectile.Stone, Missile(world, "Stone", "stone", 0.2f, gravity: true, PoolIndex.Impact.Stone, trail: false), 4);
        Set(pools.projectilePool, PoolIndex.Projectile.Orb, Missile(world, "ShamanOrb", "magic_orb", 0.22f, gravity: true, PoolIndex.Impact.Orb, trail: true), 4);
        Set(pools.impactPool, PoolIndex.Impact.OrcArrow, Burst("PoolIndex.Impact.OrcArrow", new Color(0.95f, 0.85f, 0.6f), 8, 0.3f), 4);
        Set(pools.impactPool, PoolIndex.Impact.Stone, Burst("PoolIndex.Impact.Stone", new Color(0.6f, 0.56f, 0.5f), 12, 0.4f), 3);
        Set(pools.impactPool, PoolIndex.Impact.Orb, Burst("PoolIndex.Impact.Orb", new Color(0.4f, 0.9f, 1f), 16, 0.5f), 3);

        Set(pools.buffPool, PoolIndex.Buff.Burn, BuffTemplate<BurningBuff>("BurningBuff", new Color(1f, 0.45f, 0.3f), 0.5f), 2);
        Set(pools.buffPool, PoolIndex.Buff.Poison, BuffTemplate<PoisonBuff>("PoisonBuff", new Color(0.5f, 1f, 0.4f), 1f), 2);
        // Slow and Stun run the same FrozenBuff behaviour; their templates differ only in name and
        // tint.
        Set(pools.buffPool, PoolIndex.Buff.Slow, BuffTemplate<FrozenBuff>("PoolIndex.Buff.Slow", new Color(0.55f, 0.8f, 1f), 0f), 2);
        Set(pools.buffPool, PoolIndex.Buff.Stun, BuffTemplate<FrozenBuff>("PoolIndex.Buff.Stun", new Color(0.75f, 0.9f, 1f), 0f), 2);
        Set(pools.buffPool, PoolIndex.Buff.Rage, BuffTemplate<DmgBuff>("DmgBuff", new Color(1f, 0.7f, 0.3f), 0f), 2);
        Set(pools.buffPool, PoolIndex.Buff.Pumpkin, BuffTemplate<PumpkinBuff>("PumpkinBuff", Color.White, 0f, changeColor: false), 1);

        Set(pools.fxPool, PoolIndex.Fx.Heal, Burst("HealEffect", new Color(0.4f, 1f, 0.5f), 18, 1f, rise: true), 2);
        Set(pools.fxPool, PoolIndex.Fx.EnemyMeleeHit, Burst("EnemyMeleeHit", new Color(1f, 0.8f, 0.4f), 10, 0.35f), 6);

        Set(pools.objPool, PoolIndex.Obj.DropReward, DropIcon(), 6);
        Set(pools.objPool, PoolIndex.Obj.HealthBar, HeadBar(), 12);
        Set(pools.objPool, PoolIndex.Obj.DamageNumberCritical, DamageNumber("DamageNumberCritical", new Color(1f, 0.82f, 0.2f)), 6);
        Set(pools.objPool, PoolIndex.Obj.DamageNumber, DamageNumber("DamageNumber", Color.White), 16);
        Set(pools.objPool, PoolIndex.Obj.EnemyShadow, Shadow(), 12);
        Set(pools.objPool, PoolIndex.Obj.LifeTimeBar, LifeTimeBar(), 2);

        // Comes after the sets above, so for an index written in both places the later template is
        // the one that stays.
        UndeadAndBossUnits.FillPools(world, pools);
    }

    /// <summary>
    /// Replaces a pool's template. The pool object itself is kept, so references to it stay valid.
    /// </summary>
    internal static void Set(ObjectPool[] group, int index, SceneObject? template, int initialSize)
    {
        // A null template, an index outside the group or an empty entry is passed over without a
        // message, and the pool keeps the template it had.
        if (template == null || index < 0 || index >= group.Length || group[index] == null) return;
        group[index].templateObject = template;
        // The starting size can only grow: a pool made with 2 stays at 2 when 1 is asked for, and
        // goes to 6 when 6 is asked for.
        group[index].initialSize = Math.Max(group[index].initialSize, initialSize);
    }

    // ---------------------------------------------------------------- enemies

    /// <summary>
    /// A model made into an enemy: tagged and layered as an enemy, a capsule body, a head point and a body point, the
    /// animator playing the kind's graph (clips it does not hold come from <paramref name="clipsOf"/>'s animations).
    /// </summary>
    internal static (SceneObject root, T enemy) Body<T>(World world, string model, string graph, float radius, float height,
        string? clipsOf = null) where T : Enemy, new()
    {
        var models = world.Render.Models;
        // Without the model an empty object takes its place, so the enemy still gets its collider,
        // points and behaviour but has nothing to draw.
        var root = models.CreateTemplate(model) ?? new SceneObject(model);
        root.Name = "Enemy_" + model;
        root.Tag = "Enemy";
        root.Layer = BattleLayers.Of(BattleLayers.Enemy);
        var capsule = root.Add<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            // A capsule cannot be shorter than its two round ends. The castle, with radius 2.6 and
            // height 4.5, gets 5.2, and the bug, with 0.45 and 0.8, gets 0.9. The centre and the
            // points below still use the height passed in.
            c.Height = Math.Max(height, radius * 2f);
            c.Center = new Vector3(0f, height * 0.5f, 0f);
            c.Direction = CapsuleDirection.Y;
        });
        var head = root.FindChild("HeadPoint") ?? root.AddChild("HeadPoint");
        // A head point at exactly zero counts as not placed and is moved to just above the body,
        // for example to 1.9 for a height of 1.7. A model that sets its own offset keeps it.
        if (head.Transform.LocalPosition == Vector3.Zero) head.Transform.LocalPosition = new Vector3(0f, height + 0.2f, 0f);
        var bodyPoint = root.AddChild("BodyPoint");
        bodyPoint.Transform.LocalPosition = new Vector3(0f, height * 0.55f, 0f);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        // Null when the graph is missing or damaged; Graph has then logged the reason and the
        // template is still built.
        animator.Controller = Graph(world, graph, clipsOf ?? model);
        var renderer = root.GetComponent<ModelRenderer>();
        // Runs after the collider, points and animator exist, since it stores references to them.
        // The values here are defaults that a caller may overwrite through the returned enemy, as
        // Flyer does with shadowScale (0.45 * 2.4 = 1.08 becomes 0.9).
        var enemy = root.Add<T>(e =>
        {
            e._boxCollider = capsule;
            e.headPoint = head.Transform;
            e.bodyEn = bodyPoint.Transform;
            e.animator = animator;
            e.renderers = renderer != null ? [renderer] : [];
            e.shadowAutoMove = true;
            e.shadowScale = radius * 2.4f;
            e.bodyRange = radius;
            e.deathBodyExistTime = 2f;
        });
        root.SetActive(false);
        return (root, enemy);
    }

    /// <summary>An animator graph from the unit graphs, its missing clips taken from a model's own animations.</summary>
    public static AnimatorController? Graph(World world, string graph, string clipsOf)
    {
        var text = world.Resources.LoadText(AnimatorFolder + graph);
        if (text == null)
        {
            world.Log.Error($"No animator graph '{graph}'.");
            return null;
        }
        // May be null for an unknown model. The lookup below then yields null for each clip it is
        // asked for, instead of failing here.
        var source = world.Render.Models.GetController(clipsOf);
        try
        {
            return AnimationJson.ReadController(text, name => source?.FindClip(name));
        }
        catch (FormatException e)
        {
            world.Log.Error($"Animator graph '{graph}' is damaged: {e.Message}");
            return null;
        }
    }

    private static SceneObject Melee<T>(World world, string model, string graph, float radius, float height, string? clipsOf = null)
        where T : Enemy, new() => Body<T>(world, model, graph, radius, height, clipsOf).root;

    /// <summary>
    /// All ranged kinds share one body size, radius 0.45 and height 1.7, whatever their model.
    /// </summary>
    private static SceneObject Ranged<T>(World world, string model, string graph, int projectile, bool arc, string firePoint,
        string clipsOf, Vector2 angles = default) where T : RangeEnemy, new()
    {
        var (root, enemy) = Body<T>(world, model, graph, 0.45f, 1.7f, clipsOf);
        enemy.autoAttackProjId = projectile;
        enemy.isParabolFire = arc;
        enemy.initialAngleRange = angles;
        enemy.scaleProjectileIndex = 1f;
        // The path is followed from the root through the model's bones, so it must match their
        // names. If any step is missing, shots start from the head point instead.
        enemy.firePoint = root.FindChild(firePoint)?.Transform ?? enemy.headPoint;
        return root;
    }

    private static SceneObject Flyer(World world)
    {
        var (root, enemy) = Body<MeleeFlyEnemy>(world, "bat", "bat", 0.45f, 1.9f);
        enemy.spawn_Y_pos = 1f;
        enemy.landOffTime = 1f;
        enemy.shadowScale = 0.9f;
        return root;
    }

    private static SceneObject EnemyCastle(World world)
    {
        // Body has already set the general defaults, so the lines below replace some of them, such
        // as the moving shadow and the 2 seconds a dead body stays.
        var (root, enemy) = Body<CastleEnemy>(world, "enemy_castle", "enemy_castle", 2.6f, 4.5f);
        enemy.isBoss = true;
        enemy.isOnlyAttackUnit = false;
        enemy.scaleHpBarRate = 2.4f;
        enemy.shadowAutoMove = false;
        enemy.deathBodyExistTime = 2.5f;
        enemy.bodyRange = 2.6f;
        return root;
    }

    /// <summary>The spider egg: its model, an explosion that plays when it hatches and a hider that returns it afterwards.</summary>
    private static SceneObject SpiderEggTemplate(World world)
    {
        // Does not go through Body, so the egg gets no enemy tag, layer, collider or animator
        // here. The model is a child, which lets SpiderEgg handle it apart from the explosion.
        var root = new SceneObject("SpiderEgg");
        var model = world.Render.Models.CreateTemplate("spider_egg") ?? new SceneObject("spider_egg");
        model.Name = "Egg";
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var burst = root.AddChild("Explosion");
        burst.Add<ParticleEmitter>(e => ConfigureBurst(e, new Color(0.85f, 0.8f, 0.95f), 20, 0.6f, false));
        // Has to start inactive: ConfigureBurst sets PlayOnAwake, so an active child would go off
        // as soon as the egg appears.
        burst.SetActive(false);
        // Longer than the burst's longest particle life of 0.6, so the particles can fade before
        // the egg is hidden.
        var hide = root.Add<HideAfterTime>(h => h.time = 0.8f);
        root.Add<SpiderEgg>(s =>
        {
            s._hide = hide;
            s.proton = model;
            s.explosionObj = burst;
        });
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- missiles and effects

    internal static SceneObject Missile(World world, string name, string model, float radius, bool gravity, int impact, bool trail)
    {
        var root = new SceneObject(name) { Layer = BattleLayers.Of(BattleLayers.EnemyMissile) };
        var body = world.Render.Models.CreateTemplate(model) ?? new SceneObject(model);
        body.Name = "Image";
        // Turns off the shadow only when the renderer sits on the model's top object; renderers on
        // its children are left alone.
        if (body.GetComponent<ModelRenderer>() is { } r) r.CastShadows = false;
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        root.Add<SphereCollider>(c =>
        {
            c.Radius = radius;
            // A trigger reports what it overlaps without pushing it, so a missile does not shove
            // units aside.
            c.IsTrigger = true;
        });
        root.Add<Rigidbody>(b => b.UseGravity = gravity);
        // Stays null for a missile without a trail, and is passed on as null, so Projectile's
        // trail is optional. It must be made before the Projectile, whose setup reads it.
        TrailRenderer? trailRenderer = null;
        if (trail)
        {
            trailRenderer = root.Add<TrailRenderer>(t =>
            {
                t.Lifetime = 0.2f;
                t.StartWidth = 0.08f;
                t.StartColor = new Color(1f, 1f, 1f, 0.7f);
                t.EndColor = new Color(1f, 1f, 1f, 0f);
            });
        }
        root.Add<Projectile>(p =>
        {
            p.projectileImage = body;
            p.impactId = impact;
            p.lifeTime = 3f;
            p.isDestroyOnHit = true;
            p.trail = trailRenderer;
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>A short burst of particles that hides itself (back to its pool) after <paramref name="seconds"/>.</summary>
    internal static SceneObject Burst(string name, Color color, int count, float seconds, bool rise = false)
    {
        var root = new SceneObject(name);
        root.Add<ParticleEmitter>(e => ConfigureBurst(e, color, count, seconds, rise));
        // The burst fires at time 0 and its longest particle lives for the same number of seconds,
        // so nothing visible is cut off when the object hides.
        root.Add<HideAfterTime>(h => h.time = seconds);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Shared by Burst and the spider egg. Call it once per emitter, because it appends to Bursts,
    /// and a second call would add a second burst.
    /// </summary>
    internal static void ConfigureBurst(ParticleEmitter e, Color color, int count, float seconds, bool rise)
    {
        e.PlayOnAwake = true;
        e.Looping = false;
        e.Duration = seconds;
        // The limit equals the single burst's size, so the whole burst fits and nothing more can
        // be alive.
        e.MaxParticles = count;
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.LifetimeMin = seconds * 0.5f;
        e.LifetimeMax = seconds;
        e.SpeedMin = rise ? 0.5f : 1.5f;
        e.SpeedMax = rise ? 1.2f : 3.5f;
        e.SizeMin = 0.1f;
        e.SizeMax = 0.22f;
        // Negative gravity pulls upwards, so a rising burst starts slowly and drifts up, while the
        // ordinary one flies out fast and falls.
        e.Gravity = rise ? -1.5f : 2f;
        e.Drag = 1.5f;
        e.StartColor = color;
        // Particles vary between the colour and a shade halfway to white: the heal green (0.4, 1,
        // 0.5) is paired with (0.7, 1, 0.75).
        e.StartColor2 = Color.Lerp(color, Color.White, 0.5f);
        e.Look = rise ? ParticleLook.Star : ParticleLook.Spark;
    }

    /// <summary>A buff: its kind's behaviour, its tint and a small glow that marks it on the unit.</summary>
    private static SceneObject BuffTemplate<T>(string name, Color tint, float interval, bool changeColor = true)
        where T : Buff, new()
    {
        // Unlike Burst, this adds no HideAfterTime and its emitter loops, so the glow lasts until
        // something else hides or returns the object.
        var root = new SceneObject(name);
        root.Add<ParticleEmitter>(e =>
        {
            e.Looping = true;
            e.Rate = 6f;
            // At 6 per second and at most 0.8 seconds of life about 5 particles are alive at once,
            // so the limit is not reached.
            e.MaxParticles = 12;
            e.LifetimeMin = 0.4f;
            e.LifetimeMax = 0.8f;
            e.SpeedMin = 0.2f;
            e.SpeedMax = 0.6f;
            e.Gravity = -0.6f;
            e.ShapeRadius = 0.3f;
            e.StartColor = tint;
            e.StartColor2 = Color.Lerp(tint, Color.White, 0.4f);
            e.Look = ParticleLook.SoftDot;
        });
        root.Add<T>(b =>
        {
            b.effectColor = tint;
            // When false, as for the pumpkin, the tint still colours the glow above and is stored
            // in effectColor, but the flag tells the behaviour not to recolour the unit.
            b.isChangeColor = changeColor;
            // Burn passes 0.5 and Poison 1; the other kinds pass 0.
            b.intervalTime = interval;
        });
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- displays

    /// <summary>A head bar: a dark background, the fading strip and the fill, left-anchored at the bar's left edge.</summary>
    public static SceneObject HeadBar()
    {
        var bar = new SceneObject("HealthBar");
        var bg = bar.Add<SpriteRenderer>(s =>
        {
            s.Sprite = "rounded";
            s.Size = new Vector2(1.08f, 0.24f);
            s.Color = new Color(0.12f, 0.08f, 0.12f, 0.85f);
            s.SortingOrder = 0;
            s.Facing = Facing.Camera;
        });
        var strip = bar.AddChild("Damaged");
        // Placed at the left end with the pivot on its own left edge, so a change of width moves
        // only the right end. The small z steps and the rising sorting orders keep background,
        // strip and fill stacked in that order.
        strip.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.005f);
        var stripRenderer = strip.Add<SpriteRenderer>(s =>
        {
            s.Size = HealthBarFade.FullSize;
            s.Pivot = new Vector2(0f, 0.5f);
            // Alpha 0 keeps the strip invisible until its colour is changed.
            s.Color = new Color(1f, 0.95f, 0.75f, 0f);
            s.SortingOrder = 1;
            s.Facing = Facing.Camera;
        });
        var fill = bar.AddChild("Fill");
        fill.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.01f);
        var fillRenderer = fill.Add<SpriteRenderer>(s =>
        {
            s.Size = HealthBarFade.FullSize;
            s.Pivot = new Vector2(0f, 0.5f);
            s.Color = new Color(0.9f, 0.2f, 0.2f);
            s.SortingOrder = 2;
            s.Facing = Facing.Camera;
        });
        // Added last, as it needs both renderers.
        bar.Add<HealthBarFade>(h =>
        {
            h.barImage = fillRenderer;
            h.damagedBarImage = stripRenderer;
            h.showBarMaxTime = 2f;
        });
        _ = bg;
        bar.SetActive(false);
        return bar;
    }

    /// <summary>A damage number: a text that rises a little and hides itself; the unit sets its scale (about 0.01).</summary>
    private static SceneObject DamageNumber(string name, Color color)
    {
        var root = new SceneObject(name);
        root.Add<HideAfterTime>(h => h.time = 0.8f);
        var label = root.AddChild("Label");
        label.Add<WorldText>(t =>
        {
            t.FontSize = 55f;
            t.Color = color;
        });
        // The mover sits on the label, so the root stays where it was placed. World space keeps
        // the rise independent of the root's small scale: 0.9 per second for 0.8 seconds is about
        // 0.72 units.
        label.Add<AutoMove>(m =>
        {
            m.space = MotionSpace.World;
            m.translationSpeed = new Vector3(0f, 0.9f, 0f);
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>A drop icon: the item's sprite with its amount; it floats up and hides after a second.</summary>
    private static SceneObject DropIcon()
    {
        var root = new SceneObject("DropReward");
        var icon = root.AddChild("Icon");
        icon.Add<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(4f, 4f);
            s.Facing = Facing.Camera;
            s.DrawOnTop = true;
        });
        var label = root.AddChild("Amount");
        // The icon is 4 high around the origin, so its lower edge is at -2 and the amount is
        // centred 1 below that.
        label.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        label.Add<WorldText>(t => t.FontSize = 3.5f);
        // On the root here, so the icon and the amount rise together, by about 1.3 units in 1.1
        // seconds.
        root.Add<AutoMove>(m =>
        {
            m.space = MotionSpace.World;
            m.translationSpeed = new Vector3(0f, 1.2f, 0f);
        });
        root.Add<HideAfterTime>(h => h.time = 1.1f);
        root.SetActive(false);
        return root;
    }

    private static SceneObject Shadow()
    {
        var root = new SceneObject("EnemyShadow");
        root.Add<GroundShadow>(s =>
        {
            // The same for all kinds; the size for each kind is kept in the enemy's shadowScale,
            // which Body derives from the collider radius.
            s.Radius = 1f;
            s.Opacity = 0.35f;
        });
        root.Add<CharacterShadow>();
        root.SetActive(false);
        return root;
    }

    private static SceneObject LifeTimeBar()
    {
        var root = new SceneObject("LifeTimeBar");
        root.Add<SpriteRenderer>(s =>
        {
            s.Sprite = "rounded";
            s.Size = new Vector2(1.08f, 0.24f);
            s.Color = new Color(0.1f, 0.1f, 0.14f, 0.85f);
        });
        var inner = root.AddChild("Inner");
        // Left-anchored like the head bar's fill. It is 1 wide on a background of 1.08, which
        // leaves a rim of 0.04 at each end when full.
        inner.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.01f);
        var fill = inner.Add<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(1f, 0.18f);
            s.Pivot = new Vector2(0f, 0.5f);
            s.SortingOrder = 1;
        });
        var clock = root.AddChild("Clock");
        // At 0.3 wide the clock spans -0.85 to -0.55, ending just left of the background's edge at
        // -0.54.
        clock.Transform.LocalPosition = new Vector3(-0.7f, 0f, 0f);
        clock.Add<SpriteRenderer>(s =>
        {
            s.Sprite = "clock";
            s.Size = new Vector2(0.3f, 0.3f);
        });
        // Receives the fill's renderer but the clock's whole object, so the bar can resize the one
        // and switch the other on or off.
        root.Add<SkillCountdownBar>(b =>
        {
            b.innerBar = fill;
            b.clockIcon = clock;
            b.posAbove = new Vector3(0f, 0.3f, 0f);
        });
        root.SetActive(false);
        return root;
    }
}

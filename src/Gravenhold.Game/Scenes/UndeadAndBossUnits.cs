/*
 * Fills the enemy, projectile and impact pools with the templates of the undead and the bosses.
 * FillPools is the entry: it registers the animator state behaviours, has a private method build
 * each enemy, then adds the missiles and their impacts. Each enemy method gets a root and its
 * behaviour from MainGameUnits.Body, sets the behaviour's fields and hangs extra children such as
 * emitters on the root. Shooters, missiles and impacts are tied by pool index and not by
 * reference, so an index set on an enemy or a missile needs its matching entry in the pools.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The later waves' enemies in the battle pools: the undead (fighter, archer, ghost, bone rider and the arm the
/// ghost calls up) and the bosses, each a model with its collider, animator graph and behaviour, with their
/// missiles, impacts and the effects they carry (the rider's beam, the ghost's glow). Templates are detached and
/// inactive; the pools clone them.
/// </summary>
public static class UndeadAndBossUnits
{
    /// <summary>
    /// Shared by the ghost's glow, the ghost bolt's impact and the flares at both ends of the
    /// rider's beam, so a change here recolours all of them.
    /// </summary>
    private static readonly Color GhostGreen = new(0.55f, 1f, 0.45f);

    public static void FillPools(World world, PoolManager pools)
    {
        // These registrations run before any body is built. A new state behaviour for one of these
        // units needs its own line here.
        StateBehaviours.Register<UDArm_StateBehavior>();
        StateBehaviours.Register<GLB_Idle>();
        StateBehaviours.Register<GLB_RunToPos01>();
        StateBehaviours.Register<GLB_RunToPos02>();
        StateBehaviours.Register<DragonFire_RunState>();
        StateBehaviours.Register<DragonFire_IdleState>();
        StateBehaviours.Register<DragonFire_Attack01_State>();
        StateBehaviours.Register<DragonFire_Attack02_State>();
        StateBehaviours.Register<DragonFire_RushToCastle>();
        StateBehaviours.Register<DragonFire_Skill01_State>();
        StateBehaviours.Register<DragonFire_BackToAttackPos>();
        // Set ties each template to its index; the closing number runs from 4 for the skeleton
        // down to 1 for each boss.
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.Skeleton, Skeleton(world), 4);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.SkeletonArcher, SkeletonArcher(world), 3);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.Ghost, Ghost(world), 2);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.BoneRider, BoneRider(world), 2);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.UndeadArm, Arm(world), 2);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.SpiderQueen, SpiderQueen(world), 1);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.Golem, Golem(world), 1);
        MainGameUnits.Set(pools.enemyPool, PoolIndex.Enemy.Dragon, Dragon(world), 1);

        // Each missile carries the index of its impact. Its gravity flag goes with the shooter's
        // isParabolFire where that is set: false for the bone arrow and ghost bolt, true for the
        // venom. Change the two together, or the aim and the flight disagree.
        MainGameUnits.Set(pools.projectilePool, PoolIndex.Projectile.BoneArrow,
            MainGameUnits.Missile(world, "BoneArrow", "arrow", 0.18f, gravity: false, PoolIndex.Impact.BoneArrow, trail: true), 4);
        MainGameUnits.Set(pools.projectilePool, PoolIndex.Projectile.GhostBolt,
            MainGameUnits.Missile(world, "GhostBolt", "magic_orb", 0.24f, gravity: false, PoolIndex.Impact.GhostBolt, trail: true), 3);
        MainGameUnits.Set(pools.projectilePool, PoolIndex.Projectile.Venom,
            MainGameUnits.Missile(world, "Venom", "magic_orb", 0.3f, gravity: true, PoolIndex.Impact.Venom, trail: true), 4);
        MainGameUnits.Set(pools.projectilePool, PoolIndex.Projectile.Fireball,
            MainGameUnits.Missile(world, "Fireball", "fireball", 0.35f, gravity: true, PoolIndex.Impact.Fireball, trail: true), 6);
        // These four entries cover every impact index carried by the missiles above.
        MainGameUnits.Set(pools.impactPool, PoolIndex.Impact.Fireball, MainGameUnits.Burst("PoolIndex.Impact.Fireball", new Color(1f, 0.55f, 0.15f), 24, 0.6f), 4);
        MainGameUnits.Set(pools.impactPool, PoolIndex.Impact.Venom, MainGameUnits.Burst("PoolIndex.Impact.Venom", new Color(0.5f, 1f, 0.25f), 20, 0.6f), 3);
        MainGameUnits.Set(pools.impactPool, PoolIndex.Impact.BoneArrow, MainGameUnits.Burst("PoolIndex.Impact.BoneArrow", new Color(0.92f, 0.9f, 0.8f), 10, 0.35f), 3);
        MainGameUnits.Set(pools.impactPool, PoolIndex.Impact.GhostBolt, MainGameUnits.Burst("PoolIndex.Impact.GhostBolt", GhostGreen, 16, 0.5f), 2);
    }

    // ---------------------------------------------------------------- undead

    private static SceneObject Skeleton(World world)
    {
        // The skeleton has its own model but takes its clips from the orc, as the golem does, so
        // both depend on the orc's clips fitting their bones.
        var (root, e) = MainGameUnits.Body<UndeadMeleeEnemy>(world, "skeleton", "undead_melee", 0.42f, 1.7f, clipsOf: "orc");
        e.riseEffect = AddRiseDust(root);
        e.respawnTime = 1;
        return root;
    }

    private static SceneObject SkeletonArcher(World world)
    {
        var (root, e) = MainGameUnits.Body<UndeadRangeEnemy>(world, "skeleton_archer", "undead_range", 0.42f, 1.7f, clipsOf: "archer");
        e.riseEffect = AddRiseDust(root);
        e.respawnTime = 1;
        // This index is the only link to the arrow, which FillPools puts in the projectile pool
        // under the same value.
        e.autoAttackProjId = PoolIndex.Projectile.BoneArrow;
        e.isParabolFire = false;
        e.scaleProjectileIndex = 1f;
        // The path must match the model's child names exactly. If a node on it is missing,
        // FindChild gives null and shots start from headPoint, which is why this comes after Body.
        e.firePoint = root.FindChild("Hips/Body/ArmL/Bow/FirePoint")?.Transform ?? e.headPoint;
        return root;
    }

    /// <summary>Wanderers keep to the middle of the field, in front of the heroes, within reach of the wall.</summary>
    private static readonly Vector2 WanderTopLeft = new(-3.2f, 3f), WanderBottomRight = new(3.2f, 9f);

    private static SceneObject Ghost(World world)
    {
        var (root, e) = MainGameUnits.Body<UndeadGhost>(world, "ghost", "ghost", 0.45f, 2f);
        e.movePattern = HumanBase.MovePattern.RANDOM_MOVE;
        // topLeft holds the smaller value on both axes (-3.2 and 3, against 3.2 and 9), so keep it
        // the minimum corner when moving the area.
        e.topLeft = WanderTopLeft;
        e.bottomRight = WanderBottomRight;
        e.respawnTime = 1;
        e.riseEffect = AddRiseDust(root);
        e.autoAttackProjId = PoolIndex.Projectile.GhostBolt;
        e.isParabolFire = false;
        e.scaleProjectileIndex = 1.2f;
        e.firePoint = root.FindChild("Hips/Body/ArmR/FirePoint")?.Transform ?? e.headPoint;
        e.shadowScale = 0.8f;
        var glow = root.AddChild("Glow");
        glow.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        // At 10 particles a second living at most 1.1 seconds, about 11 are alive at once, well
        // under the cap of 24. The negative gravity makes them drift upwards.
        glow.Add<ParticleEmitter>(p =>
        {
            p.Looping = true;
            p.Rate = 10f;
            p.MaxParticles = 24;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.1f;
            p.SpeedMin = 0.1f;
            p.SpeedMax = 0.4f;
            p.Gravity = -0.5f;
            p.ShapeRadius = 0.5f;
            p.SizeMin = 0.12f;
            p.SizeMax = 0.25f;
            p.StartColor = new Color(0.7f, 1f, 0.95f, 0.8f);
            p.StartColor2 = GhostGreen;
        });
        return root;
    }

    private static SceneObject BoneRider(World world)
    {
        var (root, e) = MainGameUnits.Body<UndeadMountedShaman>(world, "bone_rider", "bone_rider", 0.6f, 2.6f);
        e.movePattern = HumanBase.MovePattern.RANDOM_MOVE;
        e.topLeft = WanderTopLeft;
        e.bottomRight = WanderBottomRight;
        e.respawnTime = 1;
        e.riseEffect = AddRiseDust(root);
        e.shadowScale = 1.6f;
        e.bodyRange = 0.7f;
        // The rider's hips hang under the steed, hence the longer path; headPoint is again the
        // fallback.
        e.firePoint = root.FindChild("Steed/Hips/Body/ArmR/Weapon/FirePoint")?.Transform ?? e.headPoint;

        // The beam and its two ends live beside the rider in world space; only the rider moves them.
        var beam = root.AddChild("Beam");
        // With world-space points the line is not shifted by the rider's own transform, although
        // it is the rider's child. It widens from 0.22 to 0.36 towards its far end.
        e._beamRay = beam.Add<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.StartWidth = 0.22f;
            l.EndWidth = 0.36f;
            l.StartColor = new Color(0.7f, 1f, 0.5f, 0.95f);
            l.EndColor = new Color(0.35f, 1f, 0.3f, 0.8f);
            l.Additive = true;
        });
        beam.SetActive(false);
        var start = root.AddChild("BeamStart");
        start.Add<ParticleEmitter>(p => Flare(p, 0.35f, 14f));
        start.SetActive(false);
        var impact = root.AddChild("BeamImpact");
        impact.Add<ParticleEmitter>(p => Flare(p, 0.7f, 30f));
        impact.SetActive(false);
        // BeamEnd is a bare transform with nothing to draw, so unlike the beam and its two flares
        // it can stay active.
        var end = root.AddChild("BeamEnd");
        e._beamStartObj = start.Transform;
        e._beamImpactObj = impact.Transform;
        e._endLinePoint = end.Transform;
        return root;
    }

    /// <summary>
    /// Both beam flares use this and differ only in radius and rate. The denser one, at 30 a second
    /// and at most 0.5 seconds of life, keeps about 15 particles alive, within the cap of 48.
    /// </summary>
    private static void Flare(ParticleEmitter p, float radius, float rate)
    {
        p.Looping = true;
        p.Rate = rate;
        p.MaxParticles = 48;
        p.LifetimeMin = 0.25f;
        p.LifetimeMax = 0.5f;
        p.SpeedMin = 0.8f;
        p.SpeedMax = 2.2f;
        p.ShapeRadius = radius;
        p.Shape = EmitterShape.Hemisphere;
        p.SizeMin = 0.12f;
        p.SizeMax = 0.3f;
        p.StartColor = new Color(0.8f, 1f, 0.5f);
        p.StartColor2 = GhostGreen;
        p.Look = ParticleLook.Spark;
    }

    private static SceneObject Arm(World world)
    {
        var (root, e) = MainGameUnits.Body<UDArm>(world, "undead_arm", "undead_arm", 0.5f, 2f);
        e.shadowAutoMove = false;
        e.deathBodyExistTime = 1.2f;
        // The emitter is not handed to the behaviour as it is for the other undead; the arm's dust
        // relies on PlayOnAwake alone.
        AddRiseDust(root);
        return root;
    }

    // ---------------------------------------------------------------- bosses

    /// <summary>The spider queen keeps to the far half of the field, where its eggs land well short of the wall.</summary>
    private static SceneObject SpiderQueen(World world)
    {
        var (root, e) = MainGameUnits.Body<BossSpiderVenom>(world, "spider_queen", "spider_queen", 0.45f, 0.7f);
        e.isBoss = true;
        e.healthBarMode = Enemy.HealthBarMode.ON_TOP_SCREEN;
        e.movePattern = HumanBase.MovePattern.RANDOM_MOVE;
        e.topLeft = new Vector2(-3f, 7f);
        e.bottomRight = new Vector2(3f, 12f);
        e.autoAttackProjId = PoolIndex.Projectile.Venom;
        // A lobbed shot: it pairs with the venom missile's gravity, and initialAngleRange gives
        // the lowest and highest launch angle, 35 and 50.
        e.isParabolFire = true;
        e.initialAngleRange = new Vector2(35f, 50f);
        e.scaleProjectileIndex = 1.6f;
        e.sk02_number_hit = 5;
        e.firePoint = root.FindChild("Body/Head/FirePoint")?.Transform ?? e.headPoint;
        e.deathBodyExistTime = 3f;
        e.bodyRange = 1.2f;
        return root;
    }

    /// <summary>
    /// The dragon flies at the height its model gives it (its root stays on the ground), so its fall needs no glide;
    /// its fight is its animator's, out of the lanes' walking.
    /// </summary>
    private static SceneObject Dragon(World world)
    {
        var (root, e) = MainGameUnits.Body<DragonFire>(world, "dragon", "dragon", 1.1f, 3.6f);
        e.isBoss = true;
        e.healthBarMode = Enemy.HealthBarMode.ON_TOP_SCREEN;
        e.movePattern = HumanBase.MovePattern.AUTO_BY_PATH;
        e.isOnLand = false;
        // The fireball goes in through skillProjectileID, not the autoAttackProjId that the other
        // shooters here use.
        e.skillProjectileID = PoolIndex.Projectile.Fireball;
        e._dist = 13f;
        e.deathBodyExistTime = 3f;
        e.bodyRange = 1.4f;
        e.shadowScale = 3.2f;
        e.landOffTime = 1f;
        // The root stays on the ground while the model is aloft, so this point is lifted to 2.6 to
        // sit up by the body. The assignment replaces any offset the point had.
        if (e.bodyEn != null) e.bodyEn.LocalPosition = new Vector3(0f, 2.6f, 0f);
        // No headPoint fallback here: if the path is missing, firePoint stays null and the block
        // below, flames included, is skipped.
        e.firePoint = root.FindChild("Body/Neck/Head/FirePoint")?.Transform;
        if (e.firePoint != null)
        {
            // As a child of the fire point the emitter follows the mouth. The 105 degree turn
            // about X takes up, (0, 1, 0), to about (0, -0.26, 0.97): forward and 15 degrees below
            // level, in the fire point's own space.
            var flames = e.firePoint.SceneObject.AddChild("Flames");
            // The cone leaves along the emitter's up: turned forward and a little down, out of the mouth.
            flames.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 105f * MathF.PI / 180f);
            flames.Add<ParticleEmitter>(p =>
            {
                // Activating the object does not start the flames; they need an explicit play.
                p.PlayOnAwake = false;
                p.Looping = true;
                // At 70 a second and at most 0.7 seconds of life, about 49 particles are alive,
                // under the cap of 120. Before drag they travel between about 4 units (9 x 0.45)
                // and 9 units (13 x 0.7).
                p.Rate = 70f;
                p.MaxParticles = 120;
                p.Shape = EmitterShape.Cone;
                p.ConeAngle = 14f;
                p.ShapeRadius = 0.12f;
                p.LifetimeMin = 0.45f;
                p.LifetimeMax = 0.7f;
                p.SpeedMin = 9f;
                p.SpeedMax = 13f;
                p.SizeMin = 0.35f;
                p.SizeMax = 0.7f;
                p.Drag = 0.6f;
                p.StartColor = new Color(1f, 0.85f, 0.3f);
                p.StartColor2 = new Color(1f, 0.35f, 0.08f);
            });
            // Switches off the fire point itself, and with it the Flames child, so the fire point
            // must be activated before the flames can show.
            e.firePoint.SceneObject.SetActive(false);
        }
        var voice = root.Add<AudioSource>(a =>
        {
            a.OutputGroup = world.Audio.SfxGroup;
            a.Volume = 0.6f;
        });
        e.myAudio = voice;
        // The order matters to anything that picks a sound by index: sword is 0 and enemy_die is
        // 6. Add new clips at the end, since inserting one shifts all that follow.
        e.actionSounds =
        [
            world.Audio.GetClip("sword"), world.Audio.GetClip("arrow"), world.Audio.GetClip("battle_start"),
            world.Audio.GetClip("skill"), world.Audio.GetClip("meteor"), world.Audio.GetClip("castle_hit"),
            world.Audio.GetClip("enemy_die"),
        ];
        return root;
    }

    private static SceneObject Golem(World world)
    {
        var (root, e) = MainGameUnits.Body<BossGolem>(world, "golem", "golem", 0.6f, 1.9f, clipsOf: "orc");
        e.isBoss = true;
        e.healthBarMode = Enemy.HealthBarMode.ON_TOP_SCREEN;
        // Null when the path is missing, as there is no headPoint fallback, so a renamed node in
        // the golem's model leaves it without a fire point.
        e.firePoint = root.FindChild("Hips/Body/ArmR/Weapon/FirePoint")?.Transform;
        e.deathBodyExistTime = 3f;
        e.bodyRange = 1.1f;
        return root;
    }

    /// <summary>Grave dust that puffs up when the undead comes out of its pool or rises again (played by its rise).</summary>
    private static ParticleEmitter AddRiseDust(SceneObject root)
    {
        var dust = root.AddChild("RiseDust");
        return dust.Add<ParticleEmitter>(p =>
        {
            // Plays when the object becomes active, which covers a clone coming out of its pool; a
            // later rise has to play it again through riseEffect.
            p.PlayOnAwake = true;
            p.Looping = false;
            p.Duration = 0.6f;
            p.MaxParticles = 18;
            // The whole puff leaves at time 0 and exactly fills MaxParticles, so raise both
            // numbers together or the extra particles are lost. The last one fades by 0.8 seconds.
            p.Bursts.Add(new ParticleBurst(0f, 18));
            p.LifetimeMin = 0.4f;
            p.LifetimeMax = 0.8f;
            p.SpeedMin = 0.5f;
            p.SpeedMax = 1.4f;
            p.Shape = EmitterShape.Ring;
            p.ShapeRadius = 0.4f;
            p.Gravity = -0.3f;
            p.SizeMin = 0.15f;
            p.SizeMax = 0.3f;
            p.StartColor = new Color(0.55f, 0.5f, 0.45f, 0.8f);
            p.StartColor2 = new Color(0.75f, 0.7f, 0.6f, 0.6f);
            // Plain blending keeps the dust an earthy brown; additive blending would make it glow.
            p.Additive = false;
        });
    }
}

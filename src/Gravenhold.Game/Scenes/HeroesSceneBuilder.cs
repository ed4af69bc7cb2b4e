using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Scenes;

/// <summary>The player's side of the main scene, as <see cref="HeroesSceneBuilder.Build"/> placed it.</summary>
public sealed record HeroesScene(
    Castle Castle,
    ArcherManager Archers,
    HeroesManager Roster,
    CastleSkillManager CastleSkills,
    PositionHeroManager Placement);

/// <summary>
/// Places the player's side of the main scene as the editor would: the castle at the near end of the field with
/// its collider, its hero-slot platforms (sunk into the ground until the castle level raises them) and the twelve
/// archer spots on the wall; the roster with one model per hero form, parked out of sight; the aim marker; the
/// castle skills; the hero placement; and the models of the player's side in the battle pools.
/// </summary>
public static class HeroesSceneBuilder
{
    /// <summary>The castle's place: the near end of the field, its wall across the lanes.</summary>
    public static readonly Vector3 CastlePosition = new(0f, 0f, -6f);

    /// <summary>The castle's hit box: the wall, the gate and the towers (enemies and their missiles meet it).</summary>
    public static readonly Vector3 CastleSize = new(21f, 4f, 2f);

    /// <summary>Height of the castle platforms' tops above the castle's base, where castle heroes stand.</summary>
    public const float PlatformTop = 3.2f;

    /// <summary>How far a locked platform is sunk below its top position.</summary>
    public const float PlatformSunk = -3.4f;

    /// <summary>The wall spots of the archer troops: columns along the wall, two rows on its top.</summary>
    private static readonly float[] SpotX = [-6.3f, -4.2f, -2.6f, 2.6f, 4.2f, 6.3f];
    private static readonly float[] SpotZ = [0.4f, -0.4f];
    private const float WallTop = 2.6f;

    /// <summary>
    /// Builds the player's side into <paramref name="scene"/> on the castle's object <paramref name="castleObject"/> (its
    /// model, body and behaviour) and wires it to the battle controller and the pools:
    /// the troops' models always, the battle's missiles, effects and summoned units unless
    /// <paramref name="battlePools"/> is false (the caller then fills them with <see cref="FillBattlePools"/>);
    /// every roster model unless <paramref name="deferRoster"/> is true, when each is built as it is first asked
    /// for and the caller builds the rest with <see cref="HeroesManager.BuildDeferredModels"/>.
    /// </summary>
    public static HeroesScene Build(Scene scene, GameManager gameManager, SceneObject castleObject, PoolManager pools, bool battlePools = true, bool deferRoster = false)
    {
        var world = scene.World;
        var resources = world.Resources;
        Layers.Register("Hero");
        Layers.Register("SummonedCanFight");
        int castleLayer = Layers.Register("Castle");

        castleObject.Transform.Position = CastlePosition;
        castleObject.Layer = castleLayer;
        var model = world.Render.Models.CreateTemplate("castle");
        if (model != null)
        {
            model.Name = "CastleModel";
            model.Transform.SetParent(castleObject.Transform, worldPositionStays: false);
        }
        castleObject.Add<BoxCollider>(c =>
        {
            c.Size = CastleSize;
            c.Center = new Vector3(0f, CastleSize.Y * 0.5f, 0f);
        });
        var castle = castleObject.Add<Castle>(c =>
        {
            c._caslteBaseData = resources.LoadAsset<CastleScriptableObject>("CastleData/Castle");
            c.time_MPregen = 1f;
            c.controller = gameManager;
        });

        var platforms = castleObject.AddChild("TowerSlots");
        platforms.Transform.LocalPosition = new Vector3(0f, PlatformTop, 0f);
        castle.towerSlotParent = platforms.Transform;
        foreach (var (id, position) in CastleSlots(world))
        {
            var platform = world.Render.Models.CreateTemplate("castle_platform") ?? new SceneObject();
            platform.Name = id.ToString(CultureInfo.InvariantCulture);
            platform.Transform.SetParent(platforms.Transform, worldPositionStays: false);
            var local = position - CastlePosition;
            platform.Transform.LocalPosition = new Vector3(local.X, PlatformSunk, local.Z);
            platform.SetActive(false);
        }

        // The wall troops' spots, cell (r, c) at child index c + 6 r.
        var archerObject = castleObject.AddChild("ArcherManager");
        for (int r = 0; r < ArcherManager.Rows; r++)
            for (int c = 0; c < ArcherManager.Columns; c++)
            {
                var spot = archerObject.AddChild("Spot" + (c + ArcherManager.Columns * r).ToString(CultureInfo.InvariantCulture));
                spot.Transform.LocalPosition = new Vector3(SpotX[c], WallTop, SpotZ[r]);
            }
        var archers = archerObject.Add<ArcherManager>(a =>
        {
            a.controller = gameManager;
            a.archerBaseData = resources.LoadAsset<HeroDatabase>("DataItem/ArcherTroopDatabase")?.ListHero.ToArray() ?? [];
            a.archerBaseScriptableObj = resources.LoadAsset<CastleScriptableObject>("CastleData/Archer");
        });

        // The roster: every modelled hero form, parked until the team takes its slots.
        var rosterObject = scene.Create("HeroesManager");
        // Put off, only the forms the stored team names are built now, in their place among the rest.
        var buildNow = deferRoster ? PlayerData.StoredTeamForms(world).ToHashSet() : null;
        var putOff = new List<int>();
        foreach (int id in HeroTemplates.HeroModels.Keys.Order())
        {
            if (buildNow != null && !buildNow.Contains(id))
            {
                putOff.Add(id);
                continue;
            }
            var hero = HeroTemplates.HeroModel(world, id);
            if (hero == null) continue;
            hero.Transform.SetParent(rosterObject.Transform, worldPositionStays: false);
            hero.Transform.Position = PositionHeroManager.ParkPosition;
        }
        var marker = scene.Add(HeroTemplates.SkillMarker(world));
        marker.SetActive(false);
        var roster = rosterObject.Add<HeroesManager>(h =>
        {
            h.skillDirection = [marker];
            h.controller = gameManager;
        });
        if (putOff.Count > 0) roster.DeferModels(putOff, id => HeroTemplates.HeroModel(world, id));

        var skillsObject = scene.Create("CastleSkillManager");
        var castleSkills = skillsObject.Add<CastleSkillManager>(s => s.skills = resources.LoadAllAssets<SkillScriptableObject>("CastleSkills").ToArray());

        var placement = scene.Create("PositionHeroManager").AddComponent<PositionHeroManager>();

        FillHomePools(world, pools);
        if (battlePools) FillBattlePools(world, pools);

        Wire(gameManager, castle, roster);
        return new HeroesScene(castle, archers, roster, castleSkills, placement);
    }

    /// <summary>
    /// The enemies find the heroes standing on the field through the roster. (The castle, the troops and the roster
    /// follow the battle controller's moments themselves, from the controller each is handed.)
    /// </summary>
    private static void Wire(GameManager gm, Castle castle, HeroesManager roster)
    {
        if (gm.enemyManager != null)
        {
            gm.enemyManager.heroesOnField = () => roster.onLandHeroesList;
            gm.enemyManager.castle ??= castle.Transform;
        }
    }

    /// <summary>The slots of the slot configuration that stand on the castle, with their positions.</summary>
    private static IEnumerable<(int id, Vector3 position)> CastleSlots(World world)
    {
        var root = JNode.Parse(world.Resources.LoadText(ConfigManager.SlotConfigResource));
        if (root == null || !root["Slots"].IsArray) yield break;
        foreach (var e in root["Slots"].Children)
        {
            int id = e["Id"].AsInt;
            if (id is 4 or 9 or 10) continue;
            yield return (id, new Vector3(e["x"].AsFloat, e["y"].AsFloat, e["z"].AsFloat));
        }
    }

    /// <summary>The troops' models: they stand on the wall from the scene's start, the home screen's view included.</summary>
    public static void FillHomePools(World world, PoolManager pools)
    {
        for (int level = 0; level < pools.archerPool.Length; level++)
        {
            pools.archerPool[level].templateObject = HeroTemplates.Troop(world, level);
            pools.archerPool[level].resetEndGame = false;
        }
    }

    /// <summary>
    /// The player's side's models that only a battle takes from the pools: summoned units, missiles, effects and
    /// each hero class's own. Filled after the pools of the enemies' side, whose heal effect is kept when modelled.
    /// </summary>
    public static void FillBattlePools(World world, PoolManager pools)
    {
        Set(pools.objPool, PoolIndex.Obj.SummonedKnight, HeroTemplates.SummonedKnight(world), 3);
        // Summoned knights go back to their pool when their summoner leaves the field, before the pools' reset.
        if (pools.objPool.Length > PoolIndex.Obj.SummonedKnight) pools.objPool[PoolIndex.Obj.SummonedKnight].resetEndGame = false;
        Set(pools.objPool, 8, HeroTemplates.LowManaNotice(), 1);
        Set(pools.objPool, 12, HeroTemplates.Effect(world, "archer_upgrade_marker", 1.2f), 1);

        Set(pools.fxPool, PoolIndex.Fx.Death, HeroTemplates.Effect(world, "hero_death", 1.5f), 1);
        Set(pools.fxPool, PoolIndex.Fx.ArcherUpgrade, HeroTemplates.Effect(world, "archer_upgrade_flash", 0.8f), 1);
        Set(pools.fxPool, PoolIndex.Fx.HammerShock, HeroTemplates.Effect(world, "hammer_shock", 0.8f), 1);
        Set(pools.fxPool, PoolIndex.Fx.SuperHammerShock, HeroTemplates.Effect(world, "super_hammer_shock", 0.9f), 1);
        Set(pools.fxPool, PoolIndex.Fx.HitSpark, HeroTemplates.Effect(world, "hit_spark", 0.3f), 4);
        Set(pools.fxPool, PoolIndex.Fx.MultiArrowCast, HeroTemplates.Effect(world, "multi_arrow_cast", 0.5f), 1);
        if (pools.fxPool.Length > PoolIndex.Fx.Heal && pools.fxPool[PoolIndex.Fx.Heal].templateObject?.GetComponentInChildren<Engine.Rendering.ModelRenderer>(true) == null)
            Set(pools.fxPool, PoolIndex.Fx.Heal, HeroTemplates.Effect(world, "knight_heal", 1f), 1);

        Set(pools.projectilePool, PoolIndex.Projectile.HeroArrow, HeroTemplates.Arrow(world, "hero_arrow", 1f), 6);
        Set(pools.projectilePool, PoolIndex.Projectile.TroopArrow, HeroTemplates.Arrow(world, "arrow", 0.9f), 12);
        Set(pools.projectilePool, PoolIndex.Projectile.SkillArrow, HeroTemplates.Arrow(world, "skill_arrow", 1.2f), 6);
        Set(pools.projectilePool, PoolIndex.Projectile.PiercingArrow, HeroTemplates.PiercingArrow(world), 3);
        Set(pools.projectilePool, PoolIndex.Projectile.FrostArrow, HeroTemplates.FrostMissile(world, "skill_arrow", "FrostArrow", 1.2f), 3);
        Set(pools.projectilePool, PoolIndex.Projectile.FrostOrb, HeroTemplates.FrostMissile(world, "magic_orb", "FrostOrb", 1f), 2);
        Set(pools.projectilePool, PoolIndex.Projectile.FireBomb, HeroTemplates.FireBomb(world), 6);
        Set(pools.impactPool, PoolIndex.Impact.Arrow, HeroTemplates.Effect(world, "arrow_impact", 0.4f), 6);
        HeroTemplates.FillClassPools(world, pools);
    }

    private static void Set(ObjectPool[] group, int index, SceneObject template, int initialSize)
    {
        if (index < 0 || index >= group.Length || group[index] == null) return;
        group[index].templateObject = template;
        group[index].initialSize = Math.Max(group[index].initialSize, initialSize);
    }
}

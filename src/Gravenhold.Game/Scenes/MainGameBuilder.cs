using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The main scene, composed as the editor would: the battlefield (ground, three lanes, the castle at the near end
/// on the layer "Castle", the enemies' spawn points at the far end, the hero slot parent), the camera with its home
/// and battle views, the light, the battle pools, the managers and the defeat banner; the interface canvas's
/// screens come last (<see cref="MainCanvasBuilder"/>).
/// The field runs along +z from the castle; enemies walk toward −z. The player's side (castle model and collider,
/// troops, heroes, castle skills) is placed by its own builder, called from here.
/// </summary>
public static class MainGameBuilder
{
    /// <summary>The enemies' spawn points of lanes 0, 1 and 2; a group's members stand 3 apart along +x.</summary>
    public static readonly Vector3[] LaneSpawns = [new(-3.5f, 0f, 16f), new(-0.5f, 0f, 16f), new(2.5f, 0f, 16f)];

    /// <summary>
    /// The camera's battle view: high behind the castle, looking down the field steeply enough to see over the wall
    /// to the fight at its foot, with the heroes on the castle and the troops on the wall above the screen's lower
    /// corners (where the battle controls sit) and the enemies' gates below the top bar.
    /// </summary>
    public static readonly Vector3 BattleViewPosition = new(0f, 35f, -25.5f);
    public static readonly Vector3 BattleViewTarget = new(0f, 0f, 6f);

    /// <summary>The camera's home view: lower than the battle view, the castle and its heroes in front.</summary>
    public static readonly Vector3 HomeViewPosition = new(0f, 9f, -23f);
    public static readonly Vector3 HomeViewTarget = new(0f, 2f, -3f);

    public const string MonsterDatabase = "DataItem/MonsterDatabase";

    /// <summary>Builds the main scene; the battle controller's start brings it up on the first frame.</summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        var resources = world.Resources;
        // The world's one game record: every behaviour built below reaches its managers through it.
        _ = GameRecord.For(world);
        BattleLayers.Register();
        int missiles = BattleLayers.Of(BattleLayers.EnemyMissile);
        world.Physics.IgnoreLayerCollision(missiles, BattleLayers.Of(BattleLayers.Enemy));
        world.Physics.IgnoreLayerCollision(missiles, missiles);
        world.Physics.IgnoreLayerCollision(BattleLayers.Of(BattleLayers.Projectile), BattleLayers.Of(BattleLayers.Projectile));

        // Camera, its two views, and the sun.
        var views = scene.Create("CameraViews");
        var homeView = views.AddChild("View_1");
        homeView.Transform.Position = HomeViewPosition;
        homeView.Transform.Rotation = MathX.LookRotation(HomeViewTarget - HomeViewPosition);
        var battleView = views.AddChild("View_2");
        battleView.Transform.Position = BattleViewPosition;
        battleView.Transform.Rotation = MathX.LookRotation(BattleViewTarget - BattleViewPosition);

        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.SetPositionAndRotation(homeView.Transform.Position, homeView.Transform.Rotation);
        var camera = cameraObject.Add<Camera>(c =>
        {
            c.FieldOfView = AutoSizeCamera.BaseFieldOfView;
            c.NearClip = 0.5f;
            c.FarClip = 300f;
            c.ClearColor = Color.FromBytes(0x5f, 0xb4, 0xf0);
        });
        var autoSize = cameraObject.AddComponent<AutoSizeCamera>();

        var sun = scene.Create("Directional Light");
        sun.Transform.Rotation = MathX.Euler(52f, -30f, 0f);
        var light = sun.Add<Light>(l =>
        {
            l.Intensity = GameManager.BattleLight;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Ambient = 0.42f;
        });

        MainGameField.Build(scene, world);

        var lanes = scene.Create("LaneSpawns");
        var spawnPoints = new Transform?[LaneSpawns.Length];
        for (int i = 0; i < LaneSpawns.Length; i++)
        {
            var p = lanes.AddChild("Lane" + i);
            p.Transform.Position = LaneSpawns[i];
            spawnPoints[i] = p.Transform;
        }

        // The pools' table now, their battle models and first clones after the first home frame (see the end).
        var poolRoot = scene.Add(PoolTable.Build(out var pools));
        var heldPools = HoldFirstClones(pools);
        _ = poolRoot;

        var config = scene.Create("ConfigManager");
        config.AddComponent<ConfigManager>();
        config.AddComponent<HeroesDataManager>();
        var honorManager = scene.Create("HonorManager").AddComponent<HonorManager>();
        scene.Create("WorldMapManager").AddComponent<WorldMapManager>();
        var chests = scene.Create("ChestManager");
        var chestManager = chests.AddComponent<ChestManager>();
        chests.SetActive(false);

        // The castle's object; the player's side builder gives it its model, body and behaviour.
        var castle = scene.Create("Castle");

        var slots = scene.Create("HeroSlots");

        var audio = scene.Create("AudioManager");
        audio.AddComponent<AudioSource>().OutputGroup = world.Audio.MusicGroup;
        var sfx = audio.AddChild("Sfx");
        var sfxSource = sfx.AddComponent<AudioSource>();
        sfxSource.OutputGroup = world.Audio.SfxGroup;
        var audioManager = audio.Add<AudioManager>(a => a.sfxSource = sfxSource);
        resources.LoadAsset<AudioClipList>(AudioClipList.ResourcePath)?.ApplyTo(audioManager, world);

        var canvas = scene.Add(UiObject.CreateCanvas("UICanvas"));
        var lose = DefeatBanner(canvas);

        // The registry and the spawner are active only during a battle.
        var registryObject = scene.Create("EnemyManager");
        var registry = registryObject.Add<EnemyManager>(m => m.castle = castle.Transform);
        registryObject.SetActive(false);
        var spawnerObject = scene.Create("EnemySpawner");
        var monsters = resources.LoadAsset<ListMonsterScriptableObject>(MonsterDatabase);
        if (monsters == null) world.Log.Error($"No monster definitions at '{MonsterDatabase}': battles have no enemies.");
        var spawner = spawnerObject.Add<EnemySpawner>(s =>
        {
            s.listEnemy = monsters?.listMonster ?? new List<MonsterScriptableObject>();
            s.laneSpawns = spawnPoints;
        });
        spawnerObject.SetActive(false);

        var controller = scene.Create("GameManager");
        var gm = controller.Add<GameManager>(g =>
        {
            g.view_1 = homeView.Transform;
            g.view_2 = battleView.Transform;
            g.gameLight = light;
            g.uiCanvas = canvas.Transform;
            g.enemySpawner = spawner;
            g.enemyManager = registry;
            g.audioManager = audioManager;
            g.chestManager = chestManager;
            g.mainCam = camera;
            g.heroSlotParent = slots.Transform;
            g.lose = lose;
            g.autoSizeCamera = autoSize;
            g.itemDatabase = resources.LoadAsset<ItemDatabase>("DataItem/ItemDatabase");
            g.heroDatabase = resources.LoadAsset<HeroDatabase>("DataItem/HeroDatabase");
        });

        var heroes = HeroesSceneBuilder.Build(scene, gm, castle, pools, battlePools: false, deferRoster: true);
        HeroesRotatorBuilder.Build(scene, cameraObject.Transform, heroes.Roster.Transform);
        ServiceObjects.AddTo(scene);

        // The home screen, the battle screens and every popup, on the interface canvas.
        MainCanvasBuilder.Build(scene, canvas, gm, heroes, honorManager);

        // The puff under the finger, over everything the interface draws.
        TouchEffectBuilder.Build(scene);

        // What only a battle takes from the pools, and the roster's models the home screen did not ask for, built
        // once the home screen has been shown.
        BattlefieldLoader.Attach(scene, gm, () =>
        {
            heroes.Roster.BuildDeferredModels();
            FillBattlePools(world, pools, heldPools);
        });
    }

    /// <summary>
    /// The pools the home screen does not take from as the scene starts, each with the number of first clones it
    /// was given, which is held at 0 until its battle model is in (<see cref="FillBattlePools"/>): the scene's start
    /// makes first clones only of the castle's hero slot platforms (the troops have none).
    /// </summary>
    private static List<(ObjectPool Pool, int FirstClones)> HoldFirstClones(PoolManager pools)
    {
        var held = new List<(ObjectPool, int)>();
        foreach (var group in pools.Groups())
            foreach (var pool in group)
            {
                if (pool == null || ReferenceEquals(group, pools.archerPool) ||
                    (ReferenceEquals(group, pools.objPool) && ReferenceEquals(pool, pools.objPool[PoolIndex.Obj.HeroSlot]))) continue;
                held.Add((pool, pool.initialSize));
                pool.initialSize = 0;
            }
        return held;
    }

    /// <summary>
    /// The battle's models of both sides put into the pools, then the held pools' first clones made, pool by pool
    /// in the order the scene's start makes them.
    /// </summary>
    private static void FillBattlePools(World world, PoolManager pools, List<(ObjectPool Pool, int FirstClones)> held)
    {
        foreach (var (pool, firstClones) in held) pool.initialSize = Math.Max(pool.initialSize, firstClones);
        MainGameUnits.FillPools(world, pools);
        HeroesSceneBuilder.FillBattlePools(world, pools);
        foreach (var (pool, _) in held)
            if (!pool.IsDestroyed) pool.Init();
    }

    /// <summary>The defeat banner on the interface: inactive, grown in by the defeat sequence.</summary>
    private static SceneObject DefeatBanner(SceneObject canvas)
    {
        var banner = canvas.AddUiChild("Lose");
        banner.Rect().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(1600f, 520f));
        banner.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Color = new Color(0.25f, 0.05f, 0.08f, 0.85f);
        });
        var text = banner.AddUiChild("Text");
        text.Rect().Place(new(0f, 0f), new(1f, 1f), default, default);
        text.Add<Text>(t =>
        {
            t.Value = StringConstant.s_U_Defeat;
            t.FontSize = 260f;
            t.Bold = true;
            t.Color = new Color(1f, 0.85f, 0.8f);
            t.Alignment = TextAnchor.MiddleCenter;
        });
        banner.Transform.LocalScale = Vector3.Zero;
        banner.SetActive(false);
        return banner;
    }
}

using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes;

/// <summary>The game's two scenes: the loading splash and the main scene with the home screen and the battlefield.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string MainGame = LoadingConfig.MainSceneName;

    public static void Register(World world)
    {
        world.Scenes.Register(Loading, BuildLoading);
        world.Scenes.Register(MainGame, BuildMainGame);
    }

    /// <summary>Registers the scenes and opens the loading scene (the game's start).</summary>
    public static void Start(World world)
    {
        Register(world);
        world.Scenes.Load(Loading);
    }

    /// <summary>A short splash with the game's name; its controller opens the main scene after 0.3 s.</summary>
    public static void BuildLoading(Scene scene)
    {
        var loader = scene.Create("LoadingConfig");
        loader.AddComponent<LoadingConfig>();
        // The settings file's manager lives from here on, across scene loads.
        var settings = scene.Create("PlayerDataManager");
        settings.AddComponent<PlayerDataManager>();

        var camera = scene.Create("SplashCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();

        var canvas = scene.Add(UiObject.CreateCanvas("SplashCanvas"));
        var title = canvas.AddUiChild("Title");
        title.Rect().Place(new(0f, 0f), new(1f, 1f), default, default);
        title.Add<Text>(t =>
        {
            t.Value = "Gravenhold";
            t.FontSize = 72f;
            t.Bold = true;
            t.Alignment = TextAnchor.MiddleCenter;
        });
    }

    /// <summary>
    /// The main scene as far as it is composed so far: the battle controller with the definitions and the audio
    /// manager, the pools, configuration, honor, chests, the home screen's hub and header, the castle and the
    /// hero slot parent. The controller's start creates and loads the progress record.
    /// </summary>
    public static void BuildMainGame(Scene scene)
    {
        var world = scene.World;
        var resources = world.Resources;

        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new(0f, 14f, -22f);
        cameraObject.Transform.EulerAngles = new(30f, 0f, 0f);
        var camera = cameraObject.Add<Camera>(c => c.FieldOfView = AutoSizeCamera.BaseFieldOfView);
        var autoSize = cameraObject.AddComponent<AutoSizeCamera>();

        var light = scene.Create("Directional Light");
        light.Transform.EulerAngles = new(50f, -30f, 0f);
        light.AddComponent<Light>();

        scene.Add(PoolTable.Build(out _));

        var config = scene.Create("ConfigManager");
        config.AddComponent<ConfigManager>();
        config.AddComponent<HeroesDataManager>();

        var honor = scene.Create("HonorManager");
        honor.AddComponent<HonorManager>();

        var worldMap = scene.Create("WorldMapManager");
        worldMap.AddComponent<WorldMapManager>();

        var chests = scene.Create("ChestManager");
        var chestManager = chests.AddComponent<ChestManager>();
        chests.SetActive(false);

        var castle = scene.Create("Castle");
        castle.AddComponent<Castle>();

        var slots = scene.Create("HeroSlots");

        var audio = scene.Create("AudioManager");
        audio.AddComponent<AudioSource>().OutputGroup = world.Audio.MusicGroup;
        var sfx = audio.AddChild("Sfx");
        var sfxSource = sfx.AddComponent<AudioSource>();
        sfxSource.OutputGroup = world.Audio.SfxGroup;
        var audioManager = audio.Add<AudioManager>(a => a.sfxSource = sfxSource);
        resources.LoadAsset<AudioClipList>(AudioClipList.ResourcePath)?.ApplyTo(audioManager, world);

        var canvas = scene.Add(UiObject.CreateCanvas("UICanvas"));
        var hub = canvas.AddUiChild("MainMenu");
        hub.Rect().Place(new(0f, 0f), new(1f, 1f), default, default);
        var modal = hub.AddComponent<MainMenuModal>();
        var goldIcon = hub.AddUiChild("GoldIcon");
        goldIcon.Rect().Place(new(0f, 1f), new(0f, 1f), new(60f, -40f), new(48f, 48f));
        modal.m_IconGold = goldIcon.Add<Image>(i => i.Sprite = "gold");
        hub.Add<MainMenuUI>(m => m.m_MainMenuModal = modal);

        var controller = scene.Create("GameManager");
        var gameManager = controller.Add<GameManager>(g =>
        {
            g.audioManager = audioManager;
            g.chestManager = chestManager;
            g.mainCam = camera;
            g.heroSlotParent = slots.Transform;
            g.autoSizeCamera = autoSize;
            g.itemDatabase = resources.LoadAsset<ItemDatabase>("DataItem/ItemDatabase");
            g.heroDatabase = resources.LoadAsset<HeroDatabase>("DataItem/HeroDatabase");
        });
        HeroesSceneBuilder.Build(scene, gameManager);
    }
}

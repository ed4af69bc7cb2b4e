using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Scenes;

/// <summary>The game's two scenes: the loading splash and the main scene with the home screen and the battlefield.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string MainGame = LoadingConfig.MainSceneName;

    public static void Register(World world)
    {
        SoundSynth.UseIn(world);
        UI.Sprites.GameSprites.UseIn(world);
        world.Scenes.Register(Loading, BuildLoading);
        world.Scenes.Register(MainGame, BuildMainGame);
    }

    /// <summary>
    /// Registers the scenes and starts the work the game's start can do before its window is open, away from the
    /// main thread: the game's pictures are handed to the drawer (the window paints them while it opens) and the
    /// home screen's music is rendered on a worker, and the models are parsed on another, so that none of them holds
    /// up the splash or the first home frame. <paramref name="registered"/> runs as soon as the scenes and the
    /// game's content are registered, before the rest (the window starts painting the pictures there).
    /// </summary>
    public static void StartAhead(World world, Action? registered = null)
    {
        Register(world);
        registered?.Invoke();
        world.Render.Models.ReadAhead();
        var clips = world.Resources.LoadAsset<AudioClipList>(AudioClipList.ResourcePath);
        if (clips?.gameMusics is [var home, ..]) world.Audio.GetClip(home)?.RenderAhead();
    }

    /// <summary>Registers the scenes and opens the loading scene (the game's start).</summary>
    public static void Start(World world)
    {
        Register(world);
        world.Scenes.Load(Loading);
    }

    /// <summary>A short splash with the game's name; its controller opens the main scene once it has been drawn.</summary>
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

    /// <summary>The main scene: the home screen and the battlefield.</summary>
    public static void BuildMainGame(Scene scene) => MainGameBuilder.Build(scene);
}

using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Scenes;

public sealed class SceneStartTests
{
    [Fact]
    public void TheLoadingSceneOpensTheMainSceneOnceTheSplashIsDrawnAndTheProgressIsCreated()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        Assert.Equal(GameScenes.Loading, game.Scene.Name);
        // The splash's first frame is drawn; the main scene replaces it at the end of the next.
        game.Host.Tick();
        Assert.Equal(GameScenes.Loading, game.Scene.Name);
        game.Host.Tick(2);
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);
        game.Host.Tick(2);

        var data = GameManager.instance!.GetCurrentPlayerData()!;
        Assert.Equal(1, data.Wave);
        Assert.True(game.Store.HasKey(Constant.PLAYER_CHESTS));
        Assert.Same(data.chests, GameManager.instance.chestManager!.chestData);
        Assert.Equal(11, GameManager.instance.heroSlotParent!.ChildCount);
        Assert.Same(LoadingConfig.instance!.World.Scenes.Persistent, LoadingConfig.instance.SceneObject.Scene);
        Assert.True(GameManager.instance.audioManager!._bgSource!.IsPlaying);
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);

        data.AddGold(250, false, true);
        game.Host.Advance(2);
        Assert.Equal(250, data.Gold);
    }

    [Fact]
    public void A_start_ahead_renders_the_home_music_the_home_screen_then_plays()
    {
        using var game = new GameWorld();
        GameScenes.StartAhead(game.World);
        var home = game.World.Audio.GetClip("music_home")!;
        GameScenes.Start(game.World);
        game.Host.Tick(5);
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);
        var playing = GameManager.instance!.audioManager!._bgSource!;
        Assert.True(playing.IsPlaying);
        Assert.Same(home, playing.Clip);
        // Rendered on the worker, without waiting for the mixer to ask for it.
        Assert.True(SpinWait.SpinUntil(() => home.IsRendered, TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void ASecondLoaderKeepsTheFirstAsInstanceButSurvivesToo()
    {
        using var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Scenes.Load(GameScenes.Loading);
        var first = LoadingConfig.instance!;
        var second = game.Scene.Create("Loader2").AddComponent<LoadingConfig>();
        Assert.Same(first, LoadingConfig.instance);
        Assert.Same(game.World.Scenes.Persistent, second.SceneObject.Scene);
    }
}

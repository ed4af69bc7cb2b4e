using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.UI.Sprites;

namespace Gravenhold.Game.Tests.UI.Sprites;

public sealed class GameSpritesPaintingTests
{
    [Fact]
    public void Pictures_painted_on_a_worker_while_the_game_starts_are_those_painted_on_the_game_thread()
    {
        // The window paints the game's pictures on a thread of its own while the game starts on the main one.
        using var game = new GameWorld();
        GameSprites.UseIn(game.World);
        var content = game.World.Render.SpriteContent!;
        SpritePicture[]? painted = null;
        var painter = new Thread(() => painted = content.Pictures().ToArray());
        painter.Start();
        GameScenes.Start(game.World);
        game.Host.Tick(4);
        painter.Join();
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);

        using var other = new GameWorld();
        GameSprites.UseIn(other.World);
        var expected = other.World.Render.SpriteContent!.Pictures().ToArray();
        Assert.NotNull(painted);
        Assert.Equal(expected.Select(p => (p.Name, p.Width, p.Height, p.Border)), painted.Select(p => (p.Name, p.Width, p.Height, p.Border)));
        for (int i = 0; i < expected.Length; i++) Assert.True(expected[i].Pixels.AsSpan().SequenceEqual(painted[i].Pixels), expected[i].Name);
        // Read once more, the same content paints the same pictures again.
        Assert.True(content.Pictures().First().Pixels.AsSpan().SequenceEqual(expected[0].Pixels));
    }
}

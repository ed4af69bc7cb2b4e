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

    [Fact]
    public void Every_hero_form_has_an_avatar_of_its_own_painted_from_its_model()
    {
        using var game = new GameWorld();
        GameSprites.UseIn(game.World);
        var pictures = game.World.Render.SpriteContent!.Pictures().ToDictionary(p => p.Name);
        var database = game.World.Resources.LoadAsset<Game.Data.DataItem.HeroDatabase>("DataItem/HeroDatabase")!;
        var avatars = HeroTemplates.Forms.Select(f => database.GetDataHero(f.Id)!.avatar).ToList();
        Assert.Equal(avatars.Count, avatars.Distinct().Count());
        var painted = avatars.Select(a => pictures.TryGetValue(a, out var p) ? p : null).ToList();
        Assert.All(painted, p => Assert.NotNull(p));
        foreach (var p in painted)
        {
            // A figure, not an empty square nor a filled one.
            float covered = p!.Pixels.Count(px => px >> 24 > 128) / (float)p.Pixels.Length;
            Assert.InRange(covered, 0.15f, 0.9f);
        }
        // No two forms share a picture, those that stand on one model included.
        var distinct = painted.Select(p => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(p!.Pixels.AsSpan()))).Distinct().Count();
        Assert.Equal(painted.Count, distinct);
    }

    private static ModelDefinition OneShape(PrimitiveShape shape, string part = "Body") =>
        new("fixture", false,
            [new ModelPart(part, new System.Numerics.Vector3(0f, 1f, 0f), default, System.Numerics.Vector3.One,
                [new ModelShape(shape, default, new System.Numerics.Vector3(0.4f), default, Engine.Mathematics.Color.White, true, 0f, false)], [])]);

    private static float Coverage(System.Numerics.Vector4[] px, int size, int row) =>
        Enumerable.Range(0, size).Count(x => px[row * size + x].W > 0.5f) / (float)size;

    private static float Light(System.Numerics.Vector4[] px, int size, float fx, float fy)
    {
        var p = px[(int)(fy * size) * size + (int)(fx * size)];
        return p.X + p.Y + p.Z;
    }

    [Fact]
    public void A_portrait_stands_upright_fills_its_shapes_and_is_lit_from_the_upper_left()
    {
        const int size = 64;
        // A cone stands tip up: narrow near the top of the picture, wide near its foot.
        var cone = ModelPortrait.Paint(OneShape(PrimitiveShape.Cone), size);
        Assert.True(Coverage(cone, size, size / 4) < Coverage(cone, size, size * 3 / 4) * 0.7f);
        // Each kind of shape is filled across its middle.
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Wedge })
            Assert.True(ModelPortrait.Paint(OneShape(shape), size)[size / 2 * size + size / 2].W > 0.99f, shape.ToString());
        // A round head is framed with room for the shoulders and lit from the upper left.
        var head = ModelPortrait.Paint(OneShape(PrimitiveShape.Sphere, "Head"), size);
        Assert.InRange(Coverage(head, size, size / 3), 0.2f, 0.55f);
        Assert.True(Light(head, size, 0.42f, 0.36f) > Light(head, size, 0.58f, 0.52f) + 0.2f);
    }
}

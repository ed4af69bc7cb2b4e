using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// The development scenes: small benches the game itself never opens, started only in a development start
/// (<c>--dev --scene NAME</c>). Each is composed in code like the game's scenes, runs headless or in the window,
/// and has the "Reset" button at its top-right corner that builds it again.
/// </summary>
public static class DevScenes
{
    /// <summary>One development scene: its name on the command line, what it shows, and its builder.</summary>
    public sealed record Entry(string Name, string Description, Action<Scene> Build);

    public const string PathFinding = "pathfinding";
    public const string Popups = "popups";
    public const string TestButton = "testbutton";
    public const string Controller = "controller";
    public const string Guitar = "guitar";
    public const string Title = "title";

    public static readonly IReadOnlyList<Entry> All =
    [
        new(PathFinding, "the path finder's grid with the path from (0,0) to (5,10); B puts a wall across it", PathFindingScene.Build),
        new(Popups, "the popup harness: keys 1-4 open the test popups, Delete closes them all", PopupHarnessScene.Build),
        new(TestButton, "a button clicked from code by a second one", TestButtonScene.Build),
        new(Controller, "a character walked with W, A, S, D (Shift runs)", ControllerScene.Build),
        new(Guitar, "the random guitar loop: two sources take turns with guitar phrases on the audio clock", MusicLoopScene.BuildGuitar),
        new(Title, "the title loop: two sources play the title piece in turn on the audio clock", MusicLoopScene.BuildTitle),
    ];

    public static Entry? Find(string name) => All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The lines <c>--list-scenes</c> prints: each name and what it shows.</summary>
    public static IEnumerable<string> ListLines() => All.Select(e => $"{e.Name,-12} {e.Description}");

    /// <summary>
    /// Registers the development scenes and opens <paramref name="name"/>. Refused outside a development start,
    /// and for a name that is not one of them.
    /// </summary>
    public static Scene Start(World world, string name)
    {
        if (!world.Options.DevelopmentMode) throw new InvalidOperationException("The development scenes open only in a development start (--dev).");
        var entry = Find(name) ?? throw new ArgumentException($"No development scene named '{name}'.", nameof(name));
        SoundSynth.UseIn(world);
        // The game's pictures, which the scenes' buttons and bars are drawn with.
        UI.Sprites.GameSprites.UseIn(world);
        foreach (var e in All) world.Scenes.Register(e.Name, e.Build);
        return world.Scenes.Load(entry.Name);
    }
}

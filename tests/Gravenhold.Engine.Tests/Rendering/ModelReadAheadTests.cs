/*
 * Proves that a model library hands out what it parsed ahead of use, over a small assets folder
 * written into the test world's own data directory. The order of steps carries the proof: the
 * read-ahead is started and waited for, then the good files are deleted and a new one is written,
 * and only then is a model asked for. An answer for the deleted model can therefore come only from
 * the earlier parse.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Engine.Tests.Rendering;

public class ModelReadAheadTests
{
    private const string Model = """{ "name": "walker", "parts": [ { "name": "Body", "shapes": [ { "type": "box" } ] } ] }""";

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution file and borrows the bat's
    /// animation from there.
    /// </summary>
    private static string RepoAnimation()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gravenhold.slnx"))) dir = dir.Parent;
        return File.ReadAllText(Path.Combine(dir!.FullName, "assets", "Models", "Animations", "bat.json"));
    }

    /// <summary>
    /// What the reader parsed is what the library hands out, even once the files are gone; a damaged model is left
    /// to the main thread's parse and reported there once; a model the reader never saw is read when asked for.
    /// </summary>
    [Fact]
    public void Models_read_ahead_are_taken_from_the_reader_and_what_it_could_not_read_is_read_when_asked_for()
    {
        using var t = new TestWorld();
        var root = Path.Combine(t.DataDirectory, "assets");
        var models = Path.Combine(root, ModelLibrary.Folder);
        Directory.CreateDirectory(Path.Combine(models, "Animations"));
        File.WriteAllText(Path.Combine(models, "walker.json"), Model);
        File.WriteAllText(Path.Combine(models, "Animations", "walker.json"), RepoAnimation());
        // Well-formed JSON, but its part has no name, so the parse refuses it.
        File.WriteAllText(Path.Combine(models, "broken.json"), """{ "parts": [ { "pos": [1, 2, 3] } ] }""");
        var library = new ModelLibrary(new ResourceLibrary(root, t.World.Log), t.World.Log);

        library.ReadAhead();
        // Without this wait the deletions below could overtake the reader and the result would
        // depend on timing.
        library.WaitForReadAhead();
        File.Delete(Path.Combine(models, "walker.json"));
        File.Delete(Path.Combine(models, "Animations", "walker.json"));
        File.WriteAllText(Path.Combine(models, "late.json"), Model.Replace("walker", "late"));

        var walker = library.GetDefinition("walker");
        Assert.Equal("walker", walker?.Name);
        Assert.Equal("Body", Assert.Single(walker!.Parts).Name);
        Assert.NotNull(library.GetController("walker"));
        Assert.NotNull(library.CreateTemplate("walker")?.GetComponent<Engine.Animation.Animator>());

        Assert.Null(library.GetDefinition("broken"));
        Assert.Null(library.GetDefinition("broken"));
        Assert.Single(t.World.Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("'broken'", StringComparison.Ordinal));

        Assert.Equal("late", library.GetDefinition("late")?.Name);
        // No animation was written for this model, so it has no controller.
        Assert.Null(library.GetController("late"));
    }
}

/*
 * Gives each test its own headless engine over a uniquely named temp folder, moved on by hand
 * through Host in frames of 1/60 second unless told otherwise. Disposing it shuts the host down
 * before the folder is removed.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;

namespace Gravenhold.Engine.Tests;

/// <summary>A headless host over a throw-away data folder.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, double frameSeconds = 1.0 / 60.0)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Seed = seed,
            LogToConsole = false,
        }, frameSeconds);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene => World.Scenes.ActiveScene;

    public void Dispose()
    {
        Host.Dispose();
        // A folder that is still locked or denied is left behind, so cleanup trouble does not fail
        // a test.
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

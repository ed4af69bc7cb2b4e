/*
 * Builds the demo battle in a headless host, runs it for 240 ticks and checks the log, the drawn
 * primitives, the camera and the reward popup. Each test instance gets its own data directory and
 * host, and a fixed seed keeps the random source's start the same.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Scenes;

public sealed class DemoSceneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gravenhold-demo-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public DemoSceneTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, Seed = 3, LogToConsole = false });
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host is disposed first, while its directory still exists; an IOException from the
        // deletion is swallowed so that it cannot fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_battle_plays_headless_without_errors_the_archers_hit_and_the_popup_opens()
    {
        var root = DemoScene.Build(_host.World);
        var battle = root.GetComponent<DemoBattle>()!;
        _host.Tick(240);

        Assert.DoesNotContain(_host.World.Log.Recent(), e => e.Level == LogLevel.Error);
        Assert.True(_host.World.Render.Primitives.Count > 500);
        Assert.NotNull(_host.World.Render.MainCamera);
        // One active number is enough to pass.
        Assert.Contains(battle.Numbers, n => n.SceneObject.ActiveSelf);
        var panel = root.Transform.FindDeep("RewardPopup")!.Find("Panel")!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, panel.LocalScale.X, 2);
    }
}

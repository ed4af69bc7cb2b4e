/*
 * Prints the demo scene's interface draw list after 200 ticks, laid out for 1280 by 720, for a
 * person to read. It asserts nothing, so it fails only when building, ticking or listing throws.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Scenes;
using Xunit.Abstractions;

namespace Gravenhold.Game.Tests.Scenes;

public class DrawListDump(ITestOutputHelper output)
{
    [Fact]
    public void Dump()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dump" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 3, LogToConsole = false });
        DemoScene.Build(host.World);
        host.Tick(200);
        foreach (var i in host.World.Ui.BuildDrawList(new System.Numerics.Vector2(1280, 720)))
            output.WriteLine($"{i.Graphic.Name} {i.Kind} {i.Bounds} clip={i.HasClip} {i.ClipRect} a={i.Color.A}");
    }
}

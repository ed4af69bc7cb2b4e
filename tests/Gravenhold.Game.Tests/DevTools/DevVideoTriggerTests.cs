/*
 * Starts the services with development mode on and off, waits for a loaded video, and checks that
 * only the development start has the trigger, whose V key plays the video through to a Finished
 * result.
 */
using Gravenhold.Engine.Input;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class DevVideoTriggerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_v_key_plays_a_video_to_its_end_only_in_a_development_start(bool development)
    {
        using var w = new ServiceWorld(development);
        var ads = w.StartAndWaitForAds();
        Assert.True(w.TickUntil(ads.IsReady), "no video loaded");
        var trigger = w.World.Scenes.ActiveScene.FindComponent<DevVideoTrigger>();
        Assert.Equal(development, trigger != null);
        // Without the mode, the trigger's absence is the whole result.
        if (trigger == null) return;

        w.World.Input.QueueKeyPress(Key.V);
        w.Host.Tick(2);
        Assert.NotNull(w.LocalVideo.Panel);
        w.Host.Advance(10.0);
        Assert.Equal(ShowResult.Finished, trigger.lastResult);
    }
}

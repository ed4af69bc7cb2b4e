using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// A development start's way to watch a rewarded video on its own: the V key asks the video service for one
/// (through the same gates as any screen) and logs the result. Only placed in a development start.
/// </summary>
public sealed class DevVideoTrigger : Behaviour
{
    public const string Placement = "DEV_TEST";

    /// <summary>The last result handed back, for tools and tests.</summary>
    [NonSerialized] public ShowResult? lastResult;

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.V)) return;
        var ads = this.Game.Ads;
        if (ads == null || !ads.IsReady())
        {
            Log.Info("No video ready to show.");
            return;
        }
        ads.Show(null, r =>
        {
            lastResult = r;
            Log.Info("Development video ended: " + r);
        }, Placement);
    }
}

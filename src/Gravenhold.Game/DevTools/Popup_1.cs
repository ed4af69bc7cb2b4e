using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.DevTools;

/// <summary>The popup harness's test popup: its entry closes it with the same timing as it opened.</summary>
public sealed class Popup_1 : BaseBox
{
    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }
}

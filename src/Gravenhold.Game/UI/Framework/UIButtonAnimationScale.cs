using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Game.UI.Framework;

/// <summary>A button behaviour whose click does nothing; its settle-back routine is available but nothing starts it.</summary>
public sealed class UIButtonAnimationScale : Behaviour
{
    public void OnClick() { }

    /// <summary>Waits 0.1 s, then scales the button back to 1 over 0.05 s.</summary>
    public IEnumerator AutoScaleButton()
    {
        yield return new WaitSeconds(0.1f);
        Transform.ScaleTo(1f, 0.05f);
    }
}

using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The "+amount" label that rises from the header's gold icon: each time it is shown it floats up a little and its
/// text fades out, on real time, while its <see cref="Foundation.HideAfterTime"/> takes it back to its pool.
/// </summary>
public sealed class FlyUpLabel : Behaviour
{
    /// <summary>Canvas units the label rises over its life.</summary>
    public float rise = 40f;
    public float seconds = 1.4f;
    public Text? label;

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalMoveYTo(Transform.LocalPosition.Y + rise, seconds).SetEase(Ease.OutQuad).SetRealTime();
        if (label == null) return;
        label.KillTweens();
        label.Color = label.Color.WithAlpha(1f);
        label.FadeTo(0f, seconds * 0.4f).SetDelay(seconds * 0.6f).SetRealTime();
    }
}

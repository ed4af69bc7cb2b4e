using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The blocking overlay shown while a video or a purchase is pending: not a popup, no back-stack entry, no
/// animation. It lifts itself after a number of real seconds unless hidden first.
/// </summary>
public sealed class WaitingModal : Behaviour
{
    [NonSerialized] private Routine? _countdown;

    /// <summary>Shows the overlay; it hides itself after <paramref name="timeClose"/> real seconds.</summary>
    public void ShowWaiting(float timeClose)
    {
        SceneObject.SetActive(true);
        // One countdown at a time: an earlier one must not lift a later overlay early.
        StopRoutine(_countdown);
        _countdown = StartRoutine(HideAfter(timeClose));
    }

    /// <summary>Hides the overlay at once and stops its countdown.</summary>
    public void HideWaiting()
    {
        StopRoutine(_countdown);
        _countdown = null;
        SceneObject.SetActive(false);
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        _countdown = null;
        SceneObject.SetActive(false);
    }
}

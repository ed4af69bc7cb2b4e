using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The properties a popup's "Show" and "Hide" clips may animate besides the transform: "CanvasGroup.alpha" (a
/// group's alpha) and "RectTransform.scale" (a uniform scale). Registered once, on first use of the framework.
/// </summary>
public static class PopupClipBindings
{
    public const string CanvasGroupAlpha = "CanvasGroup.alpha";
    public const string RectTransformScale = "RectTransform.scale";

    private static readonly object Gate = new();
    private static volatile bool _done;

    public static void EnsureRegistered()
    {
        if (_done) return;
        lock (Gate)
        {
            if (_done) return;
            Register();
            _done = true;
        }
    }

    private static void Register()
    {
        if (!PropertyBindings.IsRegistered(CanvasGroupAlpha))
            PropertyBindings.Register<CanvasGroup>(CanvasGroupAlpha, g => v => g.Alpha = v);
        if (!PropertyBindings.IsRegistered(RectTransformScale))
            PropertyBindings.Register<RectTransform>(RectTransformScale, rt => v => rt.LocalScale = new Vector3(v, v, v));
    }
}

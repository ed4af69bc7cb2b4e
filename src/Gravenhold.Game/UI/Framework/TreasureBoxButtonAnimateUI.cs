using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A treasure button that bobs and shakes to draw the eye: it rises 10 units and back for ever, with a short shake
/// at the end of each leg; stopping returns it to where it stood when it was made.
/// </summary>
public sealed class TreasureBoxButtonAnimateUI : Behaviour
{
    public RectTransform? m_RectTransform;
    [NonSerialized] public Vector2 m_DefaultPos;

    protected override void Awake()
    {
        m_RectTransform ??= SceneObject.Rect();
        m_DefaultPos = new Vector2(m_RectTransform.LocalPosition.X, m_RectTransform.LocalPosition.Y);
    }

    public void RunAnimation()
    {
        var rt = m_RectTransform;
        if (rt == null) return;
        rt.AnchoredMoveYTo(rt.LocalPosition.Y + 10f, 0.5f)
            .SetEase(Ease.OutBack)
            .SetSnapping()
            .SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => rt.ShakeRotation(0.3f, new Vector3(0f, 0f, 10f), 5, 5f, true));
    }

    public void KillAnimation()
    {
        var rt = m_RectTransform;
        if (rt == null) return;
        rt.KillTweens();
        rt.AnchoredMoveTo(m_DefaultPos, 0.1f);
    }
}

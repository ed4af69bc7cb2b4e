using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>The buy-hero step: the hole and its highlight over a team slot (the fourth), whose heroes screen sells the hero.</summary>
public sealed class TutorialBuyHero : TutorialBase
{
    public void InitializedButtonBuyHero(RectTransform? rect)
    {
        World.Log.Info("TutorialBuyHero");
        if (m_UnmaskButton != null) m_UnmaskButton.target = rect;
        ZoomScaleIcon();
    }
}

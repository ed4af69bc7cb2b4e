using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>A panel for equipping a newly bought hero; no step of the tutorial leads to it.</summary>
public sealed class TutorialEquipNewHero : TutorialBase
{
    public void InitializedButtonEquipHero(RectTransform? rect) => ZoomScaleIcon();
}

namespace Gravenhold.Game.Tutorial;

/// <summary>The archer-upgrade step: the castle's upgrade button steps aside while the icon zooms onto the archers' button.</summary>
public sealed class TutorialUpgradeArcher : TutorialPlacedStep
{
    public void Initialized()
    {
        this.Game.Home?.ShowCastleButton(0);
        ZoomScaleIcon();
    }
}

namespace Gravenhold.Game.Tutorial;

/// <summary>The castle-upgrade step: the archers' upgrade button steps aside while the icon zooms onto the castle's button.</summary>
public sealed class TutorialUpgradeCastle : TutorialPlacedStep
{
    public void ShowTutsUpgradeCastle()
    {
        this.Game.Home?.ShowArcherButton(0);
        ZoomScaleIcon();
    }
}

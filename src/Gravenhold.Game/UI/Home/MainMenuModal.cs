using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The home and battle panels with the header's labels and markers. Until the home screen exists its label and
/// marker calls change nothing.
/// </summary>
public class MainMenuModal : Behaviour
{
    /// <summary>The header's gold icon: the fly-up gold text starts beside it and wears its sprite.</summary>
    public Image? m_IconGold;

    public virtual void SetCoinValue(long _coin) { }

    public virtual void SetCrystalValue(long _crystal) { }

    public virtual void SetPlayerLevelValue(float _lv) { }

    /// <summary>The experience bar's fill, 0 to 1.</summary>
    public virtual void SetExpValue(float _amount) { }

    /// <summary>Starts (true) or stops the castle-skill button's marker.</summary>
    public virtual void CastleDotAnimation(bool isRunning) { }

    public virtual void ShowArrowLevelUpArcher(long _gold) { }

    public virtual void ShowArrowLevelUpCastle(long _gold) { }
}

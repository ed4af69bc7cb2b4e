using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>The inventory's hero name and level texts, as a holder of their own; nothing writes through it.</summary>
public sealed class HeroesInventoryInfoManagerUI : Behaviour
{
    public Text? m_HeroName;
    public Text? m_HeroLevel;
    public InventoryCraftPanelManagerUI? m_InventoryCraftPanelManagerUI;

    public void SetHeroName(string name)
    {
        if (m_HeroName != null) m_HeroName.Value = name;
    }

    public void SetHeroLevel(string level)
    {
        if (m_HeroLevel != null) m_HeroLevel.Value = "Level " + level;
    }
}

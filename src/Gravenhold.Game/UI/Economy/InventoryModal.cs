using Gravenhold.Engine.Core;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The inventory popup: the owned heroes with the selected one's preview on the left, the item grid and the
/// item panel on the right. Opening fills the column and the grid from the player's progress; closing gives the
/// borrowed hero model back and clears the column.
/// </summary>
public sealed class InventoryModal : BaseBox
{
    public ScrollListInventoryHeroUI? m_InventoryHeroesScrollListUI;
    public InventoryUI? m_InventoryUI;
    public Transform? m_PosHero;

    public override void Show()
    {
        base.Show();
        var player = this.Game.Manager?.GetCurrentPlayerData();
        m_InventoryUI?.m_InventoryCraftPanelManagerUI?.m_InventoryItemInfoManagerUI?.HidePopup();
        if (player == null || player.heroes.Count == 0 || m_InventoryHeroesScrollListUI == null) return;
        m_InventoryHeroesScrollListUI.Init(player);
        if (m_InventoryHeroesScrollListUI.GetCurrentItemSelected() is { } cell) m_InventoryUI?.RefeshUI(cell);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        if (mainPanel == null) return;
        (this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions)?.ResetPosHero();
        m_InventoryHeroesScrollListUI?.ClearAllItem();
    }
}

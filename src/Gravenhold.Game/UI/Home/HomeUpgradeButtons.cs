using Gravenhold.Game.Data;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The castle and archer upgrade buttons of the home header: what a press does (pay, rise a level, or refuse with
/// the not-enough-coin popup or the failure event) and what the buttons read (arrow, tint, level, price, "MAX").
/// The home hub offers these as its own operations and forwards here; everything runs on the main thread, from the
/// buttons' clicks and from the main scene's start.
/// </summary>
internal sealed class HomeUpgradeButtons(MainMenuUI home)
{
    private PlayerData? Player => home.Game.Manager?.GetCurrentPlayerData();

    private MainMenuModal? Header => home.m_MainMenuModal;

    /// <summary>At the cap only the click and the failure event; short of gold the popup (5 s); else pay and rise.</summary>
    public void OnUpdateCastle()
    {
        var player = Player;
        var castle = home.Game.Castle;
        if (player == null || castle == null) return;
        int heroes = player.heroes.Count;
        if (player.castleLevel >= Constant.LEVEL_CASTILE_MAX)
        {
            home.Game.Audio?.NormalButtonClick();
            AnalyticsEvents.LogUpgradeCastleFaild(player.Wave, player.castleLevel, heroes);
            return;
        }
        long cost = castle.GetUpgradeCost();
        if (player.Gold < cost)
        {
            home.m_PopUpError?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
            return;
        }
        if (!castle.UpgradeCastle()) return;
        home.Game.Audio?.UsingGoldButtonClick();
        SetUpgradeCastle();
        home.ShowUnlockSlot();
        SetMaxLevelCastle();
        AnalyticsEvents.LogUpgradeCastle(player.Wave, player.castleLevel, heroes);
    }

    public void SetUpgradeCastle()
    {
        var player = Player;
        var modal = Header;
        if (player == null || modal == null) return;
        modal.ShowArrowLevelUpCastle(player.Gold);
        modal.SetUpgradeCastleLevel(player.castleLevel + 1);
        if (player.castleLevel >= Constant.LEVEL_CASTILE_MAX)
        {
            SetCastleAtCap(modal);
            return;
        }
        modal.SetUpgradCastleValue(home.Game.Castle?.GetUpgradeCost() ?? 0);
        if (player.castleLevel == 1) home.ShowInventoryButton(1);
    }

    public void SetMaxLevelCastle()
    {
        var player = Player;
        if (player == null || Header == null || player.castleLevel < Constant.LEVEL_CASTILE_MAX) return;
        SetCastleAtCap(Header);
    }

    private static void SetCastleAtCap(MainMenuModal modal)
    {
        modal.SetUpgradCastleValue(StringConstant.s_Max);
        if (modal.m_ButtonUpgradeCastle != null) modal.m_ButtonUpgradeCastle.Interactable = false;
    }

    /// <summary>As for the castle, except that the troops take the gold themselves when they rise.</summary>
    public void OnUpdateArcher()
    {
        var player = Player;
        var archers = home.Game.Archers;
        if (player == null || archers == null) return;
        int heroes = player.heroes.Count;
        if (player.archerLevel >= Constant.LEVEL_ARCHER_MAX)
        {
            home.Game.Audio?.NormalButtonClick();
            AnalyticsEvents.LogUpgradeArcherFaild(player.Wave, player.archerLevel, heroes);
            return;
        }
        if (archers.CalculateUpgradeMoney() > player.Gold)
        {
            home.m_PopUpError?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
            return;
        }
        if (!archers.UpgradeArcher()) return;
        home.Game.Audio?.UsingGoldButtonClick();
        SetUpgradeArcher();
        SetMaxLevelArcher();
        AnalyticsEvents.LogUpgradeArcher(player.Wave, player.archerLevel, heroes);
    }

    public void SetUpgradeArcher()
    {
        var player = Player;
        var modal = Header;
        if (player == null || modal == null) return;
        modal.ShowArrowLevelUpArcher(player.Gold);
        modal.SetUpgradeArcherLevel(player.archerLevel + 1);
        if (player.archerLevel < Constant.LEVEL_ARCHER_MAX)
        {
            modal.SetUpgradeArcherValue(home.CalculateUpgradeArcherMoney());
            return;
        }
        SetArcherAtCap(modal);
    }

    public void SetMaxLevelArcher()
    {
        var player = Player;
        if (player == null || Header == null || player.archerLevel < Constant.LEVEL_ARCHER_MAX) return;
        SetArcherAtCap(Header);
    }

    private static void SetArcherAtCap(MainMenuModal modal)
    {
        modal.SetUpgradeArcherValue(StringConstant.s_Max);
        if (modal.m_ButtonUpgradeArcher != null) modal.m_ButtonUpgradeArcher.Interactable = false;
    }
}

using Gravenhold.Game.Battle;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The buttons that start a battle (campaign, endless, boss, world-map attack) and the battle panel's auto-battle
/// button. The home hub offers these as its own operations and forwards here; they run on the main thread, from
/// the buttons' clicks, the auto battle's countdown and the battle controller's start.
/// </summary>
internal sealed class HomeBattleButtons(MainMenuUI home)
{
    /// <summary>
    /// The steps every battle button shares: offers closed; with neither an archer troop nor a hero in a slot the
    /// heroes screen opens instead; otherwise the fight sound, the home panels fade out and the battle panel in,
    /// the battle controller starts the battle and the potion and speed buttons read the player's potions.
    /// </summary>
    public void Start(Action<GameManager> start)
    {
        home.CloseRewardedVideo();
        home.ClosePopUpError();
        var gm = home.Game.Manager;
        if (gm == null) return;
        if ((home.Game.Archers?.GetListArcher() ?? 0) <= 0 && (home.Game.Heroes?.GetListHeroEquip() ?? 0) <= 0)
        {
            if (home.GetHeroSlotManager() is { } bar) bar.OnClickButton(-1, 0);
            else home.m_HeroesModal?.Show();
            return;
        }
        if (home.m_FightSound != null) home.Game.Audio?.PlayOneShot(home.m_FightSound);
        home.m_MainMenuModal?.ShowOrHidePlayGame(false, true, 0.5f, null);
        start(gm);
        home.m_MainMenuModal?.InitUseItemInGame();
    }

    /// <summary>An endless battle once the endless panel is placed, else only the click.</summary>
    public void OnClickEndless()
    {
        if (home.endlessUIManager == null)
        {
            home.Game.Audio?.NormalButtonClick();
            return;
        }
        home.StartBattleEndless();
    }

    /// <summary>At a campaign battle's start: from wave 7, for its first 10 s; never while auto battle is on.</summary>
    public void ShowAutoBattleButton(int wave)
    {
        if (home.Game.Manager is { isAutoPlay: true }) return;
        if (wave < 7)
        {
            home.DisableAutoBattleButton();
            return;
        }
        home.m_MainMenuModal?.EnableButtonAutoBattle(true, 10f);
    }

    /// <summary>The start popup, unless a battle's end is showing or auto battle is on.</summary>
    public void ShowStartAutoBattleModal()
    {
        home.Game.Audio?.NormalButtonClick();
        var auto = home.m_AutoBattleModal;
        if (auto != null) auto.m_CoutLose = 0;
        if (home.victoryPanel != null && home.victoryPanel.GetCanvasGroupAlpha() != 0f) return;
        if (home.Game.Manager is { lose: { ActiveSelf: true } } or { isAutoPlay: true }) return;
        if (auto == null) return;
        auto.ShowStartAutoBattle();
        auto.callStartAutoBattle = () => home.Game.Heroes?.SetAllHeroesAutoPlay();
    }
}

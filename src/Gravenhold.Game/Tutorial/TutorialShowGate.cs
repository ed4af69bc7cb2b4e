using Gravenhold.Game.Battle;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// Whether the stored step may show now: by where the player is (home or battle), the wave, the castle's bars and
/// potions, and whether the player has the gold for what the step buys. The tutorial asks it on the main thread,
/// twice a second of real time while nothing of the tutorial is on screen and when the speech has fully appeared.
/// </summary>
internal sealed class TutorialShowGate(TutorialManager tutorial)
{
    private string? _heroConfigText;
    private List<HeroConfigEntry> _heroConfig = new();

    public bool Allows()
    {
        string s = tutorial.GetState();
        if (s == "EndTutorial") return false;
        var game = tutorial.Game;
        var gm = game.Manager;
        if (gm == null) return false;
        if (gm.testMode || gm.currentGameMode != GameManager.GameMode.DEFEND) return false;
        bool p = gm.isPlaying;
        int w = gm.GetCurrentPlayerData()?.Wave ?? 1;
        var modal = game.Home?.m_MainMenuModal;
        var castle = game.Castle;
        // The first step leads to the battle button, which a battle hides: a first run's step waits for home.
        if (p && s is "" or "StartBattle" or "BuyHero" or "UpgradeArcher") return false;
        if (s == "UpgradeArcher" && w < 2) return false;
        if (p && s == "UpgradeCastle") return false;
        if (w <= 2 && s == "UpgradeCastle") return false;
        if (!p && s == "UsingHP") return false;
        if (p && s == "UsingHP" && castle != null && castle.GetCurHP() >= castle.GetMaxHP()) return false;
        if (w < (modal?.m_LevelUnlockHP ?? 3) && s == "UsingHP") return false;
        if (p && s == "UsingMP" && castle != null && castle.GetMp() >= castle.GetMaxMP()) return false;
        if (w < (modal?.m_LevelUnlockMP ?? 3) && s == "UsingMP") return false;
        if (w < (modal?.m_LevelUnlockSpeed ?? 3) && s == "UsingSpeed") return false;
        if (!p && s is "UsingSpeed" or "UsingSkill" or "UsingSkillStep2") return false;
        if (p && s == "ChooseHero") return false;
        if (!p && s == "UsingSkillTrollMen" && w != 1) return false;
        if (w <= 5 && s == "UpgradeCastleSkill") return false;
        if (!p && s == "UpgradeCastleSkill" && (gm.GetCurrentPlayerData()?.available_SkillPoint ?? 0) <= 0) return false;
        // The mana potion's button is a battle's: at home the step would dim round an empty place and stop the game.
        if (!p && s == "UsingMP") return false;
        // A potion step waits for a potion at hand, ready, and a bar low enough that the player sees it rise.
        var buttons = modal?.m_UIButtonInGameManager;
        if (p && s == "UsingHP" && castle != null && !PotionReady(buttons?.m_ButtonHealth, castle.GetCurHP(), castle.GetMaxHP())) return false;
        if (p && s == "UsingMP" && castle != null && !PotionReady(buttons?.m_ButtonMP, castle.GetMp(), castle.GetMaxMP())) return false;
        // A step that buys something waits until the player has the gold for it.
        if (!p && s is "BuyHero" or "ChooseHero" && CheapestHeroToBuy() is { } hero && hero.price > (gm.GetCurrentPlayerData()?.Gold ?? 0)) return false;
        if (!p && s == "UpgradeCastle" && castle != null && castle.GetUpgradeCost() > (gm.GetCurrentPlayerData()?.Gold ?? 0)) return false;
        if (!p && s == "UpgradeArcher" && game.Archers is { } archers &&
            archers.CalculateUpgradeMoney() > (gm.GetCurrentPlayerData()?.Gold ?? 0)) return false;
        return true;
    }

    private static bool PotionReady(UIButtonInGame? button, float current, float max) =>
        button is { m_ItemCount: > 0, m_IsCountDown: false } && current <= max * TutorialManager.PotionStepBelow;

    /// <summary>The cheapest hero the buy-hero step's team slot sells that the player has no form of yet, or null.</summary>
    private HeroConfigEntry? CheapestHeroToBuy()
    {
        var gm = tutorial.Game.Manager;
        var player = gm?.GetCurrentPlayerData();
        if (gm == null || player == null || tutorial.BuyHeroSlot() is not { } slot) return null;
        var text = tutorial.Game.Home?.jsonConfigHeroes is { Length: > 0 } t ? t : tutorial.World.Resources.LoadText(MainMenuUI.HeroConfigResource);
        if (!ReferenceEquals(text, _heroConfigText))
        {
            _heroConfigText = text;
            _heroConfig = HeroConfigEntry.Parse(text);
        }
        HeroConfigEntry? best = null;
        foreach (var entry in _heroConfig)
        {
            if (entry.type != slot.GetSlotType() || (best != null && entry.price >= best.price)) continue;
            if (player.heroes.Exists(h => h.id == entry.id || gm.GetHero(h.id)?.originalHeroId == entry.id)) continue;
            best = entry;
        }
        return best;
    }
}

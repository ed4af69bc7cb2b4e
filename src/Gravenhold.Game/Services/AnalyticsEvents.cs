/*
 * Turns moments of play, shopping and video watching into analytics events. The public senders
 * mostly choose an event name and a failure text and pass them to a private sender for their
 * group, which wraps the values with Number, Text and Mode and sends them through LogEvent. Wave,
 * ids and levels come from the caller, while gold and crystals are read from the current player at
 * the moment of sending, so a caller that changes them first reports the new balance. Nothing is
 * kept here between calls. An exception in a group sender ends in Fail, which writes one log line
 * and returns normally.
 */
using System.Globalization;
using System.Text;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Services;

/// <summary>What the analytics senders read of the player's progress at the moment they send.</summary>
public interface IAnalyticsPlayer
{
    /// <summary>
    /// Read afresh for each event that carries it, and once more when a battle result sets the user
    /// properties. As a long it passes through Number without narrowing.
    /// </summary>
    long Gold { get; }
    long Crystal { get; }

    /// <summary>The ids of the owned heroes in purchase order.</summary>
    IEnumerable<int> HeroIds { get; }
}

/// <summary>
/// The analytics senders: one per kind of event, called by the screens and the battle controller on the main
/// thread. Each builds its parameter list in a fixed order and hands the event to the analytics client; the
/// battle results then refresh the four user properties. A sender never disturbs its caller: any failure inside
/// it is caught and written to the log as one information line, and nothing more is sent.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>The fixed event names (several texts differ from their field names).</summary>
    public static class EventName
    {
        /// <summary>
        /// The text, not the field name, reaches the client, so a changed text counts there as a
        /// different event.
        /// </summary>
        public static readonly string CLICK_VIDEO = "CLICK_VIDEO";
        public static readonly string NO_VIDEO = "NO_VIDEO";
        public static readonly string NO_INTERNET_VIDEO = "NO_INTERNET_VIDEO";
        public static readonly string COMPLETED_VIDEO = "COMPLETED_VIDEO";
        public static readonly string FAILED_VIDEO = "FAILD_VIDEO";
        /// <summary>
        /// The four INAPP texts are only the front part of what is sent: Suffix adds its ending, so
        /// a click on a normal pack goes out as "CLICK_INAPP_" and on a sale pack as
        /// "CLICK_INAPP_SALE".
        /// </summary>
        public static readonly string CLICK_INAPP = "CLICK_INAPP";
        public static readonly string INAPP_PURCHASE = "INAPP_PURCHASE";
        public static readonly string INAPP_FAILED = "INAPP_FAILD";
        public static readonly string INAPP_SUCCESSED = "INAPP_SUCCESSED";
        public static readonly string START_BATTLE = "START_BATTLE";
        public static readonly string START_ENDLESS = "START_ENDLESS";
        public static readonly string START_BOSS_FIGHT = "START_BOSSS_FIGHT";
        public static readonly string START_WORLD_MAP = "START_WORLD_MAP";
        public static readonly string WIN_BATTLE = "WIN_BATTLE";
        public static readonly string WIN_ENDLESS = "WIN_ENDLESS";
        public static readonly string WIN_BOSS_FIGHT = "WIN_BOSSS_FIGHT";
        public static readonly string WIN_WORLD_MAP = "WIN_WORLD_MAP";
        public static readonly string LOSE_BATTLE = "LOSE_BATTLE";
        public static readonly string LOSE_ENDLESS = "LOSE_ENDLESS";
        public static readonly string LOSE_BOSS_FIGHT = "LOSE_BOSSS_FIGHT";
        public static readonly string LOSE_WORLD_MAP = "LOSE_WORLD_MAP";
        public static readonly string CONTINUE = "CONTINUE";
        public static readonly string BUY_HERO = "BUY_HERO";
        public static readonly string BUY_HERO_FAILED = "BUY_HERO_FAILD";
        public static readonly string UPGRADE_CASTLE = "UPGRADE_CASTLE";
        public static readonly string UPGRADE_CASTLE_FAILED = "UPGRADE_CASTLE_FAILD";
        public static readonly string UPGRADE_ARCHER = "UPGRADE_ARCHER";
        public static readonly string UPGRADE_ARCHER_FAILED = "UPGRADE_ARCHER_FAILD";

        // The names the hero screens pass to LogHero.
        public static readonly string EQUIP_HERO = "EQUIP_HERO";
        public static readonly string HERO_PROMOTION_SUCCESS = "HERO_PROMOTION_SUCCESS";
        public static readonly string HERO_PROMOTION_FAILED = "HERO_PROMOTION_FAILD";
        public static readonly string HERO_PROMOTION_NO = "HERO_PROMOTION_NO";
        public static readonly string HERO_LEVEL_UP_SUCCESS = "HERO_LEVEL_UP_SUCCESS";
        public static readonly string HERO_LEVEL_UP_FAILED = "HERO_LEVEL_UP_FAILD";
    }

    /// <summary>The user-property names, set after every battle win and loss.</summary>
    public static class UserProperty
    {
        public static readonly string GOLD = "GOLD";
        public static readonly string CRYSTAL = "CRYSTAL";
        public static readonly string WAVE = "WAVE";
        /// <summary>
        /// The one property that holds a list, packed into a single text by SetResultProperties.
        /// </summary>
        public static readonly string HEROES = "HEROES";
    }

    /// <summary>Parameter names given by member name; only <see cref="reason"/> and <see cref="id_pack"/> are sent.</summary>
#pragma warning disable CA1707, IDE1006 // the member names are the parameter names sent
    public enum EventParam
    {
        /// <summary>
        /// Text sends the member's name through ToString, so renaming a member renames the
        /// parameter, while the numbers are not sent. They must stay distinct, because ToString
        /// cannot tell two members with the same number apart.
        /// </summary>
        reason = 0,
        amount = 1,
        id_pack = 2,
        dayIndex = 3,
        level = 4,
        time_play = 5,
        shop = 6,
    }
#pragma warning restore CA1707, IDE1006

    /// <summary>
    /// Has no separator of its own, because it is joined with "_" in an event name and with a space
    /// in a failure line.
    /// </summary>
    private const string SaleSuffix = "SALE";

    // ------------------------------------------------------------------ the client

    /// <summary>Passes one event with its ordered parameters to the analytics client.</summary>
    public static void LogEvent(string eventName, params AnalyticsParameter[] parameters) =>
        ServiceClients.Current.Analytics.LogEvent(eventName, parameters);

    /// <summary>Sets one user property in the analytics client.</summary>
    public static void SetUserProperties(string name, string property) =>
        ServiceClients.Current.Analytics.SetUserProperty(name, property);

    // ------------------------------------------------------------------ videos

    public static void LogClickVideo(string reason) => SendReason(EventName.CLICK_VIDEO, reason);

    public static void LogNoVideo(string reason) => SendReason(EventName.NO_VIDEO, reason);

    public static void LogNoInternet(string reason) => SendReason(EventName.NO_INTERNET_VIDEO, reason);

    public static void LogCompletedVideoReward(string reason) => SendReason(EventName.COMPLETED_VIDEO, reason);

    public static void LogFailedVideoReward(string reason) => SendReason(EventName.FAILED_VIDEO, reason);

    /// <summary>
    /// Shared by the five video events, which differ only in name. A null reason is sent as an
    /// empty text.
    /// </summary>
    private static void SendReason(string eventName, string reason)
    {
        // The try also covers building the parameter and looking up the current clients, so an
        // exception from either stops here too.
        try
        {
            LogEvent(eventName, Text(EventParam.reason, reason));
        }
        catch (Exception)
        {
            // Logs the parameter's name and the placement, not the event: a placement of "SHOP"
            // gives "ERROR reason PLACE SHOP".
            Fail("ERROR {0} PLACE {1}", nameof(EventParam.reason), reason);
        }
    }

    // ------------------------------------------------------------------ store packs

    public static void LogClickIAP(string idPack, bool isSale) => SendPack(EventName.CLICK_INAPP, idPack, isSale);

    /// <summary>
    /// IAPController.BuyItem calls this before it asks the store to buy, so it counts purchases
    /// begun, not purchases paid.
    /// </summary>
    public static void LogPurchaseIAP(string idPack, bool isSale) => SendPack(EventName.INAPP_PURCHASE, idPack, isSale);

    /// <summary>
    /// Called after the pack has been granted, inside the try of IAPController.ProcessEventSuccess.
    /// An exception escaping from here would make that method return false, and the store would
    /// keep a purchase pending whose pack was already given.
    /// </summary>
    public static void LogPurchaseSuccessed(string idPack, bool isSale) => SendPack(EventName.INAPP_SUCCESSED, idPack, isSale);

    /// <summary>
    /// Does not use SendPack because it carries two parameters, the reason before the pack id. A
    /// cancelled sale purchase arrives with the reason "SHOP-UserCancelled".
    /// </summary>
    public static void LogPurchaseFailed(string idPack, string reason, bool isSale)
    {
        try
        {
            LogEvent(EventName.INAPP_FAILED + Suffix(isSale), Text(EventParam.reason, reason), Text(EventParam.id_pack, idPack));
        }
        catch (Exception)
        {
            // Here the first slot takes the pack id itself and the second the reason, unlike
            // SendPack, which puts the parameter name first.
            Fail(SaleFormat(isSale), idPack, reason);
        }
    }

    private static void SendPack(string eventName, string idPack, bool isSale)
    {
        try
        {
            // The sale flag travels only in the event name and has no parameter: INAPP_PURCHASE
            // with isSale true is sent as "INAPP_PURCHASE_SALE" with the pack id alone.
            LogEvent(eventName + Suffix(isSale), Text(EventParam.id_pack, idPack));
        }
        catch (Exception)
        {
            Fail(SaleFormat(isSale), nameof(EventParam.id_pack), idPack);
        }
    }

    // A normal pack's event name ends in a lone "_"; a sale pack's in "_SALE".
    private static string Suffix(bool isSale) => "_" + (isSale ? SaleSuffix : "");

    /// <summary>
    /// The slots stay open until Fail fills them, so the sale form ends up as "ERROR id_pack
    /// PLACE", the pack id and "SALE".
    /// </summary>
    private static string SaleFormat(bool isSale) => isSale ? "ERROR {0} PLACE {1} " + SaleSuffix : "ERROR {0} PLACE {1}";

    // ------------------------------------------------------------------ battles

    public static void LogStartBattle(int wave, GameManager.GameMode modePlay) =>
        SendStart(EventName.START_BATTLE, wave, modePlay);

    public static void LogStartEndless(int wave, GameManager.GameMode modePlay) =>
        SendStart(EventName.START_ENDLESS, wave, modePlay);

    /// <summary>
    /// Sent without SendStart because the level stands between the wave and the mode. The parameter
    /// is LEVEL here but LEVEL_BOSS_FIGHT in the win and loss events, where it follows the mode.
    /// </summary>
    public static void LogStartBossFight(int wave, int levelBossFight, GameManager.GameMode modePlay)
    {
        try
        {
            LogEvent(EventName.START_BOSS_FIGHT, Number("WAVE", wave), Number("LEVEL", levelBossFight), Mode(modePlay));
        }
        catch (Exception)
        {
            Fail("ERROR {0} WAVE {1}", EventName.START_BOSS_FIGHT, wave);
        }
    }

    /// <summary>
    /// Built like the boss fight's start, with the chosen map as SELECT_ID; the results send it as
    /// SELECT_ID_WORLD_MAP.
    /// </summary>
    public static void LogStartWorldMap(int wave, int selectID, GameManager.GameMode modePlay)
    {
        try
        {
            LogEvent(EventName.START_WORLD_MAP, Number("WAVE", wave), Number("SELECT_ID", selectID), Mode(modePlay));
        }
        catch (Exception)
        {
            Fail("ERROR {0} WAVE {1}", EventName.START_WORLD_MAP, wave);
        }
    }

    /// <summary>
    /// Reads no player data, so a start event can be sent even when no progress is loaded.
    /// </summary>
    private static void SendStart(string eventName, int wave, GameManager.GameMode modePlay)
    {
        try
        {
            LogEvent(eventName, Number("WAVE", wave), Mode(modePlay));
        }
        catch (Exception)
        {
            Fail("ERROR {0} WAVE {1}", eventName, wave);
        }
    }

    public static void LogWinBattle(int wave, GameManager.GameMode modePlay) =>
        SendResult(EventName.WIN_BATTLE, wave, modePlay);

    public static void LogWinEndless(int wave, GameManager.GameMode modePlay) =>
        SendResult(EventName.WIN_ENDLESS, wave, modePlay);

    public static void LogLoseBattle(int wave, GameManager.GameMode modePlay) =>
        SendResult(EventName.LOSE_BATTLE, wave, modePlay);

    public static void LogLoseEndless(int wave, GameManager.GameMode modePlay) =>
        SendResult(EventName.LOSE_ENDLESS, wave, modePlay);

    /// <summary>
    /// The level takes the wave's place in the failure line, hence the separate format passed
    /// along.
    /// </summary>
    public static void LogWinBossFight(int wave, GameManager.GameMode modePlay, int levelBossFight) =>
        SendResult(EventName.WIN_BOSS_FIGHT, wave, modePlay, "LEVEL_BOSS_FIGHT", levelBossFight, "ERROR {0} LEVEL {1}");

    public static void LogLoseBossFight(int wave, GameManager.GameMode modePlay, int levelBossFight) =>
        SendResult(EventName.LOSE_BOSS_FIGHT, wave, modePlay, "LEVEL_BOSS_FIGHT", levelBossFight, "ERROR {0} LEVEL {1}");

    public static void LogWinWorldMap(int wave, GameManager.GameMode modePlay, int selectIDWorld) =>
        SendResult(EventName.WIN_WORLD_MAP, wave, modePlay, "SELECT_ID_WORLD_MAP", selectIDWorld, "ERROR {0} ID MAP {1}");

    public static void LogLoseWorldMap(int wave, GameManager.GameMode modePlay, int selectIDWorld) =>
        SendResult(EventName.LOSE_WORLD_MAP, wave, modePlay, "SELECT_ID_WORLD_MAP", selectIDWorld, "ERROR {0} ID MAP {1}");

    private static void SendResult(string eventName, int wave, GameManager.GameMode modePlay)
    {
        try
        {
            // Read before anything is sent: with no progress loaded Player throws, and neither the
            // event nor the properties go out.
            var player = Player();
            LogEvent(eventName, Number("WAVE", wave), Mode(modePlay), Number("GOLD", player.Gold), Number("CRYSTAL", player.Crystal));
            // Comes after the event, so an event that throws leaves the user properties at their
            // earlier values.
            SetResultProperties(player, wave);
        }
        catch (Exception)
        {
            Fail("ERROR {0} WAVE {1}", eventName, wave);
        }
    }

    /// <summary>
    /// The overload for modes with one more number, placed after the mode and before the gold.
    /// extraName names the parameter, and failFormat needs slots for the event name and that
    /// number.
    /// </summary>
    private static void SendResult(string eventName, int wave, GameManager.GameMode modePlay, string extraName, int extra, string failFormat)

    {
        try
        {
            var player = Player();
            LogEvent(eventName, Number("WAVE", wave), Mode(modePlay), Number(extraName, extra),
                Number("GOLD", player.Gold), Number("CRYSTAL", player.Crystal));
            SetResultProperties(player, wave);
        }
        catch (Exception)
        {
            // Level 3 of a won boss fight gives "ERROR WIN_BOSSS_FIGHT LEVEL 3".
            Fail(failFormat, eventName, extra);
        }
    }

    private static void SetResultProperties(IAnalyticsPlayer player, int wave)
    {
        // Properties are texts, and the invariant culture keeps the numbers written alike whatever
        // the device's language.
        SetUserProperties(UserProperty.GOLD, player.Gold.ToString(CultureInfo.InvariantCulture));
        SetUserProperties(UserProperty.CRYSTAL, player.Crystal.ToString(CultureInfo.InvariantCulture));
        SetUserProperties(UserProperty.WAVE, wave.ToString(CultureInfo.InvariantCulture));
        var heroes = new StringBuilder();
        // A dash follows each id, the last one included: heroes 1, 4 and 7 give "1-4-7-", and no
        // heroes give an empty text. If reading the ids throws, the three properties above are
        // already set.
        foreach (var id in player.HeroIds) heroes.Append(id.ToString(CultureInfo.InvariantCulture)).Append('-');
        SetUserProperties(UserProperty.HEROES, heroes.ToString());
    }

    /// <summary>
    /// Sends the balance as the battle results do but leaves the user properties alone, since the
    /// battle has not ended in a win or a loss.
    /// </summary>
    public static void LogContinue(int wave, GameManager.GameMode modePlay)
    {
        try
        {
            var player = Player();
            LogEvent(EventName.CONTINUE, Number("WAVE", wave), Mode(modePlay), Number("GOLD", player.Gold), Number("CRYSTAL", player.Crystal));
        }
        catch (Exception)
        {
            Fail("ERROR {0} MODE {1}", EventName.CONTINUE, modePlay.ToString());
        }
    }

    // ------------------------------------------------------------------ heroes and upgrades

    public static void LogByHero(int wave, int idHero, int sumHero) =>
        SendWithSum(EventName.BUY_HERO, wave, "ID_HERO", idHero, sumHero, "ERROR {0} ID HERO {1}");

    /// <summary>
    /// Carries the same parameters as the successful purchase, so the two differ only in event
    /// name.
    /// </summary>
    public static void LogByHeroFaild(int wave, int idHero, int sumHero) =>
        SendWithSum(EventName.BUY_HERO_FAILED, wave, "ID_HERO", idHero, sumHero, "ERROR {0} ID HERO {1}");

    public static void LogUpgradeCastle(int wave, int levelCastle, int sumHero) =>
        SendWithSum(EventName.UPGRADE_CASTLE, wave, "LEVEL_CASTLE", levelCastle, sumHero, "ERROR {0} LEVEL CASTLE {1}");

    public static void LogUpgradeCastleFaild(int wave, int levelCastle, int sumHero) =>
        SendWithSum(EventName.UPGRADE_CASTLE_FAILED, wave, "LEVEL_CASTLE", levelCastle, sumHero, "ERROR {0} LEVEL CASTLE {1}");

    public static void LogUpgradeArcher(int wave, int levelArcher, int sumHero) =>
        SendWithSum(EventName.UPGRADE_ARCHER, wave, "LEVEL_ARCHER", levelArcher, sumHero, "ERROR {0} LEVEL ARCHER {1}");

    public static void LogUpgradeArcherFaild(int wave, int levelArcher, int sumHero) =>
        SendWithSum(EventName.UPGRADE_ARCHER_FAILED, wave, "LEVEL_ARCHER", levelArcher, sumHero, "ERROR {0} LEVEL ARCHER {1}");

    /// <summary>
    /// Shared by hero purchases and by castle and archer upgrades, with valueName telling what
    /// value is. LogUpgradeCastle(12, 3, 5) sends WAVE 12, LEVEL_CASTLE 3 and SUM_HERO 5, then gold
    /// and crystals. The user properties are not touched and keep what the last battle result set.
    /// </summary>
    private static void SendWithSum(string eventName, int wave, string valueName, int value, int sumHero, string failFormat)
    {
        try
        {
            var player = Player();
            LogEvent(eventName, Number("WAVE", wave), Number(valueName, value), Number("SUM_HERO", sumHero),
                Number("GOLD", player.Gold), Number("CRYSTAL", player.Crystal));
        }
        catch (Exception)
        {
            Fail(failFormat, eventName, value);
        }
    }

    /// <summary>A hero action under the caller's event name ("EQUIP_HERO", "HERO_PROMOTION_SUCCESS" and the like).</summary>
    public static void LogHero(string nameEvent, int wave, int idHero, int levelHero, int sumHero)
    {
        try
        {
            var player = Player();
            // The name is passed on as given, with no check against EventName, so callers should
            // use its fields. The hero's id and level both go out, which is why SendWithSum with
            // its single value does not serve.
            LogEvent(nameEvent, Number("WAVE", wave), Number("ID_HERO", idHero), Number("LEVEL_HERO", levelHero),
                Number("SUM_HERO", sumHero), Number("GOLD", player.Gold), Number("CRYSTAL", player.Crystal));
        }
        catch (Exception)
        {
            Fail("ERROR {0} WAVE {1}", nameEvent, wave);
        }
    }

    // ------------------------------------------------------------------ helpers

    private static IAnalyticsPlayer Player() =>
        ServiceClients.Current.Player ?? throw new InvalidOperationException("The player's progress is not loaded.");

    /// <summary>
    /// Takes a long so that int waves and ids widen without loss and gold and crystals fit as they
    /// are.
    /// </summary>
    private static AnalyticsParameter Number(string name, long value) => new(name, value);

    /// <summary>
    /// A null value becomes an empty text, so the parameter is still present in the event.
    /// </summary>
    private static AnalyticsParameter Text(EventParam name, string? value) => new(name.ToString(), value ?? "");

    /// <summary>
    /// Sends the enum member's name, so renaming a game mode changes the value that is reported.
    /// </summary>
    private static AnalyticsParameter Mode(GameManager.GameMode mode) => new("MODE", mode.ToString());

    /// <summary>
    /// The last stop of a failed sender. The format must have no slots beyond {0} and {1};
    /// otherwise formatting throws and the line is lost in the catch below.
    /// </summary>
    private static void Fail(string format, object? first, object? second)
    {
        try
        {
            // Uses CurrentOrNull because having no current clients may be the very failure being
            // reported; in that case nothing is formatted or written. A null argument leaves its
            // slot empty.
            ServiceClients.CurrentOrNull?.World.Log.Info(string.Format(CultureInfo.InvariantCulture, format, first, second));
        }
        catch (Exception)
        {
            // Nothing may escape a sender, not even a failing log.
        }
    }
}

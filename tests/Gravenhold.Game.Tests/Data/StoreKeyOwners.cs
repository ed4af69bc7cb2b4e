using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.Data;

/// <summary>
/// Every key the game stores and the one type that reads and writes it. A key written "PREFIX*" is a family (the
/// prefix and an id), "*SUFFIX" one whose name starts with an id; what the code names is the text without the star.
/// </summary>
internal static class StoreKeyOwners
{
    public static readonly (Type Owner, string[] Keys)[] Owners =
    [
        (typeof(PlayerData),
        [
            "PLAYER_ITEMS", "PLAYER_HEROES", "PLAYER_SLOTS_HERO", "PLAYER_ARCHERS", "PLAYER_CHESTS", "PLAYER_CURRENT_WAVE",
            "PLAYER_GOLD", "PLAYER_CRYSTAL", "PLAYER_LV", "PLAYER_CUR_EXP", "PLAYER_SKILLS", "PLAYER_ARCHER_LEVEL",
            "PLAYER_CASTLE_LEVEL", "PLAYER_CURRENT_AVAILABLE_SKILL_POINT", "PLAYER_ENDLESS_ITEM*", "PLAYER_ENDLESS_HIGHEST_DMG",
            "ARCHER_UPGRADE_COST",
        ]),
        (typeof(GameSettings), ["PLAYER_MUSIC", "PLAYER_SOUND", "GAME_SPEED"]),
        (typeof(HonorManager), ["PLAYER_HONOR_*", "PLAYER_HONOR_STAR_*"]),
        (typeof(HeroesDataManager), ["PLAYER_HERO_PROMOTION_*"]),
        (typeof(ItemDatabase), ["AMOUNTITEMPLAYERMAX"]),
        (typeof(Utils), ["GAME_SPEED_TIME_COUNT_DOWN_VALUE", "GAME_AUTO_SPEED_VALUE"]),
        (typeof(TutorialProgress), ["TUTORIAL_STATE"]),
        (typeof(BaseScenes), ["PrevOf*"]),
        (typeof(Config), ["VERSION_FIRST_INSTALL"]),
        (typeof(ConfigManager), ["REMOTE_CONFIG_WAVE_MULTIPLY_INDEX"]),
        (typeof(WheelItemPrize), ["Current_Weight_*"]),
        (typeof(LWDataManager), ["VERSION_DATA_DAILY", "LAST_DAY_REWARD2_INDEX", "GET_REWARD2_*", "LAST_DAY_REWARDED2", "LAST_VERSION_CODE"]),
        (typeof(WorldMapManager), ["PLAYER_COLONIS"]),
        (typeof(TrustedClock), ["TRUSTED_CLOCK_LATEST_UTC"]),
        (typeof(VideoCounters),
        [
            "COUNT_VIDEO", "TODAY_VIDEO", "TIME_WATCH_VIDEO_BEFORE_TODAY",
            "COUNT_VIDEO_SHOP", "TODAY_VIDEO_SHOP", "TIME_WATCH_VIDEO_BEFORE_TODAY_SHOP",
            "COUNT_VIDEO_MAIN_HOME", "TODAY_VIDEO_MAIN_HOME", "TIME_WATCH_VIDEO_BEFORE_TODAY_MAIN_HOME",
            "COUNT_VIDEO_CLAIM_REAWRDS", "TODAY_VIDEO_CLAIM_REAWRDS", "TIME_WATCH_VIDEO_BEFORE_TODAY_CLAIM_REAWRDS",
            "COUNT_VIDEO_LUCKY_SPIN", "TODAY_VIDEO_LUCKY_SPIN", "TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN",
        ]),
        (typeof(InfoPackInapp), ["*_KeyAmoutVideo"]),
        (typeof(PurchaseLedger), ["STORE_PENDING_PURCHASES", "STORE_GRANTED_TRANSACTIONS"]),
        (typeof(InfoPackInappSale),
        [
            "Inapp_ID_Sale_Time_Start_Show", "Inapp_ID_Sale_Time_Start_Show_Late", "Inapp_ID_Sale_Showed", "Inapp_ID_Sale_Buyed",
            "Inapp_ID_Sale_Amount_Show_Icon", "Inapp_ID_Sale_Amount_Show_Popup",
        ]),
        (typeof(InappPurchaseSaleDatabase), ["Inapp_ID_Sale"]),
    ];

    /// <summary>
    /// Code that inspects the whole store without naming a key (the script runner's "print store" and
    /// "expect-store"); it may list and read keys, never write them.
    /// </summary>
    public static readonly Dictionary<Type, string[]> Inspectors = new()
    {
        [typeof(ScriptRunner)] = ["Keys", "TryGetText"],
    };

    /// <summary>
    /// Code that takes the world's store without reading or writing a key: the save warning shows whether the store
    /// is saving, and the service clients hand the store to the trusted clock, which owns its own key.
    /// </summary>
    public static readonly Type[] StoreHolders = [typeof(SaveWarning), typeof(ServiceClients)];

    /// <summary>
    /// Today's code that reaches the store or names a key outside its owner, with who brings it under its owner.
    /// Remove a line once its type conforms (the test says so); the list is to end empty.
    /// </summary>
    public static readonly Dictionary<Type, string> Offenders = new()
    {
        [typeof(ShopPacks)] = "h27b: the shop's records reach the store through their owner",
    };
}

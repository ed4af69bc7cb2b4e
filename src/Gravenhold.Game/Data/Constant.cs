/*
 * Gives the game's shared texts and two level caps a single place to be read from; it runs no
 * logic and checks nothing. A caller passes a field's value to the store or the remote
 * configuration, as ConfigManager.LoadMultiply does with one of each. The text is the lookup key,
 * not the C# name, so a field can be renamed freely, but editing the text of a store key leaves
 * whatever was saved under the old text unread. Being static readonly and not const, the values
 * cannot serve as case labels, attribute arguments or default parameter values.
 */
namespace Gravenhold.Game.Data;

/// <summary>
/// The names the game uses instead of writing texts inline: store keys, resource-name parts, remote-configuration
/// keys, rewarded-video placements and the level caps. Assigned once by the static initialiser.
/// </summary>
public static class Constant
{
    /// <summary>
    /// The name lacks an O that the text has: the key begins "PROMOTION_HERO_". It is a different
    /// text from PLAYER_HERO_PROMOTION_ below, so one cannot be used to read what was written under
    /// the other.
    /// </summary>
    public static readonly string PRMOTION_HERO = "PROMOTION_HERO_";
    public static readonly string GAME_SPEED = "GAME_SPEED";
    public static readonly string FIRST_TIME_OPEN_GAME = "FIRST_TIME_OPEN_GAME";
    public static readonly string GAME_SPEED_TIME_COUNT_DOWN_VALUE = "GAME_SPEED_TIME_COUNT_DOWN_VALUE";
    public static readonly string GAME_AUTO_SPEED_VALUE = "GAME_AUTO_SPEED_VALUE";
    public static readonly string PLAYER_ITEMS = "PLAYER_ITEMS";
    public static readonly string PLAYER_COLONIS = "PLAYER_COLONIS";
    public static readonly string PLAYER_HEROES = "PLAYER_HEROES";
    public static readonly string PLAYER_ENDLESS_ITEM = "PLAYER_ENDLESS_ITEM";
    public static readonly string PLAYER_ENDLESS_HIGHEST_DMG = "PLAYER_ENDLESS_HIGHEST_DMG";
    public static readonly string PLAYER_CURRENT_WAVE = "PLAYER_CURRENT_WAVE";
    public static readonly string PLAYER_GOLD = "PLAYER_GOLD";
    public static readonly string PLAYER_CRYSTAL = "PLAYER_CRYSTAL";
    /// <summary>
    /// Here and in the next field the text is shorter than the name ("PLAYER_LV",
    /// "PLAYER_CUR_EXP"), so searching saved data for the field's name finds nothing.
    /// </summary>
    public static readonly string PLAYER_LEVEL = "PLAYER_LV";
    public static readonly string PLAYER_CURRENT_EXP = "PLAYER_CUR_EXP";
    public static readonly string PLAYER_SKILLS = "PLAYER_SKILLS";
    public static readonly string PLAYER_ARCHER_LEVEL = "PLAYER_ARCHER_LEVEL";
    public static readonly string PLAYER_ARCHERS = "PLAYER_ARCHERS";
    public static readonly string PLAYER_CHESTS = "PLAYER_CHESTS";
    public static readonly string PLAYER_CASTLE_LEVEL = "PLAYER_CASTLE_LEVEL";
    public static readonly string PLAYER_CURRENT_AVAILABLE_SKILL_POINT = "PLAYER_CURRENT_AVAILABLE_SKILL_POINT";
    public static readonly string PLAYER_MUSIC = "PLAYER_MUSIC";
    public static readonly string PLAYER_SOUND = "PLAYER_SOUND";
    public static readonly string PLAYER_HERO_PROMOTION_ = "PLAYER_HERO_PROMOTION_";
    public static readonly string PLAYER_SLOTS_HERO = "PLAYER_SLOTS_HERO";
    /// <summary>
    /// This text is also the beginning of PLAYER_HONOR_STAR's, so a search for keys starting with
    /// "PLAYER_HONOR_" matches the star keys too.
    /// </summary>
    public static readonly string PLAYER_HONOR = "PLAYER_HONOR_";
    public static readonly string PLAYER_HONOR_STAR = "PLAYER_HONOR_STAR_";
    public static readonly string CASTLE_BASE_DATA = "CASTLE_BASE_DATA";
    public static readonly string CASTLE_UPGRADE_COST = "CASTLE_UPGRADE_COST";
    public static readonly string ARCHER_UPGRADE_COST = "ARCHER_UPGRADE_COST";
    public static readonly string TUTORIAL_STATE = "TUTORIAL_STATE";
    public static readonly string DAY_PLAY_GAME = "DAY_PLAY_GAME";
    public static readonly string DAY_OUT_GAME = "DAY_OUT_GAME";
    public static readonly string DAILY_FIRST_TIME = "DAILY_FIRST_TIME";
    public static readonly string DAILY_WEEK_COUNT = "DAILY_WEEK_COUNT";
    public static readonly string YELLOW_HIT = "SwordHitYellow";
    /// <summary>
    /// The same text is held separately in Config.package_name; neither is derived from the other,
    /// so a change must be made in both.
    /// </summary>
    public static readonly string PACKAGE_NAME = "com.orvelt.gravenhold";
    public static readonly string SHOP = "SHOP";
    public static readonly string DAILY_CLAIM_NOW = "DAILY_CLAIM_NOW";
    public static readonly string MAIN_HOME_GOLD = "MAIN_HOME_GOLD";
    public static readonly string SELL_ITEM = "SELL_ITEM";
    public static readonly string END_GAME_DOUBLE = "END_GAME_DOUBLE";
    public static readonly string LUCKY_SPIN = "LUCKY_SPIN";
    public static readonly string CLAIM_REWARD = "_CLAIM_REWARD";
    public static readonly string REMOTE_CONFIG_REWARD_DAILY_GIFT_V = "RewardDailyGift_V";
    /// <summary>
    /// A key in the local store, despite its prefix: LoadMultiply looks here for a kept copy of the
    /// wave table and overwrites it when it differs from the text in use. The remote value is asked
    /// for under REMOTE_CONFIG_WAVEMULTIPLYINDEX, and swapping the two would make the lookup miss.
    /// </summary>
    public static readonly string REMOTE_CONFIG_WAVE_MULTIPLY_INDEX = "REMOTE_CONFIG_WAVE_MULTIPLY_INDEX";
    public static readonly string REMOTE_CONFIG_MAX_WATCH_VIDEO = "Max_Watch_Video";
    public static readonly string REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO = "Time_Delay_Watch_Video";
    public static readonly string REMOTE_CONFIG_MAX_WATCH_VIDEO_SHOP = "Max_Watch_Video_Shop";
    public static readonly string REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_SHOP = "Time_Delay_Watch_Video_Shop";
    public static readonly string REMOTE_CONFIG_MAX_WATCH_VIDEO_MAIN_HOME = "Max_Watch_Video_Main_Home";
    public static readonly string REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_MAIN_HOME = "Time_Delay_Watch_Video_Main_Home";
    /// <summary>
    /// The name swaps two letters but the text reads "Claim_Rewards", which is what the remote
    /// configuration is asked for.
    /// </summary>
    public static readonly string REMOTE_CONFIG_MAX_WATCH_VIDEO_CLAIM_REAWRDS = "Max_Watch_Video_Claim_Rewards";
    public static readonly string REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_CLAIM_REAWRDS = "Time_Delay_Watch_Video_Claim_Rewards";
    public static readonly string REMOTE_CONFIG_MAX_WATCH_VIDEO_LUCKY_SPIN = "Max_Watch_Video_Lucky_Spin";
    public static readonly string REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_LUCKY_SPIN = "Time_Delay_Watch_Video_Lucky_Spin";
    public static readonly string REMOTE_CONFIG_REWARD_LUCKY_SPIN = "Reward_Lucky_Spin";
    public static readonly string REMOTE_CONFIG_SHOP_IAP = "Config_Shop";
    public static readonly string REMOTE_CONFIG_ON_SALE_SHOP_IAP_CUSTOM = "On_Sale_Shop_Custom";
    /// <summary>
    /// The custom and plain sale texts do not differ by a suffix alone ("Config_Sale_Inapp_Custom"
    /// against "Config_SaleShop"), so one cannot be built from the other.
    /// </summary>
    public static readonly string REMOTE_CONFIG_SALE_SHOP_IAP_CUSTOM = "Config_Sale_Inapp_Custom";
    public static readonly string REMOTE_CONFIG_ON_AUTO_SALE_SHOP_IAP = "On_Auto_Sale_Shop";
    public static readonly string REMOTE_CONFIG_SALE_SHOP_IAP = "Config_SaleShop";
    /// <summary>
    /// GetDataRemoteConfig asks the remote configuration for this key, with the built-in table as
    /// the fallback. ParseRows looks for a property of the same spelling inside the JSON, but
    /// through its own literal, so changing this text does not change the expected table format.
    /// </summary>
    public static readonly string REMOTE_CONFIG_WAVEMULTIPLYINDEX = "WaveMultiplyIndex";
    public static readonly string REMOTE_CONFIG_HEROES = "HeroConfigs";
    public static readonly string COUNT_VIDEO = "COUNT_VIDEO";
    public static readonly string TODAY_VIDEO = "TODAY_VIDEO";
    public static readonly string TIME_WATCH_VIDEO_BEFORE_TODAY = "TIME_WATCH_VIDEO_BEFORE_TODAY";
    public static readonly string COUNT_VIDEO_SHOP = "COUNT_VIDEO_SHOP";
    public static readonly string TODAY_VIDEO_SHOP = "TODAY_VIDEO_SHOP";
    public static readonly string TIME_WATCH_VIDEO_BEFORE_TODAY_SHOP = "TIME_WATCH_VIDEO_BEFORE_TODAY_SHOP";
    public static readonly string COUNT_VIDEO_MAIN_HOME = "COUNT_VIDEO_MAIN_HOME";
    public static readonly string TODAY_VIDEO_MAIN_HOME = "TODAY_VIDEO_MAIN_HOME";
    public static readonly string TIME_WATCH_VIDEO_BEFORE_TODAY_MAIN_HOME = "TIME_WATCH_VIDEO_BEFORE_TODAY_MAIN_HOME";
    /// <summary>
    /// Unlike the remote keys for claimed rewards, these three texts carry the swapped letters
    /// themselves. Correcting the spelling inside the quotes would change the key and lose sight of
    /// values stored under it.
    /// </summary>
    public static readonly string COUNT_VIDEO_CLAIM_REAWRDS = "COUNT_VIDEO_CLAIM_REAWRDS";
    public static readonly string TODAY_VIDEO_CLAIM_REAWRDS = "TODAY_VIDEO_CLAIM_REAWRDS";
    public static readonly string TIME_WATCH_VIDEO_BEFORE_TODAY_CLAIM_REAWRDS = "TIME_WATCH_VIDEO_BEFORE_TODAY_CLAIM_REAWRDS";
    public static readonly string TODAY_PLAY_GAME = "TODAY_PLAY_GAME";
    public static readonly string COUNT_PLAY_GAME = "COUNT_PLAY_GAME";
    public static readonly string COUNT_VIDEO_LUCKY_SPIN = "COUNT_VIDEO_LUCKY_SPIN";
    public static readonly string TODAY_VIDEO_LUCKY_SPIN = "TODAY_VIDEO_LUCKY_SPIN";
    public static readonly string TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN = "TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN";
    public static readonly string COUNT_LOSE_AUTO_BATTLE = "COUNT_LOSE_AUTO_BATTLE";

    /// <summary>The archer upgrade cap: upgrades bought stop here.</summary>
    public static readonly int LEVEL_ARCHER_MAX = 252;

    /// <summary>The castle level cap.</summary>
    public static readonly int LEVEL_CASTILE_MAX = 299;
}

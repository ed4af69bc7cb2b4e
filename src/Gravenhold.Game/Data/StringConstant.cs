/*
 * Holds fixed English display text as static strings that are set once when the type is
 * initialised and cannot be reassigned afterwards. There is no lookup and no language switch, so
 * editing a literal changes the text wherever its field is read. Most entries are finished text,
 * but a few contain the placeholder {0} and must go through string.Format with one argument before
 * they are shown. The fields are readonly rather than const, so they cannot serve as case labels,
 * attribute arguments or default parameter values.
 */
namespace Gravenhold.Game.Data;

/// <summary>The texts shown to the player in popups, tutorial speech and button captions.</summary>
public static class StringConstant
{
    public static readonly string s_TutLetBattle = "Let's Battle!!!";
    public static readonly string s_TutUpgradeArcher = "Upgrade archer to add some Archer Troops";
    public static readonly string s_TutUpgradeCastleLevel = "Upgrade castle level to increase Castle'HP and MP";
    public static readonly string s_TutUpgradeSkill = "Upgrade skill.";
    public static readonly string s_TutAddHero = "Add new hero to increase power";
    public static readonly string s_TutActiveSkillHero = "Each hero has unique skill";
    public static readonly string s_TutTouchSkillHero = "Touch on enemy's position";
    public static readonly string s_TutGameSpeed = "Speed up battle speed";
    public static readonly string s_TutHP = "Using HP potion to regenerate Castle's Health";
    public static readonly string s_TutMP = "Using MP potion to regenerate Castle's Mana";
    public static readonly string s_OK = "OK";
    public static readonly string s_Confirm = "Confirm";
    public static readonly string s_Cancel = "Cancel";
    public static readonly string s_Yes = "Yes";
    public static readonly string s_No = "No";
    public static readonly string s_Max = "MAX";
    public static readonly string s_NotEnoughCoin = "Not Enough Coin!";
    public static readonly string s_NotEnoughCrystal = "Not Enough Crystal!";
    public static readonly string s_NotEnoughAutoBattleTime = "Not Enough Auto Battle Time!";
    public static readonly string s_NotEnoughAutoBattleGold = "Not Enough Auto Battle Gold!";
    /// <summary>
    /// The \n escapes break this message into three lines, so the label that shows it needs room
    /// for all three.
    /// </summary>
    public static readonly string s_NotiAutoBattleLose = "Auto Battle Were Defeated In Battle.\nGold Will Be Wasted.\nPlease Level Up Heroes.";
    public static readonly string s_NoInternet = "No Internet!";
    public static readonly string s_NoVideoAds = "No Video Ads!";
    public static readonly string s_LetTryAgain = "Let Try Again!";
    /// <summary>
    /// A template with one argument, the crystal price: 1500 gives "You will have to pay 1500
    /// crystals !". The placeholder has no format specifier, so an integer appears without group
    /// separators. Shown unformatted, the braces would be visible to the player.
    /// </summary>
    public static readonly string s_Promotion = "You will have to pay {0} crystals !";
    public static readonly string s_AreYouSure = "Are You Sure ?";
    /// <summary>
    /// The second sentence is a promise to the player, so this text fits only a path that stops
    /// before any crystals are taken.
    /// </summary>
    public static readonly string s_PromotionUnavailable = "This promotion is not available. Nothing was paid.";
    public static readonly string s_NotiUpLevelMax = "You need to promote this hero to upgrade higher level.";
    /// <summary>
    /// Values under the s_U_ prefix are stored in capitals already; nothing converts them here.
    /// This one and s_Confirm are separate literals, so a change of wording has to be made in both.
    /// </summary>
    public static readonly string s_U_Confirm = "CONFIRM";
    public static readonly string s_U_LoadingVideo = "LOADING VIDEO";
    public static readonly string s_U_AutoBattle = "AUTO BATTLE";
    /// <summary>
    /// Takes one argument, the level: 5 gives "Unlock at level 5". Adding a second placeholder
    /// would make string.Format throw for callers that pass one value.
    /// </summary>
    public static readonly string s_UnlockAtLevel = "Unlock at level {0}";

    // Captions of the home screen, the battle panel and their popups.
    public static readonly string s_U_Battle = "BATTLE";
    public static readonly string s_U_Victory = "VICTORY";
    public static readonly string s_U_Defeat = "DEFEAT";
    public static readonly string s_U_Pause = "PAUSE";
    public static readonly string s_U_Settings = "SETTINGS";
    public static readonly string s_U_Heroes = "HEROES";
    public static readonly string s_U_Items = "ITEMS";
    public static readonly string s_Continue = "Continue";
    public static readonly string s_Quit = "Quit";
    public static readonly string s_Music = "Music";
    public static readonly string s_Sound = "Sound";
    public static readonly string s_Heroes = "Heroes";
    /// <summary>
    /// Reads "Items", not the word in the field's name. s_Items holds the same text separately, so
    /// rewording one leaves the other as it was.
    /// </summary>
    public static readonly string s_Inventory = "Items";
    public static readonly string s_CastleSkill = "Skills";
    public static readonly string s_Shop = "Shop";
    public static readonly string s_DailyGift = "Daily";
    public static readonly string s_FreeGift = "Gift";
    public static readonly string s_Ranking = "Rank";
    public static readonly string s_LuckySpin = "Spin";
    public static readonly string s_Honor = "Honor";
    public static readonly string s_Sale = "Sale";
    public static readonly string s_Chests = "Chests";
    public static readonly string s_WorldMap = "Map";
    public static readonly string s_BossFight = "Boss";
    public static readonly string s_Endless = "Endless";
    public static readonly string s_Castle = "Castle";
    public static readonly string s_Archers = "Archers";
    public static readonly string s_Auto = "Auto";
    public static readonly string s_StopAuto = "Stop";
    public static readonly string s_FeedBack = "Feedback";
    public static readonly string s_Credit = "Credits";
    public static readonly string s_TermOfService = "Terms";
    public static readonly string s_PrivacyPolicy = "Privacy";
    public static readonly string s_U_FeedBack = "FEEDBACK";
    public static readonly string s_U_Credit = "CREDITS";
    public static readonly string s_U_TermOfService = "TERMS";
    public static readonly string s_U_PrivacyPolicy = "PRIVACY";

    // The rewarded-video panel of the local video service.
    public static readonly string s_SponsoredVideo = "Sponsored video";
    /// <summary>
    /// Takes one argument and names no unit: 5 gives "Reward in 5", so a unit has to come with the
    /// argument or be added to the text.
    /// </summary>
    public static readonly string s_RewardIn = "Reward in {0}";
    public static readonly string s_RewardEarned = "Reward earned";
    public static readonly string s_CloseMark = "X";
    public static readonly string s_Buy = "BUY";
    /// <summary>
    /// Capitals without the s_U_ prefix, as in several captions around it, so check the literal
    /// rather than the name when choosing a caption by its case.
    /// </summary>
    public static readonly string s_LevelUp = "LEVEL UP";
    public static readonly string s_Equip = "EQUIP";
    public static readonly string s_UnEquip = "REMOVE";
    /// <summary>
    /// Describes a state, while s_Equip and s_UnEquip name actions; its wording speaks of the team,
    /// so it suits a hero rather than a worn item.
    /// </summary>
    public static readonly string s_Equipped = "In team";
    public static readonly string s_Promote = "PROMOTE";
    public static readonly string s_Revert = "REVERT";
    public static readonly string s_Items = "Items";
    public static readonly string s_Sell = "SELL";
    public static readonly string s_NoItemOfType = "No item of this kind yet. Chests and battles bring them.";
}

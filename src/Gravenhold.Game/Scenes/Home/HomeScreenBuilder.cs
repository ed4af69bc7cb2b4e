/*
 * Assembles the home screen's object tree and hands references to its parts to a MainMenuModal,
 * while a MainMenuUI on the same object receives the clicks bound here. Build creates that shared
 * root and three full-canvas panels first, because the header, column and bottom bar methods hang
 * their pieces under those panels. Those methods write separate fields of the modal, so what joins
 * them is the modal and the hub passed in. Parts start hidden in one of two ways, transparent
 * through their canvas group or switched off as objects, and the kind of reference stored on the
 * modal matches the way that part is to be shown.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The home screen under the hub, as the editor places it:
/// <code>
/// MainMenu (MainMenuUI, MainMenuModal)          fills the canvas
///   ContentPanel (canvas group)                  header and side buttons
///     Header
///       Level / LevelText, ExpBar, ExpText       player level and experience
///       Gold, Crystal                            counters with their shop buttons
///       SettingButton
///     LeftColumn                                 daily gift, lucky spin, honor (free gift, ranking, sale, starter pack hidden)
///     RightColumn                                chests, world map, boss fight, endless
///   BottomPanel (canvas group)
///     Archer, Castle                             the upgrade buttons: icon, level, price, arrow
///     Battle                                     the big battle button
///     Heroes, Inventory, CastleSkill, Shop
///   IngamePanel (canvas group, hidden)           the battle panel's own builder fills it
/// </code>
/// Feature buttons stand in their own canvas groups, hidden until the wave rules fade them in. The buttons' clicks
/// are bound to the hub's operations here (the header's shop and upgrade buttons are bound by the hub at start).
/// </summary>
public static class HomeScreenBuilder
{
    /// <summary>
    /// At 300 wide and centred, it reaches 150 to either side of the middle. The castle button ends
    /// 432 from the left edge and the right button row begins 466 from the right, so the canvas
    /// must be at least 1232 wide (2 × (466 + 150)) for the three not to overlap.
    /// </summary>
    public static readonly Vector2 BattleButtonSize = new(300f, 112f);

    /// <summary>Builds the hub and the home panels under <paramref name="canvas"/>; the battle panel's group is left empty.</summary>
    public static MainMenuUI Build(SceneObject canvas, out MainMenuModal modal, out SceneObject ingamePanel)
    {
        var root = canvas.AddUiChild("MainMenu");
        root.Rect().Stretch();
        modal = root.AddComponent<MainMenuModal>();
        var hub = root.AddComponent<MainMenuUI>();
        // The hub reaches the widgets through this reference, so both components have to exist
        // before any region is built.
        hub.m_MainMenuModal = modal;

        var (content, _) = HomeKit.Group(root, "ContentPanel", shown: true);
        var (bottom, _) = HomeKit.Group(root, "BottomPanel", shown: true);
        // Created with alpha 0 and raycasts off. It covers the whole canvas, so with raycasts left
        // on it could take taps meant for the two panels it shares the root with.
        var (ingame, _) = HomeKit.Group(root, "IngamePanel", shown: false);
        modal.m_ContentPanel = content;
        modal.m_BottomPanel = bottom;
        modal.m_IngamePanel = ingame;
        // The caller gets the same object the modal holds, so what it adds there later is shown
        // and hidden along with the modal's panel.
        ingamePanel = ingame;

        BuildHeader(content, hub, modal);
        BuildLeftColumn(content, hub, modal);
        BuildRightColumn(content, hub, modal);
        BuildBottomBar(bottom, hub, modal);
        return hub;
    }

    private static void BuildHeader(SceneObject content, MainMenuUI hub, MainMenuModal modal)
    {
        var header = UiKit.Fill(content, "Header");

        // The player's level in a gold disc, the experience bar beside it.
        var level = UiKit.Node(header, "Level", UiPlace.TopLeft(new Vector2(20f, -14f), new Vector2(84f, 84f)).PivotOnAnchor());
        // The dark circle is 84 across and the gold disc is inset by 5 on each side, which leaves
        // a 74 disc with a dark rim of 5. Neither takes raycasts.
        level.Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Ink.WithAlpha(0.85f); i.RaycastTarget = false; });
        var disc = UiKit.Fill(level, "Disc", 5f, 5f, 5f, 5f);
        disc.Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        modal.m_PlayerLvTxt = UiKit.Label(level, "LevelText", "Lv 1", 26f, Color.White, UiPlace.Center(new Vector2(0f, 1f), new Vector2(76f, 40f)),
            outline: true);
        // Bar returns the fill image and not its track, so the modal can drive progress through
        // FillAmount alone. The bar starts at x 96 while the level disc ends at 104, so the two
        // overlap by 8.
        modal.expBarImg = HomeKit.Bar(header, "ExpBar", UiPlace.TopLeft(new Vector2(96f, -70f), new Vector2(200f, 26f)).PivotOnAnchor(), UiKit.Green);
        modal.expBarImg.FillAmount = 0f;
        // The percentage belongs on the track, which is the fill's parent, so that it is centred
        // on the full 200 width and not on the inset fill. This relies on Bar keeping the fill
        // directly under the track.
        modal.m_ExpTxt = UiKit.Label(modal.expBarImg.SceneObject.Transform.Parent!.SceneObject, "ExpText", "0.0%", 20f, Color.White,
            UiPlace.Center(new Vector2(0f, 1f), new Vector2(190f, 26f)), outline: true);

        // Counters are placed by their top-left corner and are 220 wide, so gold covers 330 to 550
        // and crystal begins at 580. The crystal icon sticks out 15 to the left of its chip, which
        // leaves 15 of the 30 gap free.
        var gold = HomeKit.Counter(header, "Gold", new Vector2(0f, 1f), new Vector2(330f, -22f), "gold");
        modal.m_CoinTxt = gold.Value;
        modal.m_IconGold = gold.Icon;
        modal.m_ButtonBuyGold = gold.Plus;
        var crystal = HomeKit.Counter(header, "Crystal", new Vector2(0f, 1f), new Vector2(580f, -22f), "crystal");
        modal.m_CrystalTxt = crystal.Value;
        modal.m_IconGem = crystal.Icon;
        modal.m_ButtonBuyCrystal = crystal.Plus;

        var setting = UiKit.Button(header, "SettingButton", UiPlace.TopRight(new Vector2(-20f, -16f), new Vector2(76f, 76f)).PivotOnAnchor(),
            UiKit.Plum.WithAlpha(0.92f), "settings", null);
        // The hub is passed as the listener's target and comes back as h. The lambda is static and
        // can't capture locals, so anything it uses must come through that argument.
        setting.OnClick.AddPersistentListener(hub, static h => h.ShowSettingsModal());
        modal.m_ButtonSetting = setting.SceneObject;
    }

    private static void BuildLeftColumn(SceneObject content, MainMenuUI hub, MainMenuModal modal)
    {
        var column = UiKit.Node(content, "LeftColumn", UiPlace.TopLeft(new Vector2(20f, -108f), new Vector2(112f, 460f)).PivotOnAnchor());
        // The layout group places the feature buttons, which is why they are created with a zero
        // position. Their order of creation is their order in the column.
        column.Add<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 4f;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });

        var daily = HomeKit.Feature(column, "DailyGift", UiKit.Center, Vector2.Zero, "gift", StringConstant.s_DailyGift, UiKit.Orange);
        daily.Button.OnClick.AddPersistentListener(hub, static h => h.OpenDailyGift());
        // This group is not passed through Hidden, so the daily gift stays as Feature made it,
        // unlike the free gift and ranking buttons below.
        modal.m_ButtonDailyGift = daily.Group;
        // Today's date on a small tear-off calendar leaf at the button's lower left: the month on a red binding
        // strip, the day of the month in ink below, so that it reads as a date and not as a count of rewards.
        var leaf = UiKit.Panel(daily.Button.SceneObject, "Leaf", UiPlace.BottomLeft(new Vector2(-8f, -6f), new Vector2(44f, 46f)).PivotOnAnchor(),
            UiKit.Cream, shine: false);
        // The strip takes the top 16 of the leaf's 46, so it begins 30 above the bottom edge. The
        // day label is centred at 15 and 28 high, ending at 29, just clear of it.
        var binding = UiKit.Panel(leaf, "Binding", UiPlace.Top(Vector2.Zero, new Vector2(44f, 16f)).PivotOnAnchor(), UiKit.Red,
            shine: false);
        modal.m_TextMonth = UiKit.Label(binding, "Month", "JAN", 12f, Color.White, UiPlace.Center(new Vector2(0f, 0f), new Vector2(44f, 16f)));
        modal.m_TextDate = UiKit.Label(leaf, "Date", "1", 22f, UiKit.Ink, UiPlace.Bottom(new Vector2(0f, 15f), new Vector2(42f, 28f)));
        modal.m_DotDaily = HomeKit.Dot(daily.Button.SceneObject);
        // This is the rectangle of the round button only, without the caption and margins of the
        // surrounding feature node.
        modal.m_RectTransformDaily = daily.Button.SceneObject.Rect();

        var lucky = HomeKit.Feature(column, "LuckySpin", UiKit.Center, Vector2.Zero, "spin", StringConstant.s_LuckySpin, HomeKit.Violet);
        modal.m_ButtonLucky = lucky.Button;
        modal.m_ObjectButtonLucky = lucky.Group.SceneObject;
        // Switched off as an object with its alpha left alone, so showing it takes SetActive on
        // the stored object and not a fade of the group. Honor, sale and starter pack work the
        // same way.
        lucky.Group.SceneObject.SetActive(false);

        var honor = HomeKit.Feature(column, "Honor", UiKit.Center, Vector2.Zero, "honor", StringConstant.s_Honor, UiKit.Blue);
        honor.Button.OnClick.AddPersistentListener(hub, static h => h.ShowHonorModal());
        modal.m_ObjectButtonHonor = honor.Group.SceneObject;
        honor.Group.SceneObject.SetActive(false);

        // The sale offer's button shows when the shop's controller puts an offer up; the buttons after it come with later screens.
        var sale = HomeKit.Feature(column, "Sale", UiKit.Center, Vector2.Zero, "fire", StringConstant.s_Sale, UiKit.Red);
        modal.m_ButtonSale = sale.Button;
        modal.m_ObjectButtonSale = sale.Group.SceneObject;
        // A button holds several images, so the icon is picked by its object name. If no child is
        // called "Icon" the result is null and no error is raised here.
        modal.m_IconSale = sale.Button.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.SceneObject.Name == "Icon");
        // Sprite names for the sale icon. The first entry is the same picture the button is
        // created with.
        modal.m_ListIconSale = ["fire", "crystal", "gold", "auto", "speed", "potion_hp", "potion_mp", "gift"];
        // The countdown sits on the object that is switched off below and works on the modal given
        // to it here.
        sale.Group.SceneObject.AddComponent<SaleButtonCountdown>().modal = modal;
        // Centred 4 below the node's bottom edge and 22 high, the time runs from 15 below to 7
        // above that edge, so its top slightly overlaps the caption's band of 0 to 28.
        modal.m_TimeResetSale = UiKit.Label(sale.Group.SceneObject, "Time", "", 18f, Color.White, UiPlace.Bottom(new Vector2(0f, -4f),
            new Vector2(110f, 22f)), outline: true);
        sale.Group.SceneObject.SetActive(false);
        var starter = HomeKit.Feature(column, "StarterPack", UiKit.Center, Vector2.Zero, "gift", StringConstant.s_Shop, UiKit.Green);
        modal.m_ButtonStarterPack = starter.Button;
        modal.m_ObjectButtonStarterPack = starter.Group.SceneObject;
        starter.Group.SceneObject.SetActive(false);
        var free = HomeKit.Feature(column, "FreeGift", UiKit.Center, Vector2.Zero, "gift", StringConstant.s_FreeGift, UiKit.Green);
        free.Button.OnClick.AddPersistentListener(hub, static h => h.ShowFreeGiftModal());
        // Hidden leaves the object active, so the button remains a child of the column while it
        // can't be seen or pressed.
        modal.m_ButtonFreeGift = Hidden(free.Group);
        var ranking = HomeKit.Feature(column, "Ranking", UiKit.Center, Vector2.Zero, "trophy", StringConstant.s_Ranking, UiKit.Blue);
        modal.m_ButtonRanking = Hidden(ranking.Group);
    }

    private static void BuildRightColumn(SceneObject content, MainMenuUI hub, MainMenuModal modal)
    {
        // A feature node is 112 high (82 plus 30), so the four buttons with three gaps of 4 fill
        // the 460 height exactly. A fifth button or a larger size needs a taller column.
        var column = UiKit.Node(content, "RightColumn", UiPlace.TopRight(new Vector2(-20f, -108f), new Vector2(112f, 460f)).PivotOnAnchor());
        column.Add<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 4f;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });

        var treasure = HomeKit.Feature(column, "TreasureBox", UiKit.Center, Vector2.Zero, "chest_gold", StringConstant.s_Chests, UiKit.Orange);
        treasure.Button.OnClick.AddPersistentListener(hub, static h => h.OpenChestPanel());
        modal.m_ButtonTreasureBox = Hidden(treasure.Group);
        var chestDot = HomeKit.Dot(treasure.Button.SceneObject);
        // Dot starts with alpha 0, but the modal keeps this badge as an object and not as a canvas
        // group. Its alpha is raised here and the object switched off, so SetActive alone is
        // enough to reveal it; without this line it would stay invisible when switched on.
        chestDot.Alpha = 1f;
        chestDot.SceneObject.SetActive(false);
        modal.m_DotTreasure = chestDot.SceneObject;

        var map = HomeKit.Feature(column, "WorldMap", UiKit.Center, Vector2.Zero, "map", StringConstant.s_WorldMap, HomeKit.Teal);
        map.Button.OnClick.AddPersistentListener(hub, static h => h.ShowWorldMap());
        modal.m_ButtonWorldMap = Hidden(map.Group);

        var boss = HomeKit.Feature(column, "FightBoss", UiKit.Center, Vector2.Zero, "skull", StringConstant.s_BossFight, UiKit.Red);
        boss.Button.OnClick.AddPersistentListener(hub, static h => h.ShowBossFight());
        modal.m_ButtonFightBossCanvasGroup = Hidden(boss.Group);

        var endless = HomeKit.Feature(column, "Endless", UiKit.Center, Vector2.Zero, "wave", StringConstant.s_Endless, HomeKit.Violet);
        endless.Button.OnClick.AddPersistentListener(hub, static h => h.OnClickEndless());
        modal.m_ButtonEndlessCanvasGroup = Hidden(endless.Group);
    }

    private static void BuildBottomBar(SceneObject bottom, MainMenuUI hub, MainMenuModal modal)
    {
        // The archer button covers 20 to 220 and the castle button starts at 232, which leaves a
        // gap of 12. Changing the width in UpgradeButton means moving the castle too.
        var (archerGroup, archer) = UpgradeButton(bottom, "Archer", new Vector2(20f, 18f), "bow", StringConstant.s_Archers, out var archerLevel,
            out var archerPrice, out var archerArrow);
        // The tag's face is looked up from the price label, by going to its parent and then to the
        // child named "Face". The field becomes null if the panel has no such child.
        modal.m_PriceTagArcher = PriceTag(archerPrice);
        modal.m_ButtonArcher = Hidden(archerGroup);
        modal.m_ButtonUpgradeArcher = archer;
        modal.m_UpgradeArcherLevelTxt = archerLevel;
        modal.m_UpgradeArcherTxt = archerPrice;
        modal.m_ArrowArcher = archerArrow;

        var (castleGroup, castle) = UpgradeButton(bottom, "Castle", new Vector2(232f, 18f), "castle", StringConstant.s_Castle, out var castleLevel,
            out var castlePrice, out var castleArrow);
        modal.m_PriceTagCastle = PriceTag(castlePrice);
        modal.m_ButtonCastle = Hidden(castleGroup);
        modal.m_ButtonUpgradeCastle = castle;
        modal.m_UpgradeCastleLevelTxt = castleLevel;
        modal.m_UpgradeCastleTxt = castlePrice;
        modal.m_ArrowCastle = castleArrow;

        // The battle button has no canvas group of its own and isn't hidden, so it shows whenever
        // the bottom panel does.
        var battle = UiKit.Button(bottom, "Battle", UiPlace.Bottom(new Vector2(0f, 20f), BattleButtonSize).PivotOnAnchor(), UiKit.Green, "sword",
            StringConstant.s_U_Battle);
        battle.OnClick.AddPersistentListener(hub, static h => h.StartBattle());
        modal.m_ButtonBattle = battle;

        // Four feature nodes of 106 take 424 of the 450 width. The row is aligned to the lower
        // right, so the spare 26 falls on the left, towards the battle button.
        var right = UiKit.Node(bottom, "RightButtons", UiPlace.BottomRight(new Vector2(-16f, 14f), new Vector2(450f, 122f)).PivotOnAnchor());
        right.Add<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 0f;
            g.ChildAlignment = TextAnchor.LowerRight;
        });
        var inventory = HomeKit.Feature(right, "Inventory", UiKit.Center, Vector2.Zero, "bag", StringConstant.s_Inventory, UiKit.Orange);
        inventory.Button.OnClick.AddPersistentListener(hub, static h => h.ShowInventoryModal());
        modal.m_ButtonInventory = Hidden(inventory.Group);
        modal.m_ButtonCastleInventory = inventory.Button;
        modal.m_IconButtonInventory = inventory.Button.SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        // This badge stays an active object with alpha 0, so the modal shows it by raising the
        // group's alpha, unlike the treasure badge. The castle skill badge below is the same.
        modal.m_DotInventory = HomeKit.Dot(inventory.Button.SceneObject);
        modal.m_RectTransformInventory = inventory.Button.SceneObject.Rect();

        var skill = HomeKit.Feature(right, "CastleSkill", UiKit.Center, Vector2.Zero, "skill", StringConstant.s_CastleSkill, HomeKit.Violet);
        skill.Button.OnClick.AddPersistentListener(hub, static h => h.ShowCastleSkillModal());
        modal.m_ButtonSkill = Hidden(skill.Group);
        modal.m_ButtonCastleSkill = skill.Button;
        modal.m_DotCastleSkill = HomeKit.Dot(skill.Button.SceneObject);
        modal.m_RectTransformCastleSkill = skill.Button.SceneObject.Rect();

        // Heroes and shop are neither hidden nor stored on the modal, so they are usable from the
        // start and their clicks go straight to the hub.
        var heroes = HomeKit.Feature(right, "Heroes", UiKit.Center, Vector2.Zero, "hero", StringConstant.s_Heroes, UiKit.Blue);
        heroes.Button.OnClick.AddPersistentListener(hub, static h => h.ShowHeroesModal());

        var shop = HomeKit.Feature(right, "Shop", UiKit.Center, Vector2.Zero, "shop", StringConstant.s_Shop, UiKit.Red);
        shop.Button.OnClick.AddPersistentListener(hub, static h => h.OnClickShop());
    }

    /// <summary>
    /// An upgrade button in its canvas group: a cream card with the icon on the left, the caption and level above
    /// the price on the right, and a bouncing green arrow when the player can pay.
    /// </summary>
    private static (CanvasGroup, Button) UpgradeButton(SceneObject parent, string name, Vector2 pos, string icon, string caption, out Text level,
        out Text price, out SceneObject arrow)
    {
        var node = UiKit.Node(parent, name, UiPlace.BottomLeft(pos, new Vector2(200f, 104f)).PivotOnAnchor());
        // The group is on the outer node because the arrow is a sibling of the button. Fading the
        // node hides both, which a group on the button would not do.
        var group = node.Add<CanvasGroup>();
        var button = UiKit.Button(node, "Upgrade", UiPlace.Center(Vector2.Zero, new Vector2(200f, 104f)), UiKit.Cream, null, null);
        UiKit.Icon(button.SceneObject, "Icon", icon, UiPlace.Left(new Vector2(46f, 2f), new Vector2(70f, 70f)));
        UiKit.Label(button.SceneObject, "Caption", caption, 22f, UiKit.Ink, UiPlace.TopLeft(new Vector2(136f, -22f), new Vector2(116f, 26f)),
            align: TextAnchor.MiddleLeft);
        // Caption and level share a left edge at 78. Measured from the top, the level ends at 58
        // and the price tag begins at 60, so a larger font or box here would run into the tag.
        level = UiKit.Label(button.SceneObject, "Level", "lv 1", 20f, UiKit.Ink.WithAlpha(0.75f), UiPlace.TopLeft(new Vector2(136f, -46f),
            new Vector2(116f, 24f)), align: TextAnchor.MiddleLeft);
        level.Bold = false;
        var priceTag = UiKit.Panel(button.SceneObject, "Price", UiPlace.Bottom(new Vector2(0f, 8f), new Vector2(184f, 36f))
            .PivotOnAnchor(), MainMenuModal.PriceTagColor, shine: false);
        price = UiKit.Label(priceTag, "Value", "", 24f, Color.White, UiPlace.Center(new Vector2(0f, 1f), new Vector2(176f, 32f)), outline: true);
        var up = UiKit.Panel(node, "Arrow", UiPlace.TopRight(new Vector2(6f, 10f), new Vector2(40f, 40f)).PivotOnAnchor(), UiKit.Green, shine: false);
        // Turns the panel's rounded card into a disc by changing the images it is made of. This
        // must run before the "Up" icon is added, or the loop would replace the icon's picture
        // with a circle as well.
        foreach (var image in up.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.Sprite = "circle";
            image.Type = ImageType.Simple;
        }
        UiKit.Icon(up, "Up", "up", UiPlace.Center(Vector2.Zero, new Vector2(30f, 30f)));
        // Starts switched off; the caller stores the object so that it can be switched on later.
        up.SetActive(false);
        arrow = up;
        return (group, button);
    }

    /// <summary>The face of the price tag that holds a price label.</summary>
    private static Image? PriceTag(Text price) => price.Transform.Parent?.Find("Face")?.SceneObject.GetComponent<Image>();

    /// <summary>A feature button's group hidden and unusable until the wave rules show it.</summary>
    private static CanvasGroup Hidden(CanvasGroup group)
    {
        // The three settings belong together: with alpha alone at 0 the button would be invisible
        // but could still be pressed or block what lies behind it. Whoever shows the group has to
        // restore all three. The same group is returned so that the call can sit inside an
        // assignment.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }
}

/*
 * Builds the shop popup: a strip of tabs above a stack of overlapping pages, one per tab, each
 * holding a centred line of pack tiles. Build adds the ShopUIManager first, because each tab needs
 * it as its toggle group, then fills it with the tab buttons, the pages' canvas groups and the
 * tile lists. The static tables are matched by index, and that order also decides which manager
 * field a page goes to. Tile and Row only create and wire widgets; names, prices and rewards start
 * blank. Row also serves the sale popup.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The shop popup:
/// <code>
/// ShopModal (ShopModal, ShopUIManager)
///   Dimmer
///   Panel
///     Ribbon / Title                 "SHOP"
///     Tabs                           Hot, Crystal, Gold, Auto, Speed, Item (UIToggleButton each)
///     Contents
///       TabHot ... TabItem           one canvas group per tab with its tiles
///         Tile1 ...                  ShopItemUI: name, icon, badges, reward rows, video count, price button
///     CloseButton
/// </code>
/// </summary>
public static class ShopModalBuilder
{
    public static readonly Vector2 PanelSize = new(1180f, 560f);
    /// <summary>
    /// Four tiles with gaps of 14 take 4 * 258 + 3 * 14 = 1074, which fits the 1120-wide contents
    /// node; the height of 400 fits its 410. A larger tile or a fifth one would be cut by the mask
    /// there.
    /// </summary>
    public static readonly Vector2 TileSize = new(258f, 400f);

    /// <summary>The tabs in order: caption, icon, the tiles' pictures.</summary>
    private static readonly (string Caption, string Icon, string[] Tiles)[] Tabs =
    [
        ("Hot", "fire", ["gift", "chest_silver", "video", "chest_gold"]),
        ("Crystal", "crystal", ["crystal", "crystal", "crystal", "crystal"]),
        ("Gold", "gold", ["gold", "gold", "gold", "gold"]),
        ("Auto", "auto", ["auto", "auto", "auto"]),
        ("Speed", "speed", ["speed", "speed", "speed"]),
        ("Item", "potion_hp", ["potion_hp", "potion_mp"]),
    ];

    /// <summary>
    /// Tiles per tab, in the order of Tabs. This table alone sets how many tiles are built; the
    /// length of a tab's picture list does not. A new tab needs an entry in both, or the loop in
    /// Build runs past the end of this array.
    /// </summary>
    private static readonly int[] TileCounts = [4, 4, 4, 3, 3, 2];

    /// <summary>The tabs' looks: a solid tab when selected, a framed one when idle.</summary>
    public const string TabSelected = "rounded";
    public const string TabIdle = "frame";

    private static readonly Color TabColor = UiKit.Orange;
    /// <summary>
    /// Used both for the caption when it is created and as the toggle's unselected colour, so a tab
    /// looks idle from the start.
    /// </summary>
    private static readonly Color TabIdleText = Color.FromBytes(0xff, 0xe8, 0xc8);

    public static ShopModal Build(Transform canvas) =>
        PopupShellBuilder.Build<ShopModal>(canvas, "ShopModal", PanelSize, "SHOP", static (shell, box) =>
        {
            // Added before the tabs, which take it as their toggle group.
            var manager = shell.Root.Add<ShopUIManager>(m =>
            {
                m.tabIdle = TabIdle;
                m.tabSelected = TabSelected;
            });
            box.m_ShopUIManager = manager;
            // The card sits low enough to leave the header's counters in sight, so a purchase is seen arriving.
            shell.Panel.Rect().AnchoredPosition = new Vector2(0f, -62f);
            // Comes on top of the shell's own wiring, which already gave this button to BackObj as
            // closeBtn.
            shell.Close.OnClick.AddPersistentListener(box, static b => b.OnCloseShopModal());

            var tabs = UiKit.Node(shell.Panel, "Tabs", UiPlace.Top(new Vector2(0f, -96f), new Vector2(1100f, 64f)));
            // Six tabs at a pitch of 184 run from x = -460 to -460 + 5 * 184 = 460, centred on the
            // strip. The start value is fixed, so another tab count needs a new one. The buttons
            // enter the manager's list in table order.
            for (int i = 0; i < Tabs.Length; i++)
                manager.m_UIToggleButtons.Add(Tab(tabs, manager, i, new Vector2(-460f + i * 184f, 0f)));

            var contents = UiKit.Node(shell.Panel, "Contents", UiPlace.Center(new Vector2(0f, -52f), new Vector2(1120f, 410f)));
            contents.Add<RectMask>();
            var groups = new CanvasGroup[Tabs.Length];
            var lists = new List<ShopItemUI>[Tabs.Length];
            for (int i = 0; i < Tabs.Length; i++)
            {
                var tab = UiKit.Fill(contents, "Tab" + Tabs[i].Caption);
                // The pages lie on top of each other in the same area. Alpha alone would hide a
                // page but still let it catch clicks meant for the one being shown, so interaction
                // and raycasts are switched off too. No page is opened here.
                groups[i] = tab.Add<CanvasGroup>(g =>
                {
                    g.Alpha = 0f;
                    g.Interactable = false;
                    g.BlocksRaycasts = false;
                });
                lists[i] = new List<ShopItemUI>();
                int n = TileCounts[i];
                float step = TileSize.X + 14f;
                for (int k = 0; k < n; k++)
                {
                    // Centres the line for any count. With a step of 272, four tiles stand at
                    // -408, -136, 136 and 408, three at -272, 0 and 272, and two at -136 and 136.
                    float x = (k - (n - 1) * 0.5f) * step;
                    // Each tile of a tab is passed the tab's whole picture list, the same array
                    // instance, not one picture of its own.
                    lists[i].Add(Tile(tab, "Tile" + (k + 1), new Vector2(x, 0f), Tabs[i].Tiles));
                }
            }
            // The indices repeat the order of Tabs by hand, here and for the lists below.
            // Reordering the table without changing these lines would put a page under the wrong
            // field.
            manager.m_ContentTabHot = groups[0];
            manager.m_ContentTabCrystal = groups[1];
            manager.m_ContentTabGold = groups[2];
            manager.m_ContentTabAuto = groups[3];
            manager.m_ContentTabSpeed = groups[4];
            manager.m_ContentTabItem = groups[5];
            manager.m_ContentHot = lists[0];
            manager.m_ContentCrystal = lists[1];
            manager.m_ContentGold = lists[2];
            manager.m_ContentAuto = lists[3];
            manager.m_ContentSpeed = lists[4];
            manager.m_ContentItem = lists[5];
        });

    private static UIToggleButton Tab(SceneObject parent, ShopUIManager manager, int index, Vector2 pos)
    {
        var (caption, icon, _) = Tabs[index];
        var node = UiKit.Node(parent, caption, UiPlace.Center(pos, new Vector2(172f, 62f)));
        // Starts with the idle sprite, in line with the caption's colour; the selected sprite is
        // known to the manager, not to the tab.
        var background = node.Add<Image>(i =>
        {
            i.Sprite = TabIdle;
            i.Type = ImageType.Sliced;
            i.Color = TabColor;
        });
        UiKit.Icon(node, "Icon", icon, UiPlace.Left(new Vector2(32f, 0f), new Vector2(40f, 40f)));
        var title = UiKit.Label(node, "Title", caption, 26f, TabIdleText, UiPlace.Center(new Vector2(20f, 1f), new Vector2(110f, 44f)),
            outline: true);
        // The toggle knows its group from here, but joins the group's list only when Build adds
        // the returned button.
        return node.Add<UIToggleButton>(t =>
        {
            t.m_UIToggleGroup = manager;
            t.m_Backgroud = background;
            t.m_Title = title;
            t.m_TabSelectColor = Color.White;
            t.m_TabUnSelectColor = TabIdleText;
        });
    }

    /// <summary>One pack tile.</summary>
    public static ShopItemUI Tile(SceneObject parent, string name, Vector2 pos, string[] icons)
    {
        var tile = UiKit.Node(parent, name, UiPlace.Center(pos, TileSize));
        UiKit.Card(tile, Color.White, shine: false);
        var name_ = UiKit.Label(tile, "Name", "", 26f, UiKit.Ink, UiPlace.Top(new Vector2(0f, -30f), new Vector2(TileSize.X - 24f, 40f)));
        var glow = UiKit.Icon(tile, "Glow", "glow", UiPlace.Top(new Vector2(0f, -108f), new Vector2(150f, 150f)));
        glow.Color = UiKit.Gold.WithAlpha(0.55f);
        // An empty picture list falls back to "gift"; a null one would throw. Otherwise the tile
        // starts with the first picture, so the four Hot tiles begin alike.
        var icon = UiKit.Icon(tile, "Icon", icons.Length > 0 ? icons[0] : "gift", UiPlace.Top(new Vector2(0f, -108f), new Vector2(96f, 96f)));

        // Badges beside the picture, under the name: the discount in a red disc on the left, "BEST" on a ribbon on the right.
        var discount = UiKit.Node(tile, "Discount", UiPlace.TopLeft(new Vector2(10f, -58f), new Vector2(74f, 74f)).PivotOnAnchor());
        var discountGroup = discount.Add<CanvasGroup>(g => g.Alpha = 0f);
        UiKit.Card(discount, UiKit.Red, shine: false, shadow: true, sprite: "circle");
        // Runs after Card has made the disc's images and turns off their slicing, so the circle is
        // drawn whole.
        foreach (var image in discount.GetComponentsInChildren<Image>(includeInactive: true)) image.Type = ImageType.Simple;
        var discountText = UiKit.Label(discount, "Value", "", 24f, Color.White, UiPlace.Center(new Vector2(0f, 8f), new Vector2(66f, 32f)),
            outline: true);
        UiKit.Label(discount, "Off", "OFF", 16f, Color.White, UiPlace.Center(new Vector2(0f, -16f), new Vector2(60f, 20f)), outline: true);

        // The positive x lets the ribbon stick out 8 past the tile's right edge, which stays
        // within the gap of 14 to the next tile.
        var best = UiKit.Panel(tile, "BestValue", UiPlace.TopRight(new Vector2(8f, -60f), new Vector2(96f, 40f)).PivotOnAnchor(), UiKit.Magenta,
            shine: false);
        var bestGroup = best.Add<CanvasGroup>(g => g.Alpha = 0f);
        UiKit.Label(best, "Text", "BEST", 22f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(86f, 32f)), outline: true);

        var rows = UiKit.Node(tile, "Rewards", UiPlace.Top(new Vector2(0f, -234f), new Vector2(TileSize.X - 28f, 136f)));
        var bonus = rows.Add<ShopItemBonusManagerUI>();
        // Row reads the width of its parent, so the rows node must have its size before this loop.
        // The four rows take 4 * 34 = 136, the node's height.
        for (int r = 0; r < 4; r++) bonus.m_ShopItemBonusUI.Add(Row(rows, r));

        var progress = UiKit.Label(tile, "VideoCount", "", 20f, UiKit.Plum, UiPlace.Bottom(new Vector2(0f, 92f), new Vector2(TileSize.X - 24f, 26f)));
        var wait = UiKit.Label(tile, "VideoWait", "", 18f, UiKit.Red, UiPlace.Bottom(new Vector2(0f, 130f), new Vector2(TileSize.X - 20f, 46f)),
            wrap: true);

        var price = PriceButtonBuilder.Build(tile, "BuyButton", UiPlace.Bottom(new Vector2(0f, 44f), new Vector2(210f, 64f)), UiKit.Green);
        if (price.m_IconType != null) price.m_IconType.Sprite = "video";

        // Added last, once its widgets exist. The cost, button and icon come from the one price
        // button, and iconAds stays null if that button has no icon.
        return tile.Add<ShopItemUI>(t =>
        {
            t.m_ItemName = name_;
            t.m_ItemIcon = icon;
            t.m_Icon = icons;
            t.m_BestValueCanvasGroup = bestGroup;
            t.m_DiscountCanvasGroup = discountGroup;
            t.m_DiscountValue = discountText;
            t.m_Price = price.m_Cost;
            t.m_PriceButton = price;
            t.m_ButtonBuy = price.m_Button;
            t.iconAds = price.m_IconType;
            t.m_VideoProgress = progress;
            t.m_VideoWait = wait;
            t.m_ShopItemBonusManagerUI = bonus;
        });
    }

    /// <summary>A reward row: a soft strip with the reward's inline icon and amount.</summary>
    public static ShopItemBonusUI Row(SceneObject parent, int index, Color? strip = null)
    {
        // Names count from 1 while positions count from 0: index 0 is "Row1" at y = -17, index 3
        // is "Row4" at -119. The strip is 30 high on a pitch of 34, leaving 4 between rows.
        var row = UiKit.Node(parent, "Row" + (index + 1), UiPlace.Top(new Vector2(0f, -17f - index * 34f), new Vector2(parent.Rect().Size.X, 30f)));
        // Hides the entire row, strip included, so an unused row leaves no empty band.
        var group = row.Add<CanvasGroup>(g => g.Alpha = 0f);
        row.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = strip ?? UiKit.CreamDeep;
            i.RaycastTarget = false;
        });
        var content = UiKit.Fill(row, "Content");
        // A second group on the content alone, left at its default alpha. It can fade the value
        // while the strip, which sits on the row itself, stays visible.
        var contentGroup = content.Add<CanvasGroup>();
        var value = UiKit.Label(content, "Value", "", 22f, UiKit.Ink, UiPlace.Center(Vector2.Zero, new Vector2(parent.Rect().Size.X - 16f, 28f)));
        var contentUi = content.Add<ShopItemBonusContentUI>(c =>
        {
            c.m_CanvasGroup = contentGroup;
            c.m_Value = value;
        });
        return row.Add<ShopItemBonusUI>(b =>
        {
            b.m_CanvasGroup = group;
            b.m_ShopItemBonusContent = contentUi;
        });
    }
}

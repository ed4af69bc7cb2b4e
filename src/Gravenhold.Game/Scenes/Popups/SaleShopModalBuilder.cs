/*
 * Builds two separate popups on the common shell: the sale offer and the free-gold video offer.
 * Each method passes PopupShellBuilder a callback that creates the widgets on the shell's panel
 * and stores in the box those it needs later. The sale popup borrows its reward rows from
 * ShopModalBuilder.Row and its buy button from PriceButtonBuilder, so a change to either also
 * shows here. Prices, names and amounts start as empty or placeholder text, and the badges start
 * transparent.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The sale-offer popup and the gold-for-video popup:
/// <code>
/// SaleShopModal
///   Dimmer
///   Panel
///     Ribbon / Title                 "SALE!"
///     Glow, Icon, Discount, BestValue
///     Name, Description, Rewards     the pack's name, text and reward rows
///     BuyButton, TimeLeft            the price button and the offer's countdown
///     CloseButton
/// ShowRewardVideoPopupUIModal
///   Dimmer
///   Panel
///     Ribbon / Title                 "FREE GOLD"
///     Icon, Content                  the gold pile and the offered sum
///     WatchButton                    a video for the gold
///     CloseButton
/// </code>
/// </summary>
public static class SaleShopModalBuilder
{
    public static readonly Vector2 PanelSize = new(760f, 560f);

    public static SaleShopModal Build(Transform canvas) =>
        PopupShellBuilder.Build<SaleShopModal>(canvas, "SaleShopModal", PanelSize, "SALE!", static (shell, box) =>
        {
            var panel = shell.Panel;
            // Created before the icon at the same centre, so that it is drawn behind it.
            var glow = UiKit.Icon(panel, "Glow", "glow", UiPlace.Center(new Vector2(-200f, 40f), new Vector2(300f, 300f)));
            glow.Color = UiKit.Gold.WithAlpha(0.7f);
            var icon = UiKit.Icon(panel, "Icon", "gift", UiPlace.Center(new Vector2(-200f, 40f), new Vector2(190f, 190f)));

            var discount = UiKit.Node(panel, "Discount", UiPlace.Center(new Vector2(-290f, 150f), new Vector2(104f, 104f)));
            // Alpha 0 hides the whole badge, disc and texts together, until the group handed to
            // the box is raised.
            var discountGroup = discount.Add<CanvasGroup>(g => g.Alpha = 0f);
            UiKit.Card(discount, UiKit.Red, shine: false, sprite: "circle");
            // Has to follow Card, which creates the images it changes. Simple draws the circle
            // sprite whole, where slicing would keep its corners fixed and stretch the middle.
            foreach (var image in discount.GetComponentsInChildren<Image>(includeInactive: true)) image.Type = ImageType.Simple;
            var discountText = UiKit.Label(discount, "Value", "", 32f, Color.White, UiPlace.Center(new Vector2(0f, 10f), new Vector2(90f, 40f)),
                outline: true);
            UiKit.Label(discount, "Off", "OFF", 20f, Color.White, UiPlace.Center(new Vector2(0f, -22f), new Vector2(80f, 24f)), outline: true);

            var best = UiKit.Panel(panel, "BestValue", UiPlace.Center(new Vector2(-200f, -92f), new Vector2(150f, 42f)), UiKit.Magenta, shine: false);
            var bestGroup = best.Add<CanvasGroup>(g => g.Alpha = 0f);
            UiKit.Label(best, "Text", "BEST VALUE", 22f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(140f, 34f)), outline: true);

            var name = UiKit.Label(panel, "Name", "", 34f, UiKit.Ink, UiPlace.Center(new Vector2(130f, 150f), new Vector2(400f, 48f)));
            var description = UiKit.Label(panel, "Description", "", 20f, UiKit.Plum, UiPlace.Center(new Vector2(130f, 104f), new Vector2(400f, 48f)),
                wrap: true);
            var rows = UiKit.Node(panel, "Rewards", UiPlace.Center(new Vector2(130f, 4f), new Vector2(360f, 136f)));
            var bonus = rows.Add<ShopItemBonusManagerUI>();
            // Four rows at a pitch of 34 fill the 136-high node exactly. The white strip replaces
            // Row's default CreamDeep, which is also the colour of the shell's inner field and
            // would not stand out against it.
            for (int r = 0; r < 4; r++) bonus.m_ShopItemBonusUI.Add(ShopModalBuilder.Row(rows, r, Color.White.WithAlpha(0.75f)));

            var price = PriceButtonBuilder.Build(panel, "BuyButton", UiPlace.Bottom(new Vector2(0f, 96f), new Vector2(300f, 80f)), UiKit.Green);
            // The price button may come without an icon, hence the null check.
            if (price.m_IconType != null) price.m_IconType.Sprite = "shop";
            var timeLeft = UiKit.Label(panel, "TimeLeft", "", 22f, UiKit.Red, UiPlace.Bottom(new Vector2(0f, 40f), new Vector2(400f, 30f)));

            box.m_ItemIcon = icon;
            box.m_ItemName = name;
            box.m_Description = description;
            box.m_BestValueCanvasGroup = bestGroup;
            box.m_DiscountCanvasGroup = discountGroup;
            box.m_DiscountValue = discountText;
            box.m_ShopItemBonusManagerUI = bonus;
            box.m_PriceButton = price;
            // The cost text and the button are parts of the price button assigned just above, so
            // these fields reach into the same widget and must be set from the same instance.
            box.m_Price = price.m_Cost;
            box.m_ButtonBuy = price.m_Button;
            box.m_TimeLeft = timeLeft;
            // Picture names per pack category. Each list is one entry longer than the matching
            // tab's tile count in ShopModalBuilder: 5 against 4 for hot, crystal and gold, 4
            // against 3 for auto and speed, 3 against 2 for items.
            box.m_IconHot = ["gift", "chest_silver", "video", "chest_gold", "gift"];
            box.m_IconCrystal = ["crystal", "crystal", "crystal", "crystal", "crystal"];
            box.m_IconGold = ["gold", "gold", "gold", "gold", "gold"];
            box.m_IconAuto = ["auto", "auto", "auto", "auto"];
            box.m_IconSpeed = ["speed", "speed", "speed", "speed"];
            box.m_IconItem = ["potion_hp", "potion_mp", "potion_hp"];
        });

    public static ShowRewardVideoPopupUIModal BuildRewardVideo(Transform canvas) =>
        PopupShellBuilder.Build<ShowRewardVideoPopupUIModal>(canvas, "ShowRewardVideoPopupUIModal", new Vector2(560f, 420f), "FREE GOLD",
            static (shell, box) =>
            {
                var panel = shell.Panel;
                var glow = UiKit.Icon(panel, "Glow", "glow", UiPlace.Center(new Vector2(0f, 60f), new Vector2(220f, 220f)));
                glow.Color = UiKit.Gold.WithAlpha(0.7f);
                UiKit.Icon(panel, "Icon", "gold", UiPlace.Center(new Vector2(0f, 60f), new Vector2(130f, 130f)));
                box.m_Content = UiKit.Label(panel, "Content", "0", 44f, UiKit.Ink, UiPlace.Center(new Vector2(0f, -36f), new Vector2(420f, 56f)));
                // With the pivot on the anchor, the offset of 40 is measured to the button's
                // bottom edge, so it spans 40 to 124 above the panel's bottom.
                var watch = UiKit.Button(panel, "WatchButton", UiPlace.Bottom(new Vector2(0f, 40f), new Vector2(280f, 84f)).PivotOnAnchor(),
                    UiKit.Green, "video", "Watch");
                // The box is passed to the listener as its argument, which lets the lambda stay
                // static and capture nothing.
                watch.OnClick.AddPersistentListener(box, static b => b.GetVideo());
            });
}

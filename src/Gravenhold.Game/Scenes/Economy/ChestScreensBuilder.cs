/*
 * Composes the chest list and the screen on which a chest opens, and returns both components to
 * the caller. The list gets one card per entry of Sprites, each with its own ChestElement that
 * answers the card's button. The opening screen gets a burst and a chest image per entry, plus one
 * shared item card and a claim button. All of those are created once, switched off and stored in
 * the panel's fields, so opening a chest is a matter of showing objects that already exist. The
 * index of a chest is the same in every array and in the element's id.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The chest list and the opening popup:
/// <code>
/// ChestPanel (card popup "CHESTS")
///   Chest0..2          Icon, Name, Time, OpenButton (Price)
/// OpenChestPanel (dimmed screen)
///   Box0..2            the chest of each kind, dropping in
///   Burst0..2          its burst when it opens
///   Item               Bg (grade colour), Icon, Name
///   ClaimButton
/// </code>
/// </summary>
public static class ChestScreensBuilder
{
    /// <summary>
    /// Sets how many chests both screens build. Names and BurstColors are read with the same index,
    /// so a new entry here needs one in each of them, or the build runs past their end.
    /// </summary>
    public static readonly string[] Sprites = ["chest_wood", "chest_silver", "chest_gold"];
    public static readonly string[] Names = ["Wooden Chest", "Silver Chest", "Golden Chest"];
    private static readonly Color[] BurstColors = [Color.FromBytes(0xff, 0xd2, 0x8a), Color.FromBytes(0xbf, 0xe0, 0xff), UiKit.Gold];

    /// <summary>
    /// The two popups are built independently under the same canvas. Both initializers are static
    /// lambdas, so they reach their objects through the arguments alone.
    /// </summary>
    public static (ChestPanel List, OpenChestPanel Open) Build(Transform canvas)
    {
        var list = PopupShellBuilder.Build<ChestPanel>(canvas, "ChestPanel", new Vector2(900f, 460f), "CHESTS", static (shell, box) =>
        {
            var elements = new ChestElement[Sprites.Length];
            for (int i = 0; i < Sprites.Length; i++) elements[i] = Element(shell.Panel, i);
            // Filled in index order, so chestElements[i] is the card with id i.
            box.chestElements = elements;
        });
        var open = RewardOverlayBuilder.Build<OpenChestPanel>(canvas, "OpenChestPanel", null, static (panel, box) =>
        {
            box.boxAnimObj = new SceneObject[Sprites.Length];
            box.explosionParticles = new SceneObject[Sprites.Length];
            for (int i = 0; i < Sprites.Length; i++)
            {
                // The burst shares its chest's centre and is created before it. At 560 across
                // against 260, its rays reach 150 beyond the chest on each side.
                var burst = UiKit.Icon(panel, "Burst" + i, "burst", UiPlace.Center(new Vector2(0f, 40f), new Vector2(560f, 560f)));
                burst.Color = BurstColors[i].WithAlpha(0.9f);
                burst.SceneObject.SetActive(false);
                // The arrays hold scene objects and not images because it is the whole object that
                // is switched on and off.
                box.explosionParticles[i] = burst.SceneObject;
                var chest = UiKit.Icon(panel, "Box" + i, Sprites[i], UiPlace.Center(new Vector2(0f, 40f), new Vector2(260f, 260f)));
                chest.SceneObject.SetActive(false);
                box.boxAnimObj[i] = chest.SceneObject;
            }
            var item = UiKit.Node(panel, "Item", UiPlace.Center(new Vector2(0f, 40f), new Vector2(200f, 200f)));
            var back = UiKit.Card(item, UiKit.Cream);
            // Inset by 10 on each side, so the 200 square card keeps a cream rim around a 180
            // square. No colour is chosen here: the image goes to the panel as itemBg.
            var bg = UiKit.Fill(item, "Bg", 10f, 10f, 10f, 10f).Add<Image>(i =>
            {
                i.Sprite = "rounded";
                i.Type = ImageType.Sliced;
                // Keeps this purely decorative image from catching taps.
                i.RaycastTarget = false;
            });
            _ = back;
            box.itemObj = item;
            box.itemBg = bg;
            box.itemIcon = UiKit.Icon(item, "Icon", "", UiPlace.Center(Vector2.Zero, new Vector2(150f, 150f)));
            box.itemName = UiKit.Label(item, "Name", "", 30f, Color.White, UiPlace.Bottom(new Vector2(0f, -36f), new Vector2(420f, 44f)),
                outline: true);
            box.itemFit = UiKit.Label(item, "Fits", "", 24f, UiKit.CreamDeep, UiPlace.Bottom(new Vector2(0f, -76f), new Vector2(640f, 34f)),
                outline: true);
            // Hiding the parent hides the background, icon, name and fit text with it, so one
            // switch shows them all.
            item.SetActive(false);
            // Below the item, its name and the heroes it fits.
            var claim = UiKit.Button(panel, "ClaimButton", UiPlace.Center(new Vector2(0f, -262f), new Vector2(220f, 84f)), UiKit.Green, null,
                "CLAIM");
            // The popup is passed as the listener's target and not captured, which is what lets
            // the lambda be static.
            claim.OnClick.AddPersistentListener(box, static b => b.OnclickClaim());
            box.claimButton = claim.SceneObject;
            claim.SceneObject.SetActive(false);
        });
        return (list, open);
    }

    private static ChestElement Element(SceneObject panel, int index)
    {
        // Centres the row on index 1: x is -280, 0 and 280. Cards 260 wide leave gaps of 20 and
        // span 820 of the 900 wide panel. The offset of 1 holds for three cards; another count
        // needs a new one.
        var node = UiKit.Node(panel, "Chest" + index, UiPlace.Center(new Vector2((index - 1) * 280f, -20f), new Vector2(260f, 330f)));
        UiKit.Card(node, UiKit.Cream);
        UiKit.Icon(node, "Icon", Sprites[index], UiPlace.Top(new Vector2(0f, -80f), new Vector2(120f, 120f)));
        UiKit.Label(node, "Name", Names[index], 26f, UiKit.Ink, UiPlace.Top(new Vector2(0f, -158f), new Vector2(240f, 34f)));
        // The countdown in the card's ink at the size the glyphs are made at: white outlined letters this small blurred on the cream.
        var time = UiKit.Label(node, "Time", "", 24f, UiKit.Ink, UiPlace.Bottom(new Vector2(0f, 120f), new Vector2(240f, 64f)));
        var button = UiKit.Button(node, "OpenButton", UiPlace.Bottom(new Vector2(0f, 46f), new Vector2(210f, 70f)), UiKit.Orange, null, "",
            out var price);
        var element = node.Add<ChestElement>(e =>
        {
            e._elementId = index;
            e.timeText = time;
            e.priceText = price;
            // The element gets the button's image, not the button. The cast gives null if the
            // target graphic is of another type.
            e.openBtn = button.TargetGraphic as Image;
            // The same ink as the time label above, so the waiting colour matches the colour the
            // label is built with.
            e.waitTextColor = UiKit.Ink;
        });
        // Added after the element exists, since the element is the listener's target; its
        // _elementId tells the cards apart.
        button.OnClick.AddPersistentListener(element, static e => e.OnClickOpen());
        return element;
    }
}

/*
 * Builds the free-gift popup and the claim-now popup under a canvas, both through
 * PopupShellBuilder.Build, which takes the name, card size, title and a callback that fills the
 * card. The free gift's callback adds nothing. The other one creates the controls and stores them
 * in the modal's fields, with empty or "0" texts to begin with.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The free-gift popup shell and the early-claim box of a calendar day:
/// <code>
/// FreeGiftModal (FreeGiftModal)         an empty card with its title
/// SellItemsModal (SellItemsModal)
///   Panel
///     Hero                              the day's hero: portrait and name
///     Items / Row0..Row3                the day's rewards: icon and amount
///     No, Gold, Crystal, Video          the ways to take the day now
/// </code>
/// </summary>
public static class SmallRewardPopupsBuilder
{
    public static FreeGiftModal BuildFreeGift(Transform canvas) =>
        PopupShellBuilder.Build<FreeGiftModal>(canvas, "FreeGiftModal", new Vector2(560f, 360f), "FREE GIFT", (_, _) => { });

    public static SellItemsModal BuildSellItems(Transform canvas) =>
        PopupShellBuilder.Build<SellItemsModal>(canvas, "SellItemsModal", new Vector2(640f, 420f), "CLAIM NOW", (shell, box) =>
        {
            var panel = shell.Panel;
            // Hero and Items are centred on the same point, (0, 40), so they overlap whenever both
            // are active.
            var hero = UiKit.Node(panel, "Hero", UiPlace.Center(new Vector2(0f, 40f), new Vector2(300f, 200f)));
            box.hero = hero;
            box.avaHero = UiKit.Icon(hero, "Avatar", "hero", UiPlace.Center(new Vector2(0f, 20f), new Vector2(130f, 130f)));
            box.txtNameHero = UiKit.Label(hero, "Name", "", 28f, UiKit.Ink, UiPlace.Bottom(new Vector2(0f, 10f), new Vector2(280f, 36f)));
            var items = UiKit.Node(panel, "Items", UiPlace.Center(new Vector2(0f, 40f), new Vector2(560f, 150f)));
            box.items = items;
            for (int i = 0; i < 4; i++)
            {
                // Row centres fall at x = -210, -70, 70 and 210; with rows 120 wide that leaves
                // gaps of 20 and a span of 540 inside the 560 of Items.
                var row = UiKit.Node(items, "Row" + i, UiPlace.Center(new Vector2(-210f + 140f * i, 0f), new Vector2(120f, 140f)));
                UiKit.Card(row, UiKit.Plum, shine: false);
                var effect = UiKit.Fill(row, "Effect", -8f, -8f, -8f, -8f);
                effect.Add<Image>(im => { im.Sprite = "glow"; im.Color = UiKit.Gold.WithAlpha(0.6f); im.RaycastTarget = false; });
                // Moved to the front of the child list so that the glow, 8 units larger than the
                // row on each side, draws beneath the icon and amount added next.
                effect.Transform.SetAsFirstSibling();
                var icon = UiKit.Icon(row, "Icon", "gold", UiPlace.Center(new Vector2(0f, 14f), new Vector2(76f, 76f)));
                var value = UiKit.Label(row, "Value", "0", 24f, Color.White, UiPlace.Bottom(new Vector2(0f, 20f), new Vector2(110f, 30f)),
                    outline: true);
                // Added left to right, so the list index equals the number in the row's name.
                box.lsItemSell.Add(new ItemSell { item = row, imgIcon = icon, txtValue = value, effect = effect });
            }
            box.btnNo = UiKit.Button(panel, "No", UiPlace.Bottom(new Vector2(-130f, 70f), new Vector2(200f, 80f)), UiKit.Red, null, "No");
            box.btnNo.OnClick.AddPersistentListener(box, static b => b.Close());
            // Gold, Crystal and Video share one place right of No, so they act as alternatives:
            // with several active, the later one covers the others.
            box.btnGold = UiKit.Button(panel, "Gold", UiPlace.Bottom(new Vector2(130f, 70f), new Vector2(220f, 80f)), UiKit.Green, "gold", "0",
                out var gold);
            box.txtValueGold = gold;
            box.btnCrystal = UiKit.Button(panel, "Crystal", UiPlace.Bottom(new Vector2(130f, 70f), new Vector2(220f, 80f)), UiKit.Blue, "crystal",
                "0", out var crystal);
            box.txtValueCrystal = crystal;
            box.btnVideo = UiKit.Button(panel, "Video", UiPlace.Bottom(new Vector2(130f, 70f), new Vector2(220f, 80f)), UiKit.Orange, "video",
                "Watch");
        });
}

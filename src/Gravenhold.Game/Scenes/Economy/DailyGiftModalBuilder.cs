using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The daily calendar and the reward-hero popup:
/// <code>
/// DailyGiftModal (card popup "DAILY GIFT")
///   Days / Day0..11      Bg, Glow, Title, Item (Icon, Value) or Hero (Portrait, Name), Claimed,
///                        ClaimButton, ClaimNow (Time, GoldButton, CrystalButton, VideoButton)
/// RewardHeroModal (dimmed screen)
///   Effect, Portrait, Name, "NEW HERO!"
/// </code>
/// </summary>
public static class DailyGiftModalBuilder
{
    private const float CellW = 150f;
    private const float CellH = 196f;

    public static DailyGiftModal Build(Transform canvas) =>
        PopupShellBuilder.Build<DailyGiftModal>(canvas, "DailyGiftModal", new Vector2(1000f, 520f), "DAILY GIFT", static (shell, box) =>
        {
            var days = UiKit.Node(shell.Panel, "Days", UiKit.Center, new Vector2(0f, -22f), new Vector2(6 * CellW + 50f, 2 * CellH + 12f));
            for (int i = 0; i < 12; i++)
            {
                int col = i % 6, row = i / 6;
                var pos = new Vector2((col - 2.5f) * (CellW + 10f), (0.5f - row) * (CellH + 12f));
                box.lsItemDay.Add(Cell(days, i, pos, box));
            }
        });

    private static DailyGiftItem Cell(SceneObject parent, int index, Vector2 pos, DailyGiftModal box)
    {
        var node = UiKit.Node(parent, "Day" + index, UiKit.Center, pos, new Vector2(CellW, CellH));
        var bg = UiKit.Card(node, UiKit.Cream);
        var glow = UiKit.Icon(node, "Glow", "burst", UiKit.Center, new Vector2(0f, 6f), new Vector2(150f, 150f));
        glow.Color = UiKit.Gold.WithAlpha(0.55f);
        var title = UiKit.Label(node, "Title", "", 22f, UiKit.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(CellW - 10f, 30f));

        var item = UiKit.Node(node, "Item", UiKit.Center, new Vector2(0f, 8f), new Vector2(120f, 110f));
        var icon = UiKit.Icon(item, "Icon", "", UiKit.Center, new Vector2(0f, 10f), new Vector2(76f, 76f));
        var value = UiKit.Label(item, "Value", "", 22f, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(140f, 30f), outline: true);

        var hero = UiKit.Node(node, "Hero", UiKit.Center, new Vector2(0f, 8f), new Vector2(120f, 110f));
        var portrait = UiKit.Icon(hero, "Portrait", "", UiKit.Center, new Vector2(0f, 12f), new Vector2(88f, 88f));
        var name = UiKit.Label(hero, "Name", "", 20f, UiKit.Plum, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(140f, 28f), outline: false);

        var claimed = UiKit.Node(node, "Claimed", UiKit.Center, Vector2.Zero, new Vector2(CellW, CellH));
        claimed.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.1f, 0.06f, 0.14f, 0.45f);
            i.RaycastTarget = false;
        });
        UiKit.Icon(claimed, "Check", "check", UiKit.Center, Vector2.Zero, new Vector2(70f, 70f));

        var claim = UiKit.Button(node, "ClaimButton", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(124f, 44f), UiKit.Green, null, "CLAIM");
        claim.OnClick.AddPersistentListener(box, static b => b.Claim());

        var offer = UiKit.Node(node, "ClaimNow", UiKit.Center, Vector2.Zero, new Vector2(CellW, CellH));
        var time = UiKit.Label(offer, "Time", "", 18f, UiKit.Red, new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(CellW - 8f, 24f));
        var gold = UiKit.Button(offer, "GoldButton", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(124f, 44f), UiKit.Orange, "gold", "", out var goldText);
        gold.OnClick.AddPersistentListener(box, static b => b.ClaimNowSellGold());
        var crystal = UiKit.Button(offer, "CrystalButton", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(124f, 44f), UiKit.Blue, "crystal", "", out var crystalText);
        crystal.OnClick.AddPersistentListener(box, static b => b.ClaimNowSellCrystal());
        var video = UiKit.Button(offer, "VideoButton", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(124f, 44f), UiKit.Magenta, "video", "FREE");
        video.OnClick.AddPersistentListener(box, static b => b.ClaimNowVideo());
        offer.SetActive(false);

        return node.Add<DailyGiftItem>(c =>
        {
            c.txtDaily = title;
            c.item = item;
            c.iconDaily = icon;
            c.txtValueItem = value;
            c.hero = hero;
            c.iconHero = portrait;
            c.txtNameHero = name;
            c.claimed = claimed;
            c.claimNow = offer;
            c.btnClaim = claim;
            c.btnClaimNowGold = gold;
            c.btnClaimNowCrystal = crystal;
            c.btnClaimNowVideo = video;
            c.txtValueClaimNowGold = goldText;
            c.txtValueClaimNowCrystal = crystalText;
            c.txtTimeReset = time;
            c.bgItem = bg;
            c.effectIcon = glow.SceneObject;
        });
    }

    public static RewardHeroModal BuildRewardHero(Transform canvas) =>
        RewardOverlayBuilder.Build<RewardHeroModal>(canvas, "RewardHeroModal", "NEW HERO!", static (panel, box) =>
        {
            var effect = UiKit.Icon(panel, "Effect", "burst", UiKit.Center, new Vector2(0f, 30f), new Vector2(520f, 520f));
            effect.Color = UiKit.Gold.WithAlpha(0.8f);
            effect.SceneObject.SetActive(false);
            box.m_Effect = effect.SceneObject;
            box.heroIcon = UiKit.Icon(panel, "Portrait", "", UiKit.Center, new Vector2(0f, 30f), new Vector2(240f, 240f));
            box.heroName = UiKit.Label(panel, "Name", "", 44f, Color.White, UiKit.Center, new Vector2(0f, -150f), new Vector2(600f, 60f), outline: true);
            var ok = UiKit.Button(panel, "ClaimButton", UiKit.Center, new Vector2(0f, -250f), new Vector2(220f, 84f), UiKit.Green, null, "CLAIM");
            ok.OnClick.AddPersistentListener(box, static b => b.Close());
        });
}

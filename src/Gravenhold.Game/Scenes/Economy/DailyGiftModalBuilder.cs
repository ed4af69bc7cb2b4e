/*
 * Lays out the daily calendar as swiped pages of day cards, and the popup that presents a new
 * hero. Build makes the pages and calls Cell for each day; Cell creates every form a day can take
 * and gives the pieces to a DailyGiftItem, which can then switch between them. Heroes are shown
 * through FigureStandBuilder: Build places a stand in the world and returns its camera, and Film
 * turns that camera into an image on the card. The stands therefore live in the scene while the
 * cards live under the canvas. Clicks go to the modal, not to the day's own component.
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
/// The daily calendar and the reward-hero popup:
/// <code>
/// DailyGiftModal (card popup "DAILY GIFT")
///   PagedView / Strip / Page0..2     four days a page, swiped; Dots under it
///     Day0..11   Bg, Glow, Title, Item (Icon, Value) or Hero (Figure, Name), Claimed,
///                ClaimButton, ClaimNow (Time, GoldButton, CrystalButton, VideoButton)
/// RewardHeroModal (dimmed screen)
///   Effect, Figure (or Portrait), Name, "NEW HERO!"
/// </code>
/// Each day and the reward-hero popup have a small stand far off the field, filmed by its own camera into the
/// image that shows the hero standing there; a camera films only while its image is shown.
/// </summary>
public static class DailyGiftModalBuilder
{
    /// <summary>
    /// Page width and day positions are both derived from CellW + Gap, so a card can be resized
    /// here without the two drifting apart.
    /// </summary>
    private const float CellW = 200f;
    private const float CellH = 330f;
    private const float Gap = 14f;
    /// <summary>
    /// With four days a page this is 4 x 214 = 856 wide and 338 high, which fits the 1000 x 540
    /// popup.
    /// </summary>
    private static readonly Vector2 PageSize = new(DailyGiftModal.DaysPerPage * (CellW + Gap), CellH + 8f);

    /// <summary>Where the days' stands wait, one every <see cref="StandSpacing"/> along x, out of every other view.</summary>
    public static readonly Vector3 StandOrigin = new(-900f, -300f, 0f);

    /// <summary>
    /// Day 11 stands at x = -900 + 11 x 30 = -570. The cameras' reach follows from this value as
    /// 18, so changing the spacing changes both.
    /// </summary>
    public const float StandSpacing = 30f;

    /// <summary>How far a stand's camera sees: short of the next stand.</summary>
    private const float Reach = StandSpacing * 0.6f;

    /// <summary>Where the reward-hero popup's stand waits.</summary>
    public static readonly Vector3 RewardStandPosition = new(-900f, -300f, 60f);

    public static DailyGiftModal Build(Scene scene, Transform canvas) =>
        PopupShellBuilder.Build<DailyGiftModal>(canvas, "DailyGiftModal", new Vector2(1000f, 540f), "DAILY GIFT", (shell, box) =>
        {
            var view = ScrollViewCustomBuilder.Build(shell.Panel, UiKit.Center, new Vector2(0f, -4f), PageSize, PageSize.X);
            // The view and the modal each hold the other, so both links have to be set.
            view.dailyGiftPanel = box;
            box.scrollView = view;
            // Rounds up: with four a page, (12 + 3) / 4 gives 3. The loops below always fill whole
            // pages, so the number of cards is exactly 12 only while the page size divides 12.
            int pages = (12 + DailyGiftModal.DaysPerPage - 1) / DailyGiftModal.DaysPerPage;
            for (int p = 0; p < pages; p++)
            {
                var page = ScrollViewCustomBuilder.AddPage(view, "Page" + p, PageSize);
                for (int k = 0; k < DailyGiftModal.DaysPerPage; k++)
                {
                    // Counts on across pages: the second card of the third page is 2 x 4 + 1 = 9.
                    // Cards are added in this order, so a card's place in lsItemDay is its day
                    // index.
                    int i = p * DailyGiftModal.DaysPerPage + k;
                    // Centres the cards on the page: with four of them x is -321, -107, 107 and
                    // 321.
                    var pos = new Vector2((k - (DailyGiftModal.DaysPerPage - 1) * 0.5f) * (CellW + Gap), 0f);
                    box.lsItemDay.Add(Cell(scene, page, i, pos, box));
                }
            }
        });

    /// <summary>
    /// Builds the item and the hero side by side in the same area, as the day's content is not
    /// known here. The index picks the names and the stand's place; the texts and icons stay blank.
    /// </summary>
    private static DailyGiftItem Cell(Scene scene, SceneObject parent, int index, Vector2 pos, DailyGiftModal box)
    {
        var node = UiKit.Node(parent, "Day" + index, UiPlace.Center(pos, new Vector2(CellW, CellH)));
        var bg = UiKit.Card(node, UiKit.Cream);
        var glow = UiKit.Icon(node, "Glow", "burst", UiPlace.Center(new Vector2(0f, 34f), new Vector2(190f, 190f)));
        glow.Color = UiKit.Gold.WithAlpha(0.55f);
        var title = UiKit.Label(node, "Title", "", 26f, UiKit.Ink, UiPlace.Top(new Vector2(0f, -24f), new Vector2(CellW - 10f, 34f)));

        var item = UiKit.Node(node, "Item", UiPlace.Center(new Vector2(0f, 24f), new Vector2(160f, 170f)));
        var icon = UiKit.Icon(item, "Icon", "", UiPlace.Center(new Vector2(0f, 14f), new Vector2(100f, 100f)));
        var value = UiKit.Label(item, "Value", "", 28f, Color.White, UiPlace.Bottom(new Vector2(0f, 4f), new Vector2(180f, 36f)), outline: true);

        var hero = UiKit.Node(node, "Hero", UiPlace.Center(new Vector2(0f, 22f), new Vector2(CellW - 16f, 214f)));
        // Each day has a stand of its own, so heroes on the same page can be filmed at once
        // without appearing in each other's picture.
        var stand = FigureStandBuilder.Build(scene, "CalendarStand" + index, StandOrigin + new Vector3(index * StandSpacing, 0f, 0f), Reach, out var camera,
            out var heroGlow);
        // The camera comes from the stand just built, so the stand has to be made first.
        FigureStandBuilder.Film(hero, "Figure", new Vector2(0f, 12f), new Vector2(CellW - 16f, 190f), camera);
        var name = UiKit.Label(hero, "Name", "", 22f, UiKit.Plum, UiPlace.Bottom(new Vector2(0f, 0f), new Vector2(CellW - 8f, 28f)), outline: false);

        var claimed = UiKit.Node(node, "Claimed", UiPlace.Center(Vector2.Zero, new Vector2(CellW, CellH)));
        // A dark veil over the whole card, under the check mark. It takes no raycasts, so the veil
        // itself does not block a tap or a swipe.
        claimed.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.1f, 0.06f, 0.14f, 0.45f);
            i.RaycastTarget = false;
        });
        UiKit.Icon(claimed, "Check", "check", UiPlace.Center(Vector2.Zero, new Vector2(90f, 90f)));

        var claim = UiKit.Button(node, "ClaimButton", UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(150f, 50f)), UiKit.Green, null, "CLAIM");
        // The call carries no day index, and every card's button is wired to the same method, so
        // the modal itself has to know which day is being claimed.
        claim.OnClick.AddPersistentListener(box, static b => b.Claim());

        var offer = UiKit.Node(node, "ClaimNow", UiPlace.Center(Vector2.Zero, new Vector2(CellW, CellH)));
        var time = UiKit.Label(offer, "Time", "", 18f, UiKit.Red, UiPlace.Bottom(new Vector2(0f, 66f), new Vector2(CellW - 8f, 26f)));
        // The gold, crystal and video buttons occupy the same spot, also that of the claim button,
        // so no more than one of the four can usefully be shown at a time. Their separate
        // references in DailyGiftItem make that choice possible.
        var gold = UiKit.Button(offer, "GoldButton", UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(150f, 50f)), UiKit.Orange, "gold", "",
            out var goldText);
        gold.OnClick.AddPersistentListener(box, static b => b.ClaimNowSellGold());
        var crystal = UiKit.Button(offer, "CrystalButton", UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(150f, 50f)), UiKit.Blue, "crystal", "",
            out var crystalText);
        crystal.OnClick.AddPersistentListener(box, static b => b.ClaimNowSellCrystal());
        var video = UiKit.Button(offer, "VideoButton", UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(150f, 50f)), UiKit.Magenta, "video", "FREE");
        video.OnClick.AddPersistentListener(box, static b => b.ClaimNowVideo());
        // Hides the offer as a whole; the three buttons inside stay active in themselves, so
        // showing the offer without choosing among them would stack them.
        offer.SetActive(false);

        // Added last, when every piece it refers to exists.
        return node.Add<DailyGiftItem>(c =>
        {
            c.txtDaily = title;
            c.item = item;
            c.iconDaily = icon;
            c.txtValueItem = value;
            c.hero = hero;
            c.txtNameHero = name;
            c.posInsHero = stand;
            c.effectHero = heroGlow;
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

    /// <summary>
    /// Uses the same kind of stand as a calendar day, but 60 further along z, well beyond the 18 a
    /// stand's camera reaches.
    /// </summary>
    public static RewardHeroModal BuildRewardHero(Scene scene, Transform canvas) =>
        RewardOverlayBuilder.Build<RewardHeroModal>(canvas, "RewardHeroModal", "NEW HERO!", (panel, box) =>
        {
            var effect = UiKit.Icon(panel, "Effect", "burst", UiPlace.Center(new Vector2(0f, 30f), new Vector2(520f, 520f)));
            effect.Color = UiKit.Gold.WithAlpha(0.8f);
            effect.SceneObject.SetActive(false);
            box.m_Effect = effect.SceneObject;
            // The stand's own glow is discarded; this popup uses the flat burst above as its
            // effect.
            box.m_PosHero = FigureStandBuilder.Build(scene, "RewardHeroStand", RewardStandPosition, Reach, out var camera, out _);
            // The filmed figure and the flat portrait below overlap near the panel's centre, and
            // the modal gets both so that either can stand for the hero.
            box.m_HeroView = FigureStandBuilder.Film(panel, "Figure", new Vector2(0f, 40f), new Vector2(340f, 360f), camera);
            box.heroIcon = UiKit.Icon(panel, "Portrait", "", UiPlace.Center(new Vector2(0f, 30f), new Vector2(240f, 240f)));
            box.heroName = UiKit.Label(panel, "Name", "", 44f, Color.White, UiPlace.Center(new Vector2(0f, -150f), new Vector2(600f, 60f)),
                outline: true);
            var ok = UiKit.Button(panel, "ClaimButton", UiPlace.Center(new Vector2(0f, -250f), new Vector2(220f, 84f)), UiKit.Green, null, "CLAIM");
            // Despite its label the button only calls Close; no reward is handed over by this
            // listener.
            ok.OnClick.AddPersistentListener(box, static b => b.Close());
        });
}

/*
 * Builds the honor popup as a grid of rows and hands the finished rows to its box. Build gives
 * PopupShellBuilder a callback that runs while the popup is still detached; it calls Row once per
 * HonorManager category and stores the results by index in honorItemArray. Row creates its widgets
 * first and adds the HonorItem last, so the component receives references to objects that already
 * exist. Texts start blank or at "0/0" and the bar starts empty, since no honor data is read here.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The honor popup, inactive under the main canvas:
/// <code>
/// HonorPopup
///   Dimmer
///   Panel
///     Ribbon / Title            "HONOR"
///     Rows                      Row0 … Row5, two columns of three (HonorItem each):
///       Icon, Title, Stars      Star0 … Star4, each with its lit face as first child
///       Condition, Reward, Next
///       Progress / Fill, Count
///     CloseButton
/// </code>
/// </summary>
public static class HonorPopupBuilder
{
    private const string Title = "HONOR";
    /// <summary>
    /// Sets both the array length and the loop in Row. A sixth star would be centred on the row's
    /// right edge, as -150 + 5 * 30 = 0.
    /// </summary>
    public const int Stars = 5;

    private static readonly Vector2 RowSize = new(510f, 160f);

    public static HonorPopup Build(Transform canvas) =>
        PopupShellBuilder.Build<HonorPopup>(canvas, "HonorPopup", new Vector2(1100f, 620f), Title, static (shell, box) =>
        {
            var rows = UiKit.Fill(shell.Panel, "Rows", 24f, 24f, 24f, 64f);
            var items = new HonorItem[HonorManager.CategoryCount];
            for (int i = 0; i < items.Length; i++)
            {
                // Integer division pairs the indices into lines: i = 3 gives x = 262 and y = 172 -
                // 1 * 172 = 0. With RowSize this leaves gaps of 14 across and 12 down.
                var pos = new Vector2(i % 2 == 0 ? -262f : 262f, 172f - i / 2 * 172f);
                items[i] = Row(rows, i, pos);
            }
            box.honorItemArray = items;
        });

    private static HonorItem Row(SceneObject parent, int index, Vector2 pos)
    {
        var row = UiKit.Panel(parent, "Row" + index, UiPlace.Center(pos, RowSize), UiKit.Cream);
        var badge = UiKit.Node(row, "Badge", UiPlace.Left(new Vector2(62f, 0f), new Vector2(96f, 96f)));
        badge.Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Plum; i.RaycastTarget = false; });
        var icon = UiKit.Icon(badge, "Icon", "trophy", UiPlace.Center(Vector2.Zero, new Vector2(64f, 64f)));

        // Shared left edge of the text column. Each label adds half its own width to it (200 / 2 =
        // 100, 360 / 2 = 180), so a changed width needs a changed offset.
        const float left = 122f;
        var title = UiKit.Label(row, "Title", "", 28f, UiKit.Ink, UiPlace.TopLeft(new Vector2(left + 100f, -24f), new Vector2(200f, 34f)),
            align: TextAnchor.MiddleLeft);
        var stars = new Image[Stars];
        for (int k = 0; k < Stars; k++)
        {
            var dark = UiKit.Icon(row, "Star" + k, "star", UiPlace.TopRight(new Vector2(-150f + k * 30f, -24f), new Vector2(28f, 28f)));
            dark.Color = new Color(0f, 0f, 0f, 0.25f);
            var lit = UiKit.Icon(dark.SceneObject, "Lit", "star", UiPlace.Center(Vector2.Zero, new Vector2(28f, 28f)));
            lit.Color = UiKit.Gold;
            lit.SceneObject.SetActive(false);
            // Only the dark star is stored; its lit face is reached as its first child, so no
            // other child may come before it.
            stars[k] = dark;
        }
        var condition = UiKit.Label(row, "Condition", "", 22f, UiKit.Ink, UiPlace.TopLeft(new Vector2(left + 180f, -56f), new Vector2(360f, 28f)),
            align: TextAnchor.MiddleLeft);
        var reward = UiKit.Label(row, "Reward", "", 22f, Color.FromBytes(0x2e, 0x8f, 0x28), UiPlace.TopLeft(new Vector2(left + 180f, -82f),
            new Vector2(360f, 28f)), align: TextAnchor.MiddleLeft);
        var next = UiKit.Label(row, "Next", "", 18f, UiKit.Ink.WithAlpha(0.6f), UiPlace.TopLeft(new Vector2(left + 180f, -106f),
            new Vector2(360f, 24f)), align: TextAnchor.MiddleLeft);
        var bar = HomeKit.Bar(row, "Progress", UiPlace.BottomLeft(new Vector2(left + 180f, 22f), new Vector2(360f, 26f)), UiKit.Orange);
        bar.FillAmount = 0f;
        // The bar's image is the fill, so the count goes on its parent and becomes the fill's
        // sibling.
        var count = UiKit.Label(bar.SceneObject.Transform.Parent!.SceneObject, "Count", "0/0", 18f, Color.White, UiPlace.Center(Vector2.Zero,
            new Vector2(340f, 24f)), outline: true);
        return row.Add<HonorItem>(h =>
        {
            h.title = title;
            h.icon = icon;
            h.conditionText = condition;
            h.rewardText = reward;
            h.nextText = next;
            h.numberProgressText = count;
            h.innerProgressBar = bar;
            h.stars = stars;
        });
    }
}

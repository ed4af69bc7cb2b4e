/*
 * Assembles the rewards dialog in the pose from which its animation starts, then hands the moving
 * parts to ClaimRewardsModal. The burst and the item row start at scale zero, the chest waits low
 * down, and the buttons are inactive at their resting place. The reward cells are made in advance
 * by Cell and kept in the modal's items list, each hidden until it is needed. Nothing is animated
 * or filled in here; the transforms and images stored at the end of Build are what the modal works
 * on.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The claim-rewards dialog, on the dimmed screen:
/// <code>
/// ClaimRewardsModal
///   Dimmer
///   Panel
///     Ribbon / Title          "REWARDS"
///     Effect                  the burst behind the chest (grows from nothing)
///     Chest                   rises from below the screen, then shrinks away
///     Items                   the row of reward cells (Icon, Value), grows to 1.5
///     Buttons                 ClaimButton, X2Button, resting at (0, -330) below it
/// </code>
/// </summary>
public static class ClaimRewardsModalBuilder
{
    /// <summary>
    /// Five cells of 84 with four gaps of 8 take 452, which fits the 460 wide row; a sixth would
    /// need 544.
    /// </summary>
    public const int Cells = 5;
    private const string Title = "REWARDS";
    private const string Claim = "CLAIM";
    private const string Double = "x2";

    public static ClaimRewardsModal Build(Transform canvas) =>
        RewardOverlayBuilder.Build<ClaimRewardsModal>(canvas, "ClaimRewardsModal", Title, static (panel, box) =>
        {
            // The rays fill a rect only 0.52 units across, so the burst's visible size comes
            // almost wholly from its scale. Changing this size multiplies whatever scale is
            // applied later.
            var effect = UiKit.Node(panel, "Effect", UiPlace.Center(new Vector2(0f, 60f), new Vector2(0.52f, 0.52f)));
            UiKit.Fill(effect, "Rays").Add<Image>(i =>
            {
                i.Sprite = "burst";
                i.Color = UiKit.Gold.WithAlpha(0.9f);
                i.RaycastTarget = false;
            });
            effect.Transform.LocalScale = Vector3.Zero;
            effect.SetActive(false);

            // At 220 tall and centred at -650, the chest has its top edge at -540 from the panel's
            // centre.
            var chest = UiKit.Node(panel, "Chest", UiPlace.Center(new Vector2(0f, -650f), new Vector2(220f, 220f)));
            var chestIcon = chest.Add<Image>(i =>
            {
                // Read from the modal while building, so the chest starts with the modal's own
                // default; iconChest below lets the picture be replaced.
                i.Sprite = box.spOtherChest;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
            chest.SetActive(false);

            var row = UiKit.Node(panel, "Items", UiPlace.Center(new Vector2(0f, 10f), new Vector2(460f, 110f)));
            // The group spaces and centres the cells, which is why Cell places each of them at
            // zero.
            row.Add<HorizontalLayoutGroup>(g =>
            {
                g.Spacing = 8f;
                g.ChildAlignment = TextAnchor.MiddleCenter;
            });
            // The row stays active and is hidden by scale alone, while each cell is hidden by its
            // own active flag; both must change before a reward can be seen.
            row.Transform.LocalScale = Vector3.Zero;
            for (int i = 0; i < Cells; i++) box.items.Add(Cell(row, i));

            // The buttons rest 330 below their row's centre, which stands clear above the home screen's bottom bar.
            var footer = UiKit.Node(panel, "Buttons", UiPlace.Center(new Vector2(0f, 120f), new Vector2(10f, 10f)));
            // Both buttons share one spot, 120 - 330 = -210 from the panel's centre. As built they
            // would cover each other, so showing the two together means moving them apart.
            var claim = UiKit.Button(footer, "ClaimButton", UiPlace.Center(new Vector2(0f, -330f), new Vector2(220f, 84f))
                .WithPivot(new Vector2(0.5f, 0f)), UiKit.Green, null, Claim);
            var x2 = UiKit.Button(footer, "X2Button", UiPlace.Center(new Vector2(0f, -330f), new Vector2(220f, 84f))
                .WithPivot(new Vector2(0.5f, 0f)), UiKit.Orange, "video", Double);
            claim.SceneObject.SetActive(false);
            x2.SceneObject.SetActive(false);

            // Transforms are stored for the parts that move or scale; only the chest's picture is
            // passed as an image.
            box.chest = chest.Transform;
            box.iconChest = chestIcon;
            box.effectChest = effect.Transform;
            box.itemsObject = row.Transform;
            box.claimNormal = claim.Transform;
            box.claimAds = x2.Transform;
        });

    /// <summary>
    /// Returns a plain record of the cell's parts, not a component on it, so the modal's list is
    /// what holds them together. The index serves only the object's name.
    /// </summary>
    private static ItemClaimReward Cell(SceneObject row, int index)
    {
        var cell = UiKit.Node(row, "Item" + index, UiPlace.Center(Vector2.Zero, new Vector2(84f, 104f)));
        UiKit.Card(cell, UiKit.Cream, shine: true);
        var icon = UiKit.Icon(cell, "Icon", "", UiPlace.Top(new Vector2(0f, -36f), new Vector2(56f, 56f)));
        var value = UiKit.Label(cell, "Value", "", 20f, UiKit.Ink, UiPlace.Bottom(new Vector2(0f, 18f), new Vector2(80f, 28f)));
        cell.SetActive(false);
        return new ItemClaimReward { itemObject = cell, icon = icon, txtValue = value };
    }
}

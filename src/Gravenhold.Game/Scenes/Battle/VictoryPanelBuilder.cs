/*
 * Assembles the victory screen as a hidden object tree and hands its parts to a VictoryPanel
 * component, which holds the references from then on. Build makes the backdrop, the banner, a row
 * of reward cells and an equal set of copies, then the buttons. Cell makes both the row's cells
 * and the copies, so the two look alike. The pieces start out of sight in different ways
 * (inactive, scale zero or alpha zero), so showing the panel means undoing each of them. The tree
 * joins the canvas only at the end, already inactive.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;

namespace Gravenhold.Game.Scenes.Battle;

/// <summary>
/// The victory panel, a panel group over the battle view (not a popup of the back stack):
/// <code>
/// VictoryPanel (VictoryPanel, canvas group)   full screen, inactive, alpha 0
///   Dimmer                                     blackImg
///   Content
///     PosEffect                                where the flying copies start, under the banner
///     Banner                                   victoryAnim: the gold plaque with "VICTORY" and three stars
///     Cells / Cell0 ... Cell4                  TreasureItem: frame by grade, Content (icon, count)
///     Copies / Copy0 ... Copy4                 the flying copies
///     BtnPos                                   where the buttons stand
///     ContinueButton, DoubleButton             the double-by-video button stays at scale 0
/// </code>
/// </summary>
public static class VictoryPanelBuilder
{
    /// <summary>
    /// Sets the number of row cells and of copies alike, so itemList and fakeItems have equal
    /// length and can be paired by index. The row's width follows from it too: five cells of 132
    /// with four gaps of 18 take 732 of the 750 units.
    /// </summary>
    public const int Cells = 5;
    public static readonly Vector2 CellSize = new(132f, 150f);

    public static VictoryPanel Build(Transform canvas)
    {
        var root = UiObject.Create("VictoryPanel");
        root.Rect().Stretch();
        // Besides being inactive, the panel starts transparent and deaf to the pointer. Activating
        // the root alone therefore shows nothing; the group has to be raised and made interactable
        // as well.
        var group = root.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        // The negative insets push the dimmer 4 units past every side of the root. Its alpha
        // starts at zero, so the component keeps this image in order to darken it later.
        var dimmer = UiKit.Fill(root, "Dimmer", -4f, -4f, -4f, -4f).Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0f));
        var content = UiKit.Fill(root, "Content");

        var posEffect = UiKit.Node(content, "PosEffect", UiPlace.Center(new Vector2(0f, 140f), new Vector2(10f, 10f)));
        var banner = Banner(content);

        var cells = UiKit.Node(content, "Cells", UiPlace.Center(new Vector2(0f, -30f), new Vector2(Cells * 150f, CellSize.Y)));
        cells.Add<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 18f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        var itemList = new List<TreasureItem>();
        for (int i = 0; i < Cells; i++)
        {
            var cell = Cell(cells, "Cell" + i);
            cell.SceneObject.SetActive(false);
            itemList.Add(cell);
        }
        var copies = UiKit.Fill(content, "Copies");
        var fakeItems = new List<TreasureItem>();
        for (int i = 0; i < Cells; i++)
        {
            var copy = Cell(copies, "Copy" + i);
            // Copying a local position works because Copies fills Content, the parent of
            // PosEffect, so both measure from the same place. Insetting or moving Copies would
            // shift where the copies start.
            copy.Transform.LocalPosition = posEffect.Transform.LocalPosition;
            copy.Transform.LocalScale = Vector3.Zero;
            copy.SceneObject.SetActive(false);
            fakeItems.Add(copy);
        }

        // This marker and both buttons share one spot, so the buttons overlap if both are scaled
        // up without moving one of them.
        var btnPos = UiKit.Node(content, "BtnPos", UiPlace.Center(new Vector2(0f, -215f), new Vector2(10f, 10f)));
        var continueButton = UiKit.Button(content, "ContinueButton", UiPlace.Center(new Vector2(0f, -215f), new Vector2(300f, 92f)), UiKit.Green,
            null, StringConstant.s_Continue);
        continueButton.Transform.LocalScale = Vector3.Zero;
        var doubleButton = UiKit.Button(content, "DoubleButton", UiPlace.Center(new Vector2(0f, -215f), new Vector2(300f, 92f)), UiKit.Orange,
            "video", null);
        doubleButton.Transform.LocalScale = Vector3.Zero;

        // The component is added once all its parts exist, because the callback assigns them
        // directly. The click listeners come after it, since they need the finished panel as their
        // argument.
        var panel = root.Add<VictoryPanel>(p =>
        {
            p.m_CanvasGroup = group;
            p.blackImg = dimmer;
            p.itemList = itemList;
            p.fakeItems = fakeItems;
            p.posEffect = posEffect.Transform;
            p.getDoubleBtn = doubleButton.Transform;
            p.continueBtn = continueButton.Transform;
            p.btnPos = btnPos.Transform;
            p.victoryAnim = banner.Transform;
        });
        continueButton.OnClick.AddPersistentListener(panel, static p => p.OnClickContinue());
        doubleButton.OnClick.AddPersistentListener(panel, static p => p.OnClickGetDouble());

        // Deactivated before it is parented, so it enters the canvas already hidden.
        root.SetActive(false);
        root.Transform.SetParent(canvas, worldPositionStays: false);
        return panel;
    }

    /// <summary>The banner: three stars over a gold plaque with an orange ribbon reading "VICTORY".</summary>
    private static SceneObject Banner(SceneObject content)
    {
        var banner = UiKit.Node(content, "Banner", UiPlace.Center(Vector2.Zero, new Vector2(620f, 190f)));
        var glow = UiKit.Node(banner, "Glow", UiPlace.Center(new Vector2(0f, 10f), new Vector2(900f, 420f)));
        glow.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold.WithAlpha(0.55f); i.RaycastTarget = false; });
        var plaque = UiKit.Panel(banner, "Plaque", UiPlace.Center(new Vector2(0f, -10f), new Vector2(560f, 130f)), UiKit.Orange);
        UiKit.Label(plaque, "Title", StringConstant.s_U_Victory, 88f, Color.White, UiPlace.Center(new Vector2(0f, 4f), new Vector2(520f, 110f)),
            outline: true);
        // The three arrays are read with the same index, left to right. The middle star is larger
        // (100 against 78) and sits 22 units higher, which makes an arch; the outer stars end at
        // 71 units from the centre and the middle one at 50, leaving gaps of 21.
        float[] x = [-110f, 0f, 110f];
        float[] y = [70f, 92f, 70f];
        float[] size = [78f, 100f, 78f];
        for (int i = 0; i < 3; i++)
            UiKit.Icon(banner, "Star" + i, "star", UiPlace.Center(new Vector2(x[i], y[i]), new Vector2(size[i], size[i])));
        // The banner has its own switch, so activating the panel does not reveal it.
        banner.SetActive(false);
        return banner;
    }

    /// <summary>A reward cell: a cream card, the grade frame over it, and the content (icon and count) hidden until filled.</summary>
    private static TreasureItem Cell(SceneObject parent, string name)
    {
        // In the row, the layout group arranges the cells; the copies have no such group, so Build
        // positions them itself.
        var node = UiKit.Node(parent, name, UiPlace.Center(Vector2.Zero, CellSize));
        UiKit.Card(node, UiKit.Cream);
        var frame = UiKit.Fill(node, "FrameGrade", -4f, -4f, -4f, -4f).Add<Image>(i =>
        {
            i.Sprite = "frame";
            i.Type = ImageType.Sliced;
            // White at alpha zero keeps the frame invisible until a colour is set for the reward's
            // grade.
            i.Color = new Color(1f, 1f, 1f, 0f);
            i.RaycastTarget = false;
        });
        // This node stays active here, holding a default gold icon and a blank number. A new cell
        // is out of sight because Build deactivates the whole cell.
        var inside = UiKit.Fill(node, "Content");
        var icon = UiKit.Icon(inside, "Icon", "gold", UiPlace.Center(new Vector2(0f, 16f), new Vector2(92f, 92f)));
        var number = UiKit.Label(inside, "Number", "", 32f, Color.White, UiPlace.Bottom(new Vector2(0f, 24f), new Vector2(120f, 40f)),
            outline: true);
        return node.Add<TreasureItem>(t =>
        {
            t.content = inside.Transform;
            t.icon = icon;
            t.number = number;
            t.frameGrade = frame;
        });
    }
}

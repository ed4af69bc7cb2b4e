using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The castle skill screen, inactive under the main canvas:
/// <code>
/// CastleSkillModal
///   Dimmer
///   Panel
///     Ribbon / Title          "CASTLE SKILLS"
///     Points                  the points to spend ("03")
///     Pages (ScrollRect, ScrollSnap) / Viewport / Content
///       Page                  Skill0 … Skill15 (CastleSkillElement, Button):
///         Shadow, Face, Select, Icon, Lock, Level   the selection frame is the third child
///     PageCounter             (CastleSkillPaginationManager) "1/1"
///     Details                 SkillIcon, Description, LevelUpButton ("UP SKILL")
///     CloseButton
/// </code>
/// </summary>
public static class CastleSkillModalBuilder
{
    private const string Title = "CASTLE SKILLS";
    public const int Cells = 16;
    private const int Columns = 4;
    private const float Cell = 110f;

    public static CastleSkillModal Build(Transform canvas) =>
        PopupShellBuilder.Build<CastleSkillModal>(canvas, "CastleSkillModal", new Vector2(1100f, 620f), Title, static (shell, box) =>
        {
            var p = shell.Panel;
            var pointsChip = UiKit.Panel(p, "Points", UiPlace.TopLeft(new Vector2(150f, -96f), new Vector2(220f, 52f)), UiKit.Plum);
            UiKit.Label(pointsChip, "Caption", "POINTS", 22f, Color.White, UiPlace.Left(new Vector2(62f, 0f), new Vector2(100f, 40f)), outline: true);
            box.availablePointText = UiKit.Label(pointsChip, "Value", "00", 30f, UiKit.Gold, UiPlace.Right(new Vector2(-46f, 0f),
                new Vector2(70f, 44f)), outline: true);

            var page = PagedView(p, out var snap);
            for (int i = 0; i < Cells; i++)
            {
                var pos = new Vector2((i % Columns - 1.5f) * Cell, (1.5f - i / Columns) * Cell);
                SkillCell(page, i, pos);
            }
            box.pageTrans = [page.Transform];

            // The page counter stands at the grid's top right, on the line of the points.
            var counter = UiKit.Panel(p, "PageCounter", UiPlace.TopLeft(new Vector2(50f + Columns * Cell - 55f, -96f), new Vector2(110f, 52f)),
                UiKit.Plum);
            var number = UiKit.Label(counter, "Number", "1/1", 26f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(100f, 44f)), outline: true);
            counter.Add<CastleSkillPaginationManager>(m =>
            {
                m.m_ScrollSnap = snap;
                m.m_PagnationNumber = number;
            });

            var details = UiKit.Panel(p, "Details", UiPlace.Right(new Vector2(-300f, -20f), new Vector2(520f, 500f)), UiKit.Cream);
            box.skillIcon = UiKit.Icon(details, "SkillIcon", "skill", UiPlace.Top(new Vector2(0f, -80f), new Vector2(120f, 120f)));
            box.desTxt = UiKit.Label(details, "Description", "", 26f, UiKit.Ink, UiPlace.Center(new Vector2(0f, -10f), new Vector2(460f, 200f)),
                wrap: true);
            var up = UiKit.Button(details, "LevelUpButton", UiPlace.Bottom(new Vector2(0f, 30f), new Vector2(260f, 84f)).PivotOnAnchor(), UiKit.Green,
                "up", CastleSkillModal.UpSkill);
            up.OnClick.AddPersistentListener(box, static b => b.OnClickLevelUp());
            box.levelUpBtn = up.SceneObject;
            box.m_ButtonClose = shell.Close;
        });

    /// <summary>
    /// The skills' paged view where the grid stands: a clipped viewport whose content holds the pages side by side,
    /// swiped page to page; the skills need one page, which is given back.
    /// </summary>
    private static SceneObject PagedView(SceneObject panel, out ScrollSnap snap)
    {
        var size = new Vector2(Columns * Cell, 4 * Cell);
        var view = UiKit.Node(panel, "Pages", UiPlace.Left(new Vector2(50f + Columns * Cell * 0.5f, -40f), size));
        var viewport = UiKit.Fill(view, "Viewport");
        viewport.Add<Image>(i => i.Color = Color.Clear);
        viewport.Add<RectMask>();
        var content = UiKit.Node(viewport, "Content", UiPlace.Center(Vector2.Zero, size));
        var page = UiKit.Node(content, "Page", UiPlace.Center(Vector2.Zero, size));
        view.Add<ScrollRect>(r =>
        {
            r.Content = content.Rect();
            r.Viewport = viewport.Rect();
            r.Horizontal = true;
            r.Vertical = false;
        });
        snap = view.Add<ScrollSnap>();
        return page;
    }

    private static void SkillCell(SceneObject page, int index, Vector2 pos)
    {
        var cell = UiKit.Node(page, "Skill" + index, UiPlace.Center(pos, new Vector2(Cell - 12f, Cell - 12f)));
        var face = UiKit.Card(cell, UiKit.Blue, shine: false);
        cell.Add<Button>(b => b.TargetGraphic = face);
        // The card's shadow and face come first, so the selection frame is the cell's third child; the icon, the
        // lock and the level stand over it.
        var select = UiKit.Fill(cell, "Select", -6f, -6f, -6f, -6f);
        select.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Gold.WithAlpha(0.55f);
            i.RaycastTarget = false;
        });
        select.SetActive(false);
        var icon = UiKit.Icon(cell, "Icon", "skill", UiPlace.Center(Vector2.Zero, new Vector2(Cell * 0.6f, Cell * 0.6f)));
        var lockMark = UiKit.Icon(cell, "Lock", "lock", UiPlace.BottomRight(new Vector2(-20f, 20f), new Vector2(34f, 34f)));
        var level = UiKit.Label(cell, "Level", "0", 22f, Color.White, UiPlace.Bottom(new Vector2(0f, 14f), new Vector2(80f, 26f)), outline: true);
        cell.Add<CastleSkillElement>(e =>
        {
            e.icon = icon;
            e.iconLock = lockMark.SceneObject;
            e.iconSelect = select;
            e.lvText = level;
        });
    }
}

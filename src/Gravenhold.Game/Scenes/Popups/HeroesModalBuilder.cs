/*
 * Builds the heroes screen, its item popup and the small 3D set that shows the chosen hero. Build
 * makes the stand first, then the modal with its list, promotion tree, buttons, stats and skills,
 * and last the item popup. The helpers return components that Build joins through their fields, so
 * the list, the tree and the modal work on the same button, stat and skill objects. The order
 * counts: the buttons need the list and the tree, and the item popup needs the finished modal.
 * Cells and arrows are made once as inactive templates and handed to the components that own them.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The heroes screen and its item popup, as the editor lays them out:
/// <code>
/// HeroesModal (HeroesModal, HeroesDataManager)
///   Panel
///     Views (clipped)              ListPanel (the hero list) and PromotionPanel (the promotion tree) slide here
///     Shown                        name, level, the preview image, the two item slots, the description
///     Buttons                      HeroManagerButtonPanelUI: buy, equipment, promotion and its level-up panels
///     Stats, Skills                the five stat rows and the two skill cells
/// HeroesSelectedItem (HeroesSelectedItemUI)   the item popup of one item slot
/// </code>
/// The shown hero stands on a stand far off the field, filmed by its own camera into the preview image.
/// </summary>
public static class HeroesModalBuilder
{
    /// <summary>Where the preview stand waits, behind the home camera and out of every other view.</summary>
    public static readonly Vector3 StandPosition = new(-600f, 0f, -600f);

    /// <summary>
    /// Three columns share the 1210 width. Measured from the panel's centre, the views run from
    /// -575 to -205, the shown hero from -215 to 185 and the stats from 215 to 575, which leaves 30
    /// free at both sides. The views' place is computed from this size, but the other columns use
    /// fixed offsets and must be moved by hand when it changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1210f, 650f);
    /// <summary>
    /// The window of the left column. The list, the promotion tree and the list cells take their
    /// sizes from it: both panels are 360 by 530 and a cell is 340 wide.
    /// </summary>
    public static readonly Vector2 ViewSize = new(370f, 540f);

    /// <summary>
    /// The order matters, because the whole array goes to the list as m_ListIconHeroType and the
    /// cell template starts with entry 0.
    /// </summary>
    public static readonly string[] TypeIcons = ["type_far", "type_near", "type_machine"];

    /// <summary>Stat row icons: damage, health, attack speed, critical damage, critical rate, attack range.</summary>
    public static readonly string[] StatIcons = ["stat_damage", "stat_health", "stat_speed", "stat_crit_damage", "stat_crit_rate", "stat_range"];

    /// <summary>
    /// The popup and the slot bar may be null; they are only stored in the fields of the modal, the
    /// list, the tree and the item popup, and nothing is called on them here. The returned modal is
    /// fully joined to its item popup.
    /// </summary>
    public static HeroesModal Build(Scene scene, Transform canvas, UIPopup? popup, HeroSlotManagerUI? slotBar)
    {
        var world = scene.World;
        // The texture is square like the 288 by 288 image that shows it, so the hero is not
        // stretched. Change both shapes together.
        var preview = new RenderTexture(512, 512);
        // The stand comes before the modal because the callback below uses its transform, its
        // sparkles and its camera.
        var stand = BuildStand(scene, preview, out var levelUpFx, out var previewCamera);

        HeroesSelectedItemUI? itemPopup = null;
        // This callback is not static, unlike those of the other popups, since it captures the
        // stand, the camera, the popup, the slot bar and the world.
        var modal = PopupShellBuilder.Build<HeroesModal>(canvas, "HeroesModal", PanelSize, StringConstant.s_U_Heroes, (shell, box) =>
        {
            var panel = shell.Panel;
            box.m_HeroesDataManager = shell.Root.AddComponent<HeroesDataManager>();
            box.m_Popup = popup;
            box.m_HeroSlotManagerUI = slotBar;
            box.m_BtnClose = shell.Close;
            box.m_PosHero = stand;
            box.m_EffectLevelUpHero = levelUpFx;

            // The left column: the list and the promotion tree slide over each other.
            var views = UiKit.Node(panel, "Views", UiPlace.Center(new Vector2(-PanelSize.X * 0.5f + 30f + ViewSize.X * 0.5f, -22f), ViewSize));
            views.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Ink.WithAlpha(0.12f); });
            // The mask cuts off whatever lies outside the 370 by 540 window, so a panel that has
            // slid away does not show over the neighbouring columns.
            views.Add<RectMask>();
            // Both panels get the modal because their starting places are read from its
            // m_DefaultPos and m_MoveToPos1, the list at the first and the tree at the second.
            var list = BuildList(views, box);
            var tree = BuildTree(views, box);
            box.m_PanelListHeroObj = list.Group;
            box.m_PanelPromotionObj = tree.Group;
            box.m_HeroScrollListUI = list.List;
            box.m_HeroesPromotionManagerUI = tree.Tree;
            // The tree and the list receive the same popup as the modal. These links are set here
            // because BuildTree and BuildList are not given the popup.
            tree.Tree.m_Popup = popup;
            list.List.m_Popup = popup;

            // The shown hero in the middle.
            var shown = UiKit.Node(panel, "Shown", UiPlace.Center(new Vector2(-15f, -20f), new Vector2(400f, 560f)));
            box.m_HeroName = UiKit.Label(shown, "Name", "", 36f, UiKit.Ink, UiPlace.Top(new Vector2(0f, -24f), new Vector2(380f, 44f)));
            box.m_HeroLevel = UiKit.Label(shown, "Level", "Level ", 26f, UiKit.Orange, UiPlace.Top(new Vector2(0f, -58f), new Vector2(300f, 30f)),
                outline: true);
            var frame = UiKit.Node(shown, "Preview", UiPlace.Center(new Vector2(0f, 52f), new Vector2(300f, 300f)));
            UiKit.Card(frame, UiKit.Plum, shine: false);
            // An inset of 6 on each side leaves 288 by 288 of the 300 frame and lets the plum card
            // show as a border.
            var image = UiKit.Fill(frame, "Image", 6f, 6f, 6f, 6f);
            // This ties the image to the preview camera, which films into the texture made at the
            // start of Build.
            FigureStandBuilder.Show(image, previewCamera);
            // The list owns this text, but it stands in the middle column, outside the list's
            // panel, so it stays in place when the list slides away.
            list.List.m_HeroDescription = UiKit.Label(shown, "Description", "", 20f, UiKit.Ink,
                UiPlace.Center(new Vector2(0f, -150f), new Vector2(200f, 60f)), wrap: true);

            // The list and the tree must exist by now: the item slots call the list, the promotion
            // buttons call the tree, and the tree gets its price label and two button groups in
            // there.
            var buttons = BuildButtons(panel, box, list.List, tree.Tree);
            box.m_HeroButtonManagerUI = buttons;
            list.List.m_HeroManagerButtonPanelUI = buttons;

            // The stats and skills on the right.
            var stats = BuildStats(panel);
            var skills = BuildSkills(panel);
            // The modal and the list hold the same stat and skill managers, so whichever of them
            // updates the figures, the same rows and cells change.
            box.m_HeroesAbilityManagerUI = stats;
            box.m_HeroesSkillInforManagerUI = skills;
            list.List.m_HeroesAbilityManagerUI = stats;
            list.List.m_HeroesSkillInforManagerUI = skills;
            list.List.m_HeroesModal = box;
            list.List.m_ListIconHeroType = TypeIcons;
            tree.Tree.m_HeroesModal = box;
            // The clip is looked up once by name and shared with the tree on the next line, so
            // both give the same error sound.
            list.List.m_ErrorSoundEffect = world.Audio.GetClip("error");
            tree.Tree.m_ErrorSoundEffect = list.List.m_ErrorSoundEffect;
        });

        // The modal and the item popup refer to each other. The popup takes the modal while it is
        // built, so the way back, from the list to the popup, can be set only afterwards.
        itemPopup = BuildItemPopup(canvas, modal, popup);
        // The exclamation mark relies on the callback above having run before
        // PopupShellBuilder.Build returned, because that is where m_HeroScrollListUI is set.
        modal.m_HeroScrollListUI!.m_HeroesSelectedItemUI = itemPopup;
        return modal;
    }

    /// <summary>The preview stand: a platform, a soft glow, the level-up sparkles and the camera that films it.</summary>
    private static Transform BuildStand(Scene scene, RenderTexture preview, out ParticleEmitter levelUpFx, out Camera camera)
    {
        var world = scene.World;
        var root = scene.Create("HeroPreviewStage");
        // The root is moved first and its children use local offsets, so the platform, the
        // sparkles and the hero's place go with StandPosition.
        root.Transform.Position = StandPosition;
        var stand = root.AddChild("PosHero");
        // The model faces the camera, which looks along +Z from in front of it.
        stand.Transform.LocalRotation = Engine.Mathematics.MathX.Euler(0f, 180f, 0f);
        FigureStandBuilder.Pedestal(world, stand.Transform, "Platform", new Vector3(0.8f, 0.3f, 0.8f));
        FigureStandBuilder.Glow(stand);
        // The sparkles hang on the root beside the stand, so they do not take the stand's half
        // turn. They start 1.4 above the ground.
        var fx = root.AddChild("LevelUpFx");
        fx.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        levelUpFx = fx.Add<ParticleEmitter>(p =>
        {
            // One play is a single burst: the steady rate is 0, so the 40 particles at time 0 are
            // the whole effect, and it does not repeat. With PlayOnAwake off, nothing sparkles
            // until the modal, which holds the emitter as m_EffectLevelUpHero, has it played.
            p.Looping = false;
            p.Rate = 0f;
            p.Bursts = [new ParticleBurst(0f, 40)];
            p.Duration = 0.6f;
            p.StartColor = new Color(1f, 0.85f, 0.2f, 1f);
            p.StartColor2 = new Color(1f, 1f, 0.7f, 1f);
            p.SpeedMin = 1.2f;
            p.SpeedMax = 2.6f;
            p.SizeMin = 0.06f;
            p.SizeMax = 0.14f;
            p.PlayOnAwake = false;
        });
        // The camera's place is an offset from the root, while the point it looks at is in world
        // coordinates, hence the added StandPosition. From 1.6 high and 5.2 in front it looks at
        // 0.85 high, a drop of 0.75, so it tilts down by about 8 degrees.
        camera = FigureStandBuilder.FilmCamera(root, "PreviewCamera", 30f, Color.FromBytes(0x4a, 0x2c, 0x5e), 40f, new Vector3(0f, 1.6f, -5.2f),
            StandPosition + new Vector3(0f, 0.85f, 0f), preview);
        // The turned node is returned, not the root, so a hero placed under it faces the camera.
        return stand.Transform;
    }

    private static (HeroesScrollListUI List, CanvasGroup Group) BuildList(SceneObject views, HeroesModal box)
    {
        // The panel is 10 smaller than the window each way, which leaves a rim of 5 when it stands
        // in the middle.
        var panel = UiKit.Node(views, "ListPanel", UiPlace.Center(box.m_DefaultPos, ViewSize - new Vector2(10f, 10f)));
        var group = panel.Add<CanvasGroup>();
        var viewport = UiKit.Fill(panel, "Viewport", 6f, 6f, 6f, 6f);
        // The image is fully clear and draws nothing visible; it gives the viewport a surface that
        // a drag between the cells can hit.
        viewport.Add<Image>(i => i.Color = Color.Clear);
        viewport.Add<RectMask>();
        // The pivot is at the top, so the content grows downwards from the upper edge as rows are
        // added. The height of 10 is a placeholder that the size fitter replaces.
        var content = UiKit.Node(viewport, "Content", UiPlace.Top(Vector2.Zero, new Vector2(ViewSize.X - 24f, 10f)).PivotOnAnchor());
        content.Add<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 6f;
            g.Padding = new Padding(0f, 0f, 4f, 4f);
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        // The height follows the rows: three cells of 96 with two gaps of 6 need 300, plus the
        // padding. Without the fitter the scroll view would have no length to scroll.
        content.Add<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var scroll = panel.Add<ScrollRect>(s =>
        {
            s.Content = content.Rect();
            s.Viewport = viewport.Rect();
            s.Horizontal = false;
            s.Vertical = true;
        });
        // The template is made under the content, so it already has the parent and the width that
        // a row needs.
        var template = CellTemplate(content);
        var list = panel.Add<HeroesScrollListUI>(l =>
        {
            l.m_ParentUI = content.Rect();
            l.m_ListHeroScrollView = scroll;
            l.m_PrefabseItemHeroUI = template;
        });
        return (list, group);
    }

    /// <summary>A list cell: avatar with its level badge, name, type and skill icons, two item icons, the price and the equipped badge.</summary>
    private static SceneObject CellTemplate(SceneObject content)
    {
        var size = new Vector2(ViewSize.X - 30f, 96f);
        var cell = UiKit.Node(content, "HeroCell", UiPlace.Top(Vector2.Zero, size).PivotOnAnchor());
        // The layout group stacks the rows by this preferred height, so it has to agree with the
        // height the cell's parts are placed for.
        cell.Add<LayoutElement>(e => e.PreferredHeight = size.Y);
        var group = cell.Add<CanvasGroup>();
        var face = UiKit.Card(cell, UiKit.Cream);
        var button = cell.Add<Button>(b => b.TargetGraphic = face);
        var select = UiKit.Fill(cell, "Selected", -4f, -4f, -4f, -4f);
        // The highlight reaches 4 beyond the cell on each side and ignores raycasts, so it does
        // not take clicks from the button or from a neighbouring row.
        select.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Orange.WithAlpha(0.55f); i.RaycastTarget = false; });
        var selectGroup = select.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        // The highlight is made after the card but must be drawn behind it, so it is moved to the
        // front of the sibling order; otherwise it would tint the whole cell and not just its rim.
        select.Transform.SetAsFirstSibling();

        var avatarFrame = UiKit.Node(cell, "Avatar", UiPlace.Left(new Vector2(10f, 0f), new Vector2(80f, 80f)).PivotOnAnchor());
        UiKit.Card(avatarFrame, UiKit.Plum, shine: false, shadow: false);
        var avatar = UiKit.Icon(avatarFrame, "Icon", "hero", UiPlace.Center(Vector2.Zero, new Vector2(64f, 64f)));
        var badge = UiKit.Node(avatarFrame, "LevelBadge", UiPlace.Bottom(new Vector2(0f, -2f), new Vector2(64f, 26f)));
        UiKit.Card(badge, UiKit.Blue, shine: false, shadow: false);
        var badgeGroup = badge.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
        var level = UiKit.Label(badge, "Level", "1", 20f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(60f, 24f)), outline: true);

        var name = UiKit.Label(cell, "Name", "", 26f, UiKit.Ink, UiPlace.TopLeft(new Vector2(180f, -22f), new Vector2(170f, 32f)),
            align: TextAnchor.MiddleLeft);
        var typeIcon = UiKit.Icon(cell, "Type", TypeIcons[0], UiPlace.TopRight(new Vector2(-28f, -26f), new Vector2(36f, 36f)));
        var skillNode = UiKit.Node(cell, "Skill", UiPlace.BottomLeft(new Vector2(118f, 26f), new Vector2(38f, 38f)));
        // The skill icon starts unseen through its own group, so the list can show it without
        // touching the rest of the cell.
        var skillGroup = skillNode.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var skill = UiKit.Icon(skillNode, "Icon", "skill", UiPlace.Center(Vector2.Zero, new Vector2(38f, 38f)));

        var items = UiKit.Node(cell, "Items", UiPlace.BottomLeft(new Vector2(196f, 26f), new Vector2(90f, 44f)));
        var itemGroup = items.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
        // Both arrays are indexed by item slot: entry 0 is the left slot and entry 1 the right,
        // the same order as the two slots beside the preview.
        var icons = new Image?[2];
        var frames = new Image?[2];
        for (int k = 0; k < 2; k++)
        {
            // The centres fall at -22 and 22, so the two 40-wide slots stand 4 apart.
            var slot = UiKit.Node(items, "Item" + k, UiPlace.Center(new Vector2(-22f + 44f * k, 0f), new Vector2(40f, 40f)));
            slot.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Ink.WithAlpha(0.2f); i.RaycastTarget = false; });
            frames[k] = UiKit.Fill(slot, "Grade").Add<Image>(i => { i.Sprite = "frame"; i.Type = ImageType.Sliced; i.RaycastTarget = false; });
            icons[k] = UiKit.Icon(slot, "Icon", "sword", UiPlace.Center(Vector2.Zero, new Vector2(36f, 36f)));
        }

        var price = UiKit.Node(cell, "Price", UiPlace.BottomRight(new Vector2(-12f, 10f), new Vector2(150f, 40f)).PivotOnAnchor());
        UiKit.Card(price, UiKit.Ink.WithAlpha(0.75f), shine: false, shadow: false);
        var priceGroup = price.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
        UiKit.Icon(price, "Gold", "gold", UiPlace.Left(new Vector2(22f, 0f), new Vector2(30f, 30f)));
        var cost = UiKit.Label(price, "Cost", "0", 24f, UiKit.Gold, UiPlace.Center(new Vector2(14f, 0f), new Vector2(110f, 34f)), outline: true);

        // The badge lies in the same lower right corner as the price. Each has its own group so
        // that they can be shown separately, and the badge starts hidden.
        var equip = UiKit.Node(cell, "Equipped", UiPlace.BottomRight(new Vector2(-10f, 12f), new Vector2(96f, 32f)).PivotOnAnchor());
        UiKit.Card(equip, UiKit.Green, shine: false, shadow: false);
        var equipGroup = equip.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        UiKit.Label(equip, "Text", StringConstant.s_Equipped, 20f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(90f, 28f)), outline: true);

        // The component is added last because it takes references to the parts made above. A part
        // added to the cell needs its field set here as well.
        cell.Add<ItemHeroesUI>(c =>
        {
            c.m_BackgroundSelect = selectGroup;
            c.m_LevelHeroObj = badgeGroup;
            c.m_EquipHeroObj = equipGroup;
            c.m_ValuePanel = priceGroup;
            c.m_ItemPanel = itemGroup;
            c.m_HeroNameText = name;
            c.m_LevelHeroText = level;
            c.m_CostValue = cost;
            c.m_IconSkill = skill;
            c.m_IconHero = avatar;
            c.m_IconHeroType = typeIcon;
            c.m_IconItem = icons;
            c.m_gradeFrame = frames;
            c.m_CanvasGroup = group;
            c.m_ItemSkillCanvasGroup = skillGroup;
            c.m_Button = button;
        });
        // The template stays inactive and is not a row of the list itself; a copy has to be
        // activated to be seen.
        cell.SetActive(false);
        return cell;
    }

    private static (HeroesPromotionManagerUI Tree, CanvasGroup Group) BuildTree(SceneObject views, HeroesModal box)
    {
        var panel = UiKit.Node(views, "PromotionPanel", UiPlace.Center(box.m_MoveToPos1, ViewSize - new Vector2(10f, 10f)));
        // The tree starts unseen, and turning off interaction and raycasts keeps it from taking
        // clicks meant for the list while it is hidden.
        var group = panel.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        // The tree is laid out for a taller panel; its holder scales it to fit above the texts.
        var holder = UiKit.Node(panel, "Tree", UiPlace.Center(new Vector2(0f, 44f), new Vector2(340f, 480f)));
        // Scaled by 0.86, the 480 height becomes about 413. Centred 44 above the middle, the tree
        // ends near -162, just above the description, whose top is at -181. The two texts are
        // children of the panel, so they keep their full size.
        holder.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1f);
        // The arrows' node comes before the cells' node, so the arrows are drawn under the cells
        // where they touch. Both have the same size and centre, so one set of coordinates serves
        // for both.
        var arrows = UiKit.Node(holder, "Arrows", UiPlace.Center(Vector2.Zero, new Vector2(340f, 480f)));
        var cells = UiKit.Node(holder, "Cells", UiPlace.Center(Vector2.Zero, new Vector2(340f, 480f)));

        var cellTemplate = UiKit.Node(cells, "PromotionCell", UiPlace.Center(Vector2.Zero, new Vector2(74f, 74f)));
        // The glow reaches 10 beyond the 74 cell on each side and is made before the card, so only
        // its rim shows around the face.
        var glow = UiKit.Fill(cellTemplate, "Glow", -10f, -10f, -10f, -10f);
        glow.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        var glowGroup = glow.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var face = UiKit.Card(cellTemplate, UiKit.Plum, shine: false);
        var cellButton = cellTemplate.Add<Button>(b => b.TargetGraphic = face);
        var avatar = UiKit.Icon(cellTemplate, "Icon", "hero", UiPlace.Center(Vector2.Zero, new Vector2(58f, 58f)));
        // The name stands to the right of the cell, not inside it: it runs from 35 to 145 from the
        // centre, while the cell ends at 37.
        var formName = UiKit.Label(cellTemplate, "Name", "", 18f, Color.White, UiPlace.Bottom(new Vector2(90f, 30f), new Vector2(110f, 24f)),
            outline: true, align: TextAnchor.MiddleLeft);
        cellTemplate.Add<HeroesPromotionItemDetailUI>(c =>
        {
            c.m_ItemIcon = avatar;
            c.m_Name = formName;
            c.m_SelectItem = glowGroup;
            c.m_Button = cellButton;
        });
        cellTemplate.SetActive(false);

        var arrowTemplate = UiKit.Node(arrows, "PromotionArrow", UiPlace.Center(Vector2.Zero, new Vector2(44f, 80f)));
        // The shadow is made before the arrow and is larger, 60 by 120 against 40 by 80, so it
        // shows as a glow around the arrow once its alpha is raised.
        var shadowNode = UiKit.Node(arrowTemplate, "Shadow", UiPlace.Center(Vector2.Zero, new Vector2(60f, 120f)));
        shadowNode.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        var shadow = shadowNode.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var arrowImage = UiKit.Node(arrowTemplate, "Arrow", UiPlace.Center(Vector2.Zero, new Vector2(40f, 80f))).Add<Image>(i =>
        {
            i.Sprite = "promo_arrow";
            i.RaycastTarget = false;
        });
        arrowTemplate.Add<HeroesPromotionArrowUI>(a =>
        {
            a.m_ItemArrow = arrowImage;
            a.m_Shadow = shadow;
        });
        arrowTemplate.SetActive(false);

        var description = UiKit.Label(panel, "Description", "", 20f, UiKit.Ink, UiPlace.Bottom(new Vector2(0f, 58f), new Vector2(330f, 52f)),
            wrap: true);
        var levelText = UiKit.Label(panel, "LevelUnlock", "", 22f, UiKit.Orange, UiPlace.Bottom(new Vector2(0f, 22f), new Vector2(330f, 30f)),
            outline: true);
        // These are the fields that the panel itself can supply. Build adds the popup, the modal
        // and the error sound, and BuildButtons adds the price label and the groups of the promote
        // and revert buttons.
        var tree = panel.Add<HeroesPromotionManagerUI>(t =>
        {
            t.m_HeroParent = cells.Transform;
            t.m_ArrowParent = arrows.Transform;
            t.m_HeroPromotionItem = cellTemplate;
            t.m_HeroPromotionArrow = arrowTemplate;
            t.m_HeroDescription = description;
            t.m_HeroLevelUnlock = levelText;
        });
        return (tree, group);
    }

    private static HeroManagerButtonPanelUI BuildButtons(SceneObject panel, HeroesModal box, HeroesScrollListUI list, HeroesPromotionManagerUI tree)
    {
        var root = UiKit.Node(panel, "Buttons", UiPlace.Center(new Vector2(-15f, -245f), new Vector2(420f, 100f)));
        // The manager is added first so that its fields can be filled as each button is made. The
        // three panels below lie on top of each other in this one 420 by 100 area.
        var buttons = root.AddComponent<HeroManagerButtonPanelUI>();

        var (buy, buyGroup) = Group(root, "BuyPanel");
        box.m_ButtonBuyHero = PriceButtonBuilder.Build(buy, "BuyButton", UiPlace.Center(Vector2.Zero, new Vector2(260f, 84f)), UiKit.Green,
            StringConstant.s_Buy, currencyIcon: false);
        buttons.m_PanelButtonBuyObj = buyGroup;
        // The modal keeps the whole price button and the manager just the clickable part of it.
        // The level-up button below is shared out in the same way.
        buttons.m_ButtonBuy = box.m_ButtonBuyHero.m_Button;

        var (equipPanel, equipGroup) = Group(root, "EquipmentPanel");
        buttons.m_PanelButtonEquipObj = equipGroup;
        box.m_ButtonLevelUpHero = PriceButtonBuilder.Build(equipPanel, "LevelUpButton",
            UiPlace.Center(new Vector2(-112f, 0f), new Vector2(196f, 84f)), UiKit.Green, StringConstant.s_LevelUp, currencyIcon: false);
        buttons.m_ButtonLevelUp = box.m_ButtonLevelUpHero.m_Button;
        var equip = UiKit.Button(equipPanel, "EquipButton", UiPlace.Center(new Vector2(66f, 0f), new Vector2(140f, 84f)), UiKit.Blue, null,
            StringConstant.s_Equip);
        // Equip and unequip have the same place and size, as one of them is meant to be seen at a
        // time. Unequip is shrunk to zero below, so equip is the one that shows first.
        var unequip = UiKit.Button(equipPanel, "UnEquipButton", UiPlace.Center(new Vector2(66f, 0f), new Vector2(140f, 84f)), UiKit.Red, null,
            StringConstant.s_UnEquip);
        box.m_ButtonEquip = equip;
        box.m_ButtonUnEquip = unequip;
        // The groups sit on the buttons themselves, so the manager can fade or block each one
        // without affecting the rest of the panel.
        buttons.m_ButtonEquip = equip.SceneObject.AddComponent<CanvasGroup>();
        buttons.m_ButtonUnEquip = unequip.SceneObject.AddComponent<CanvasGroup>();
        unequip.Transform.LocalScale = Vector3.Zero;
        var promote = UiKit.Button(equipPanel, "PromotionButton", UiPlace.Center(new Vector2(180f, 0f), new Vector2(76f, 76f)), UiKit.Magenta,
            "crown");
        promote.OnClick.AddPersistentListener(box, static b => b.ShowPromotionPanel());
        buttons.m_ButtonPromotion = promote;
        buttons.m_DotPromotion = HomeKit.Dot(promote.SceneObject);
        buttons.m_RecTransformDotPromotion = buttons.m_DotPromotion.SceneObject.Rect();

        var (promoPanel, promoGroup) = Group(root, "PromotionButtons");
        buttons.m_PanelButtonPromotionObj = promoGroup;
        // The button is made without icon or text because it carries two labels of its own, the
        // caption in the upper part and the price below it.
        var promoteButton = UiKit.Button(promoPanel, "PromoteButton", UiPlace.Center(new Vector2(-100f, 0f), new Vector2(200f, 84f)), UiKit.Magenta,
            null, null);
        UiKit.Label(promoteButton.SceneObject, "Caption", StringConstant.s_Promote, 24f, Color.White, UiPlace.Top(new Vector2(0f, -22f),
            new Vector2(190f, 30f)), outline: true);
        // The label and the two groups below belong to the tree although they stand in the button
        // row, so the tree can show the price and switch the buttons itself.
        tree.m_HeroPromotionPrice = UiKit.Label(promoteButton.SceneObject, "Price", "", 26f, Color.White, UiPlace.Center(new Vector2(0f, -14f),
            new Vector2(190f, 34f)), outline: true);
        promoteButton.OnClick.AddPersistentListener(tree, static t => t.PromotionOnClick());
        tree.m_ButtonPromotion = promoteButton.SceneObject.AddComponent<CanvasGroup>();
        var revert = UiKit.Button(promoPanel, "RevertButton", UiPlace.Center(new Vector2(60f, 0f), new Vector2(110f, 84f)), UiKit.Orange, null,
            StringConstant.s_Revert);
        revert.OnClick.AddPersistentListener(tree, static t => t.RevertHeroPromotion());
        tree.m_ButtonRevert = revert.SceneObject.AddComponent<CanvasGroup>();
        var back = UiKit.Button(promoPanel, "BackButton", UiPlace.Center(new Vector2(168f, 0f), new Vector2(84f, 84f)), UiKit.Blue, "home");
        back.OnClick.AddPersistentListener(tree, static t => t.OnBackButtonClick());
        buttons.m_ButtonOff = back;

        // The promotion view's own level-up, above the promotion buttons; it slides in from the right.
        var holder = UiKit.Node(panel, "LevelUpHolder", UiPlace.Center(new Vector2(-15f, -168f), new Vector2(220f, 76f)));
        // The holder stays in place and the panel moves inside it. Its starting place comes from
        // the manager's own constant, so the two agree on where out is.
        var levelPanel = UiKit.Node(holder, "LevelUpPromotionPanel",
            UiPlace.Center(HeroManagerButtonPanelUI.LevelUpPanelOut, new Vector2(220f, 76f)));
        buttons.m_LevelUpPromotionObj = levelPanel.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        PriceButtonBuilder.Build(levelPanel, "LevelUpPriceButton", UiPlace.Center(Vector2.Zero, new Vector2(220f, 76f)), UiKit.Green,
            StringConstant.s_LevelUp, currencyIcon: false);

        // The two item slots beside the preview.
        var slotsRoot = panel;
        // The slots hang on the main panel, not on the button row, so hiding a button panel leaves
        // them alone. Their centres lie 155 to either side of the shown hero's centre at -15.
        buttons.m_Item0 = ItemSlot(slotsRoot, "ItemSlot0", new Vector2(-170f, -130f), list, 0, out var icon0);
        buttons.m_Item1 = ItemSlot(slotsRoot, "ItemSlot1", new Vector2(140f, -130f), list, 1, out var icon1);
        // The index in this array is the slot number, so the icons must stay in the order of the
        // slots.
        buttons.m_ListItemIcon = [icon0, icon1];

        foreach (var g in new[] { buyGroup, equipGroup, promoGroup }) g.Alpha = 0f;
        return buttons;
    }

    private static (SceneObject Panel, CanvasGroup Group) Group(SceneObject parent, string name)
    {
        // The panel fills its parent, so panels made here for the same parent overlap fully. Each
        // starts unseen and passes clicks through; without that, the topmost one would block the
        // buttons of the others.
        var panel = UiKit.Fill(parent, name);
        var group = panel.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        return (panel, group);
    }

    private static ItemHeroesSlotType ItemSlot(SceneObject parent, string name, Vector2 pos, HeroesScrollListUI list, int index, out Image icon)
    {
        var node = UiKit.Node(parent, name, UiPlace.Center(pos, new Vector2(84f, 84f)));
        var face = UiKit.Card(node, UiKit.Ink.WithAlpha(0.55f), shine: false);
        var button = node.Add<Button>(b => b.TargetGraphic = face);
        // A static lambda cannot capture the index, so each slot gets its own listener. Any index
        // other than 0 leads to slot 1, so a third slot would need a branch of its own.
        if (index == 0) button.OnClick.AddPersistentListener(list, static l => l.OnClickItemSlot0());
        else button.OnClick.AddPersistentListener(list, static l => l.OnClickItemSlot1());
        UiKit.Icon(node, "Plus", "up", UiPlace.Center(Vector2.Zero, new Vector2(30f, 30f))).Color = Color.White.WithAlpha(0.35f);
        icon = UiKit.Icon(node, "Icon", "sword", UiPlace.Center(Vector2.Zero, new Vector2(66f, 66f)));
        // The icon covers the plus sign, so it starts disabled and an empty slot shows the plus
        // alone.
        icon.Enabled = false;
        // The slot as a whole also starts hidden and takes no clicks until its group is switched
        // on.
        var group = node.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        return node.Add<ItemHeroesSlotType>(s =>
        {
            s.m_CanvasGroup = group;
            s.m_Button = button;
        });
    }

    private static HeroesAbilityManagerUI BuildStats(SceneObject panel)
    {
        var root = UiKit.Node(panel, "Stats", UiPlace.Center(new Vector2(395f, 160f), new Vector2(360f, 270f)));
        var rows = new List<ItemHeroAbilityUI>();
        for (int i = 0; i < 5; i++)
        {
            // The rows are 48 high and 53 apart, which leaves gaps of 5. The centres run from -27
            // for row 0 to -239 for row 4, whose lower edge at -263 still fits the height of 270.
            var row = UiKit.Node(root, "Row" + i, UiPlace.Top(new Vector2(0f, -27f - 53f * i), new Vector2(360f, 48f)));
            row.Add<Image>(im => { im.Sprite = "rounded"; im.Type = ImageType.Sliced; im.Color = UiKit.Ink.WithAlpha(0.1f); im.RaycastTarget = false; });
            // Each row starts with the first icon just to have a picture. The manager gets all six
            // icons next to the five rows, so an icon's index is not tied to a row's.
            var icon = UiKit.Icon(row, "Icon", StatIcons[0], UiPlace.Left(new Vector2(26f, 0f), new Vector2(36f, 36f)));
            var name = UiKit.Label(row, "Name", "", 22f, UiKit.Ink, UiPlace.Left(new Vector2(100f, 0f), new Vector2(104f, 40f)),
                align: TextAnchor.MiddleLeft);
            // The value ends left of the comparison arrow, which stands at the row's end.
            var value = UiKit.Label(row, "Value", "", 22f, UiKit.Ink, UiPlace.Right(new Vector2(-128f, 0f), new Vector2(180f, 40f)),
                align: TextAnchor.MiddleRight);
            // Rich text lets the value carry markup, such as a second colour within the one label.
            value.RichText = true;
            var arrowNode = UiKit.Node(row, "Arrow", UiPlace.Right(new Vector2(-18f, 0f), new Vector2(28f, 28f)));
            // The arrow starts hidden, as there is nothing to compare at first. It has a group of
            // its own so that it can appear without the row changing.
            var arrowGroup = arrowNode.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
            var arrow = arrowNode.Add<Image>(im => { im.Sprite = "arrow_up"; im.RaycastTarget = false; });
            rows.Add(row.Add<ItemHeroAbilityUI>(r =>
            {
                r.m_IconAbility = icon;
                r.m_AbilityName = name;
                r.m_AbilityValue = value;
                r.m_IconArrowCanvasGroup = arrowGroup;
                r.m_IconArrow = arrow;
            }));
        }
        return root.Add<HeroesAbilityManagerUI>(a =>
        {
            a.m_ListItemAbility = rows;
            a.m_ListIcon = StatIcons;
        });
    }

    private static HeroesSkillInforManagerUI BuildSkills(SceneObject panel)
    {
        var root = UiKit.Node(panel, "Skills", UiPlace.Center(new Vector2(395f, -148f), new Vector2(360f, 290f)));
        // A local function builds both cells so that they stay alike. It returns just the group,
        // since the texts are reached through the ItemHeroSkillUI on the same cell.
        CanvasGroup Cell(string name, float y)
        {
            var cell = UiKit.Node(root, name, UiPlace.Top(new Vector2(0f, y), new Vector2(360f, 136f)).PivotOnAnchor());
            UiKit.Card(cell, UiKit.CreamDeep, shine: false);
            var group = cell.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
            var icon = UiKit.Icon(cell, "Icon", "skill", UiPlace.TopLeft(new Vector2(40f, -40f), new Vector2(60f, 60f)));
            // The name has the whole width beside the icon; the mana cost and the cool-down stand under the icon, so
            // a long name ("Triple Shadow Cleave") never runs into them.
            var title = UiKit.Label(cell, "Name", "", 24f, UiKit.Ink, UiPlace.TopLeft(new Vector2(215f, -22f), new Vector2(270f, 30f)),
                align: TextAnchor.MiddleLeft);
            var mp = UiKit.Label(cell, "Mana", "", 20f, UiKit.Blue, UiPlace.TopLeft(new Vector2(40f, -86f), new Vector2(76f, 22f)));
            var cd = UiKit.Label(cell, "Cooldown", "", 20f, UiKit.Orange, UiPlace.TopLeft(new Vector2(40f, -108f), new Vector2(76f, 22f)));
            var des = UiKit.Label(cell, "Description", "", 18f, UiKit.Ink, UiPlace.Bottom(new Vector2(37f, 48f), new Vector2(266f, 78f)),
                align: TextAnchor.UpperLeft, wrap: true);
            // The box for the description has a fixed height of 78, so best fit adapts the text
            // size to it when a description is long.
            des.BestFit = true;
            cell.Add<ItemHeroSkillUI>(s =>
            {
                s.m_IconSkill = icon;
                s.m_SkillName = title;
                s.m_MPUseValue = mp;
                s.m_CountDown = cd;
                s.m_SkillDes = des;
            });
            return group;
        }
        var main = Cell("MainSkill", 0f);
        // The first cell is 136 high, so starting at -146 leaves a gap of 10. The second then ends
        // at -282, within the root's 290.
        var passive = Cell("PassiveSkill", -146f);
        return root.Add<HeroesSkillInforManagerUI>(s =>
        {
            s.m_MainSkill = main;
            s.m_PassiveSkill = passive;
        });
    }

    /// <summary>The item popup: a grid of the owned items of the slot's type, a level-up and a sell price button.</summary>
    private static HeroesSelectedItemUI BuildItemPopup(Transform canvas, HeroesModal modal, UIPopup? popup) =>
        PopupShellBuilder.Build<HeroesSelectedItemUI>(canvas, "HeroesSelectedItem", new Vector2(760f, 520f), StringConstant.s_U_Items, (shell, box) =>
        {
            box.m_HeroesModal = modal;
            box.m_Popup = popup;
            var grid = UiKit.Node(shell.Panel, "Grid", UiPlace.Center(new Vector2(0f, 30f), new Vector2(700f, 300f)));
            grid.Add<GridLayoutGroup>(g =>
            {
                // Six cells fit across the 700 width, as 6 x 100 + 5 x 12 = 660, while a seventh
                // would need 772. Two rows take 232 of the 300 height.
                g.CellSize = new Vector2(100f, 110f);
                g.CellSpacing = new Vector2(12f, 12f);
                g.ChildAlignment = TextAnchor.UpperCenter;
            });
            box.m_ParentID = grid.Transform;
            // The text lies over the middle of the grid but is a child of the panel, so the grid
            // does not lay it out as a cell.
            box.m_EmptyText = UiKit.Label(shell.Panel, "Empty", StringConstant.s_NoItemOfType, 26f, UiKit.Ink, UiPlace.Center(new Vector2(0f, 30f),
                new Vector2(600f, 60f)), wrap: true);

            var cell = UiKit.Node(grid, "ItemCell", UiPlace.Center(Vector2.Zero, new Vector2(100f, 110f)));
            var selected = UiKit.Fill(cell, "Selected", -5f, -5f, -5f, -5f);
            selected.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Orange; i.RaycastTarget = false; });
            var selectedGroup = selected.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
            var face = UiKit.Card(cell, UiKit.Plum, shine: false);
            var button = cell.Add<Button>(b => b.TargetGraphic = face);
            var icon = UiKit.Icon(cell, "Icon", "sword", UiPlace.Center(new Vector2(0f, 8f), new Vector2(70f, 70f)));
            var level = UiKit.Label(cell, "Level", "", 20f, Color.White, UiPlace.BottomLeft(new Vector2(30f, 14f), new Vector2(60f, 24f)),
                outline: true);
            var quantity = UiKit.Label(cell, "Quantity", "", 18f, Color.White, UiPlace.TopRight(new Vector2(-22f, -14f), new Vector2(44f, 22f)),
                outline: true);
            var mark = UiKit.Icon(cell, "Equipped", "check", UiPlace.BottomRight(new Vector2(-16f, 16f), new Vector2(28f, 28f)));
            var markGroup = mark.SceneObject.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
            cell.Add<HeroesItemDetailUI>(d =>
            {
                d.m_Icon = icon;
                d.m_ItemSelected = selectedGroup;
                d.m_ItemEquip = markGroup;
                d.m_ItemLevel = level;
                d.m_ItemQuantity = quantity;
                d.m_Button = button;
            });
            cell.SetActive(false);
            // The template is built in the grid and then moved out to the panel, so the grid's
            // children are just the item cells placed there later. Keeping the local values, not
            // the world position, leaves its size and offsets as they were set.
            cell.Transform.SetParent(shell.Panel.Transform, worldPositionStays: false);
            box.m_PrefabsItem = cell;

            var up = UiKit.Node(shell.Panel, "LevelUp", UiPlace.Bottom(new Vector2(-130f, 70f), new Vector2(220f, 84f)));
            // The level-up and sell buttons each sit in a holder whose group starts at alpha 0, so
            // the popup can fade a button in without changing the button itself. The holders are
            // 220 wide and centred at -130 and 130, which leaves 40 between them.
            box.m_ButtonLevelUpObj = up.Add<CanvasGroup>(g => g.Alpha = 0f);
            box.m_ButtonLevelUp = PriceButtonBuilder.Build(up, "Button", UiPlace.Center(Vector2.Zero, new Vector2(220f, 84f)), UiKit.Green,
                StringConstant.s_LevelUp);
            var sell = UiKit.Node(shell.Panel, "Sell", UiPlace.Bottom(new Vector2(130f, 70f), new Vector2(220f, 84f)));
            box.m_ButtonSellObj = sell.Add<CanvasGroup>(g => g.Alpha = 0f);
            box.m_ButtonSell = PriceButtonBuilder.Build(sell, "Button", UiPlace.Center(Vector2.Zero, new Vector2(220f, 84f)), UiKit.Orange,
                StringConstant.s_Sell);
        });
}

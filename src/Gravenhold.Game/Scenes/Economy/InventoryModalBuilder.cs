/*
 * Builds the inventory popup and its preview stand in code, then ties their components together
 * with direct references. Build makes the stand first, because the preview needs its camera and
 * hero spot, and then fills the popup shell with four columns from one helper each. Each helper
 * creates its objects, adds the component that drives them and returns that component. Components
 * that refer to each other are linked once both exist, so the order of creation matters
 * throughout. Nothing is kept here between calls apart from the constant tables, and parts such as
 * frames, locks and the item and crafting panels start inactive until the components show them.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The inventory popup and the stand its hero preview is filmed on:
/// <code>
/// InventoryModal
///   Dimmer
///   Panel
///     Ribbon / Title                "ITEMS"
///     Heroes (ScrollListInventoryHeroUI)   the hero column: Viewport / Content, one cell per owned hero
///     Preview (HeroPreviewManager, HeroesInventoryInfoManagerUI)  name, level, the filmed model (a tap plays its
///                                   special idle), the two equipment slots, the stats
///     Grid (InventoryUI)            15 slots, the page row
///     ItemArea (InventoryCraftPanelManagerUI)  the INFO / CRAFT tabs, the item panel, the crafting slots
///     DragGhost                     follows the pointer while an item is dragged
///     CloseButton
/// InventoryPreviewStand             far below the field: the model's spot and the off-screen camera
/// </code>
/// </summary>
public static class InventoryModalBuilder
{
    private const string Title = "ITEMS";

    /// <summary>Where the preview stand is, out of the battle camera's sight.</summary>
    public static readonly Vector3 StandPosition = new(0f, -400f, 0f);

    /// <summary>The placeholder picture of each kind of equipment slot, by placeholder index.</summary>
    public static readonly string[] SlotPlaceholders =
    [
        "slot_sword", "slot_bow", "slot_wand", "slot_ring", "slot_necklace", "slot_armor", "slot_shield", "slot_axe",
        "slot_book", "slot_cape", "slot_crossbow", "slot_gloves", "slot_sword", "slot_shoes", "slot_dagger", "slot_spear",
    ];

    /// <summary>The stat rows' icons: damage, health, attack speed, crit damage, crit rate, attack range.</summary>
    public static readonly string[] StatIcons = ["sword", "heart", "clock", "fire", "star", "bow"];

    /// <summary>
    /// Creates the stand as a scene object of its own and the popup under the canvas, so the stand
    /// is not part of the modal's object tree. The two are joined by the camera, whose picture the
    /// preview shows, and by the hero spot, which both the preview and the modal receive.
    /// </summary>
    public static InventoryModal Build(Scene scene, Transform canvas)
    {
        var stand = scene.Create("InventoryPreviewStand");
        stand.Transform.Position = StandPosition;
        var spot = stand.AddChild("HeroSpot");
        // The first vector leaves StandPosition out, while the second adds it and comes to (0,
        // -399.05, 0). Keep that difference when changing the view, and move the stand through
        // StandPosition so the second point follows it.
        var camera = FigureStandBuilder.FilmCamera(stand, "PreviewCamera", 30f, Color.FromBytes(0xf7, 0xe2, 0xb6), 40f, new Vector3(0f, 1.4f, 6.2f),
            StandPosition + new Vector3(0f, 0.95f, 0f), null);
        // The disc is 0.1 high and centred at -0.05, so its top lies at height 0 of the stand.
        // That is the level of HeroSpot, which keeps a model placed there standing on the surface
        // and not sunk into it.
        var floor = stand.AddChild("Floor");
        floor.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Color = Color.FromBytes(0xf2, 0xb8, 0x5c);
            r.Center = new Vector3(0f, -0.05f, 0f);
            r.Size = new Vector3(2.4f, 0.1f, 2.4f);
        });

        return PopupShellBuilder.Build<InventoryModal>(canvas, "InventoryModal", new Vector2(1240f, 640f), Title, (shell, box) =>
        {
            var panel = shell.Panel;
            // The grid comes first because ItemArea passes it on to the item panel. The preview
            // likewise needs the spot and the camera made above.
            var grid = GridPart(panel);
            var column = HeroColumn(panel);
            var preview = Preview(panel, spot.Transform, camera);
            var area = ItemArea(panel, grid);
            // The ghost hangs from the shell's root and not from a column, so it is not tied to
            // the grid's area or clipped by a column's mask. Its 84 units match the room for an
            // item in a grid slot, 96 less 6 on each side.
            var ghost = UiKit.Icon(shell.Root, "DragGhost", "", UiPlace.Center(Vector2.Zero, new Vector2(84f, 84f)));
            ghost.SceneObject.SetActive(false);

            // These links run both ways: the grid knows the hero column and the column knows the
            // grid, and the preview points back to the grid too. No order of creation could supply
            // them all up front, so they are set here once every part exists.
            grid.m_ScrollListInventoryHeroUI = column;
            grid.m_InventoryCraftPanelManagerUI = area;
            grid.dragGhost = ghost;
            column.m_InventoryUI = grid;
            column.m_HeroPreviewManager = preview;
            preview.m_InventoryUI = grid;
            // The name and level as a holder of their own beside the item area; the preview writes them itself.
            preview.SceneObject.Add<HeroesInventoryInfoManagerUI>(i =>
            {
                // These are the same two label objects the preview holds, not copies, so text
                // written through either component appears in the same place.
                i.m_HeroName = preview.m_HeroName;
                i.m_HeroLevel = preview.m_HeroLevel;
                i.m_InventoryCraftPanelManagerUI = area;
            });
            // The modal itself gets the grid, the hero column and the model's spot; the preview
            // and the item area are reached through the links set above.
            box.m_InventoryUI = grid;
            box.m_InventoryHeroesScrollListUI = column;
            box.m_PosHero = spot.Transform;
        });
    }

    // ---------------------------------------------------------------- the hero column

    private static ScrollListInventoryHeroUI HeroColumn(SceneObject panel)
    {
        // The four columns share the top offset of 70 and the height of 552 and stand 10 units
        // apart: 26 to 222, 232 to 494, 504 to 1016 and 1026 to 1222 in a panel 1240 wide.
        // Widening one means moving each column to its right.
        var view = UiKit.Node(panel, "Heroes", UiPlace.TopLeft(new Vector2(26f, -70f), new Vector2(196f, 552f)).PivotOnAnchor());
        view.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Cream;
        });
        // An inset of 6 on each side leaves 184 by 540 of the 196 by 552 column. The content below
        // is given the same 184 width, so change the two together.
        var viewport = UiKit.Fill(view, "Viewport", 6f, 6f, 6f, 6f);
        viewport.Add<RectMask>();
        // The height of 10 is a starting value, since the size fitter replaces it with the height
        // the layout group asks for. With cells 92 high, n heroes need 98n - 2 units: five take
        // 488 and fit into the 540 visible, six take 586 and have to scroll.
        var content = UiKit.Node(viewport, "Content", UiPlace.Top(Vector2.Zero, new Vector2(184f, 10f)).PivotOnAnchor());
        content.Add<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 6f;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = new Padding(0f, 0f, 2f, 2f);
        });
        content.Add<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var scroll = view.Add<ScrollRect>(s =>
        {
            s.Content = content.Rect();
            s.Viewport = viewport.Rect();
            s.Horizontal = false;
            s.MovementType = ScrollMovement.Clamped;
        });
        return view.Add<ScrollListInventoryHeroUI>(c =>
        {
            // Cells belong under the content object, where the layout group stacks them and the
            // scroll rect moves them. Placed under the viewport they would neither stack nor
            // scroll.
            c.m_Parent = content.Rect();
            c.m_PrefabItemHeroUI = HeroCellTemplate();
            c.m_ScrollHero = scroll;
        });
    }

    /// <summary>
    /// Makes the pattern for one hero cell, with no parent, and hands it to the column as its
    /// prefab. Its texts and icons are blanks or defaults; ItemHeroInventoryUI holds the references
    /// through which they are filled in.
    /// </summary>
    private static SceneObject HeroCellTemplate()
    {
        var cell = UiObject.Create("HeroCell");
        cell.Rect().Place(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(180f, 92f), UiKit.Center);
        // Negative insets make the marker larger than the cell, 188 by 100 around 180 by 92, so it
        // shows as a rim 4 units wide. It starts inactive, so a new cell is unselected, and it
        // ignores the pointer.
        var select = UiKit.Fill(cell, "Selected", -4f, -4f, -4f, -4f);
        select.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Orange;
            i.RaycastTarget = false;
        });
        select.SetActive(false);
        var face = UiKit.Card(cell, UiKit.CreamDeep, shine: false);
        var button = cell.Add<Button>(b => b.TargetGraphic = face);
        var avatar = UiKit.Icon(cell, "Avatar", "hero", UiPlace.Left(new Vector2(40f, 8f), new Vector2(62f, 62f)));
        var type = UiKit.Icon(cell, "Type", "", UiPlace.BottomLeft(new Vector2(16f, 16f), new Vector2(26f, 26f)));
        var name = UiKit.Label(cell, "Name", "", 20f, UiKit.Ink, UiPlace.TopLeft(new Vector2(124f, -18f), new Vector2(104f, 26f)),
            align: TextAnchor.MiddleLeft);
        UiKit.Label(cell, "LvCaption", "Lv", 16f, UiKit.Ink.WithAlpha(0.7f), UiPlace.TopLeft(new Vector2(84f, -42f), new Vector2(24f, 20f)),
            align: TextAnchor.MiddleLeft);
        // This label holds the bare number, because the "Lv" beside it is a separate fixed label.
        // Writing a prefix into it would show the caption twice.
        var level = UiKit.Label(cell, "Level", "1", 18f, UiKit.Ink, UiPlace.TopLeft(new Vector2(114f, -42f), new Vector2(40f, 20f)),
            align: TextAnchor.MiddleLeft);
        var equip = UiKit.Icon(cell, "InTeam", "check", UiPlace.TopRight(new Vector2(-14f, -14f), new Vector2(24f, 24f)));
        var itemsObj = UiKit.Node(cell, "Items", UiPlace.BottomLeft(new Vector2(128f, 22f), new Vector2(80f, 36f)));
        // The two arrays run in parallel: entry k of each belongs to the same small item slot, so
        // they must be filled in the same pass.
        var icons = new Image?[2];
        var frames = new Image?[2];
        for (int k = 0; k < 2; k++)
        {
            // Centres fall at -20 for the first slot and 20 for the second. At 36 wide that leaves
            // 4 units between them, and both fit the 80-wide holder.
            var slot = UiKit.Node(itemsObj, "Item" + k, UiPlace.Center(new Vector2(-20f + 40f * k, 0f), new Vector2(36f, 36f)));
            slot.Add<Image>(i =>
            {
                i.Sprite = "rounded";
                i.Type = ImageType.Sliced;
                i.Color = new Color(0f, 0f, 0f, 0.18f);
                i.RaycastTarget = false;
            });
            var frame = UiKit.Fill(slot, "Frame").Add<Image>(i =>
            {
                i.Sprite = "frame";
                i.Type = ImageType.Sliced;
                i.RaycastTarget = false;
            });
            frames[k] = frame;
            icons[k] = UiKit.Icon(slot, "Icon", "", UiPlace.Center(Vector2.Zero, new Vector2(28f, 28f)));
        }
        cell.Add<ItemHeroInventoryUI>(c =>
        {
            c.m_BackgroundSelect = select;
            c.m_HeroNameText = name;
            c.m_IconHero = avatar;
            c.m_IconHeroType = type;
            c.m_ObjEquip = equip.SceneObject;
            c.m_TxtLevel = level;
            c.m_ObjItems = itemsObj;
            c.m_IconItem = icons;
            c.m_ItemBg = frames;
            c.m_Button = button;
        });
        return cell;
    }

    // ---------------------------------------------------------------- the hero preview

    private static HeroPreviewManager Preview(SceneObject panel, Transform spot, Camera camera)
    {
        var root = UiKit.Node(panel, "Preview", UiPlace.TopLeft(new Vector2(232f, -70f), new Vector2(262f, 552f)).PivotOnAnchor());
        var name = UiKit.Label(root, "Name", "", 30f, Color.White, UiPlace.Top(new Vector2(0f, -18f), new Vector2(250f, 36f)), outline: true);
        var level = UiKit.Label(root, "Level", "", 22f, UiKit.Ink, UiPlace.Top(new Vector2(0f, -48f), new Vector2(200f, 26f)));

        var frame = UiKit.Node(root, "ModelFrame", UiPlace.Top(new Vector2(0f, -64f), new Vector2(240f, 240f)).PivotOnAnchor());
        frame.Add<Image>(i =>
        {
            i.Sprite = "frame";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Orange;
        });
        // The window is 8 units smaller than the frame on each side, 224 by 224, and its mask cuts
        // the camera picture there so that it does not cover the border.
        var window = UiKit.Fill(frame, "Window", 8f, 8f, 8f, 8f);
        window.Add<RectMask>();
        var view = UiKit.Fill(window, "Model");
        // The model turns under a drag, so its picture takes the pointer.
        FigureStandBuilder.Show(view, camera, raycastTarget: true);
        // The drag handler sits on the picture, which takes the pointer, but the preview it
        // reports to does not exist yet. That reference is set at the end of the method.
        var drag = view.Add<HeroesDragPreview>();

        // The blocks are stacked by hand: the model frame ends at -304, the slots run from -318 to
        // -414, and the stats, fixed to the bottom edge, begin at -416. Making one of them taller
        // means moving its neighbours.
        var items = UiKit.Node(root, "Slots", UiPlace.Top(new Vector2(0f, -318f), new Vector2(240f, 96f)).PivotOnAnchor());
        var slots = new List<InventoryEquipmentSlot>();
        // Centres fall at -58 and 58, which leaves 24 units between the 92-wide slots. The list
        // order matches the index each slot is given, so entry 0 is the left slot.
        for (int k = 0; k < 2; k++) slots.Add(EquipmentSlot(items, k, new Vector2(-58f + 116f * k, 0f)));

        var stats = UiKit.Node(root, "Stats", UiPlace.Bottom(new Vector2(0f, 4f), new Vector2(250f, 132f)).PivotOnAnchor());
        stats.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Cream;
            i.RaycastTarget = false;
        });
        var rows = new List<ItemHeroAbilityUI>();
        for (int i = 0; i < 5; i++) rows.Add(StatRow(stats, i));
        // The rows do not choose their own icons. The manager receives the row list together with
        // the icon table, so it has what it needs to give each row its picture.
        var ability = stats.Add<HeroesAbilityManagerUI>(a =>
        {
            a.m_ListItemAbility = rows;
            a.m_ListIcon = StatIcons;
        });

        var preview = root.Add<HeroPreviewManager>(p =>
        {
            p.m_HeroName = name;
            p.m_HeroLevel = level;
            p.m_InventoryEquipmentSlots = slots;
            p.m_Items = items;
            p.m_HeroesAbilityManagerUI = ability;
            p.m_PosHero = spot;
        });
        // Closes the loop left open above, now that the preview component exists.
        drag.m_Preview = preview;
        return preview;
    }

    /// <summary>One compact stat row: icon, name, and the value with the items' bonus on the right.</summary>
    private static ItemHeroAbilityUI StatRow(SceneObject stats, int index)
    {
        // Row centres start at -15 and step by 24.5, so the five rows lie at -15, -39.5, -64,
        // -88.5 and -113. The last one ends at -125, inside the 132-high box; a sixth at this
        // spacing would not fit.
        var row = UiKit.Node(stats, "Row" + index, UiPlace.Top(new Vector2(0f, -15f - 24.5f * index), new Vector2(238f, 24f)));
        // Every row starts with the first icon whatever its index, which here affects just the
        // name and the height of the row.
        var icon = UiKit.Icon(row, "Icon", StatIcons[0], UiPlace.Left(new Vector2(12f, 0f), new Vector2(22f, 22f)));
        var name = UiKit.Label(row, "Name", "", 17f, UiKit.Ink, UiPlace.Left(new Vector2(72f, 0f), new Vector2(80f, 24f)),
            align: TextAnchor.MiddleLeft);
        var value = UiKit.Label(row, "Value", "", 17f, UiKit.Ink, UiPlace.Right(new Vector2(-72f, 0f), new Vector2(132f, 24f)),
            align: TextAnchor.MiddleRight);
        // Lets the bonus be styled with markup inside the same text; with this off the tags would
        // be printed as plain characters.
        value.RichText = true;
        return row.Add<ItemHeroAbilityUI>(r =>
        {
            r.m_IconAbility = icon;
            r.m_AbilityName = name;
            r.m_AbilityValue = value;
        });
    }

    /// <summary>
    /// Builds one of the hero's two equipment slots. The index is stored in the component and
    /// identifies the slot, while the position serves layout alone, so moving a slot on screen does
    /// not change which one it is.
    /// </summary>
    private static InventoryEquipmentSlot EquipmentSlot(SceneObject parent, int index, Vector2 pos)
    {
        var slot = UiKit.Node(parent, "Equipment" + index, UiPlace.Center(pos, new Vector2(92f, 92f)));
        slot.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = Color.FromBytes(0x6b, 0x4a, 0x3a);
        });
        // The first picture is a starting value. The component also gets the whole placeholder
        // table, so the picture can be changed to suit the kind of equipment the slot takes.
        var placeholder = UiKit.Icon(slot, "Placeholder", SlotPlaceholders[0], UiPlace.Center(Vector2.Zero, new Vector2(64f, 64f)));
        placeholder.Color = new Color(1f, 1f, 1f, 0.55f);
        var frame = UiKit.Fill(slot, "Frame", -3f, -3f, -3f, -3f).Add<Image>(i =>
        {
            i.Sprite = "frame";
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        frame.SceneObject.SetActive(false);
        // An empty holder of 80 by 80 inside the 92-unit slot. An item cell put under it stretches
        // to that size.
        var tf = UiKit.Fill(slot, "Item", 6f, 6f, 6f, 6f);
        return slot.Add<InventoryEquipmentSlot>(s =>
        {
            s.m_EquipmentSlotIndex = index;
            // This field and the next refer to the same placeholder: the object, to show or hide
            // it, and its image, to change the picture.
            s.m_ItemDefault = placeholder.SceneObject;
            s.m_ItemDefaultImage = placeholder;
            s.m_ListIconType = SlotPlaceholders;
            s.imgFrame = frame;
            s.tfItem = tf.Transform;
        });
    }

    // ---------------------------------------------------------------- the grid

    private static InventoryUI GridPart(SceneObject panel)
    {
        var root = UiKit.Node(panel, "Grid", UiPlace.TopLeft(new Vector2(504f, -70f), new Vector2(512f, 552f)).PivotOnAnchor());
        var slotsObj = UiKit.Node(root, "Slots", UiPlace.Top(Vector2.Zero, new Vector2(512f, 320f)).PivotOnAnchor());
        // Five cells of 96 with four gaps of 8 fill the 512 width exactly. Fifteen slots make
        // three rows, 304 high, within the 320 of the holder, so a larger page would run into the
        // page buttons below.
        slotsObj.Add<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(96f, 96f);
            g.CellSpacing = new Vector2(8f, 8f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 5;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        var slots = new List<InventoryItemSlotUI>();
        // The list order is the order on the page, and the slot count comes from InventoryUI, so
        // the builder and the paging logic share one number.
        for (int p = 0; p < InventoryUI.SlotsPerPage; p++) slots.Add(Slot(slotsObj, p));

        var back = UiKit.Button(root, "BackPage", UiPlace.Top(new Vector2(-110f, -346f), new Vector2(84f, 60f)), UiKit.Blue, null, "<");
        var next = UiKit.Button(root, "NextPage", UiPlace.Top(new Vector2(110f, -346f), new Vector2(84f, 60f)), UiKit.Blue, null, ">");
        var pageChip = UiKit.Panel(root, "Page", UiPlace.Top(new Vector2(0f, -346f), new Vector2(96f, 52f)), Home.HomeKit.Chip, shine: false);
        var page = UiKit.Label(pageChip, "Value", "1", 30f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(90f, 44f)), outline: true);
        UiKit.Label(root, "Hint", "Tap an item to read it. Drag it onto a hero's slot to equip it.", 20f, UiKit.Ink.WithAlpha(0.75f),
            UiPlace.Top(new Vector2(0f, -410f), new Vector2(500f, 60f)), wrap: true).Bold = false;

        var grid = root.Add<InventoryUI>(g =>
        {
            g.slots = slots;
            // Each call builds a fresh template, so the grid and the crafting panel hold separate
            // ones and a change made to one instance does not reach the other.
            g.m_InventoryItemPrefabs = ItemCellTemplate();
            g.txtPage = page;
        });
        // The grid component needs the slot list when it is set up, and each slot needs the grid,
        // so the way back is filled in afterwards.
        foreach (var slot in slots) slot.m_InventoryUI = grid;
        // The grid is passed as the listener's target and handed back as the argument. The lambda
        // is static, so it cannot capture local variables and must work through that argument.
        back.OnClick.AddPersistentListener(grid, static g => g.OnBackPage());
        next.OnClick.AddPersistentListener(grid, static g => g.OnNextPage());
        return grid;
    }

    /// <summary>
    /// Builds one grid slot in its open state: no frame, no lock and the open colour. The position
    /// given here is a starting value, as the parent's layout group places its children.
    /// </summary>
    private static InventoryItemSlotUI Slot(SceneObject parent, int index)
    {
        var slot = UiKit.Node(parent, "Slot" + index, UiPlace.Center(Vector2.Zero, new Vector2(96f, 96f)));
        var bg = slot.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = InventoryItemSlotUI.OpenColor;
        });
        var frame = UiKit.Fill(slot, "Frame", -2f, -2f, -2f, -2f).Add<Image>(i =>
        {
            i.Sprite = "frame";
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        frame.SceneObject.SetActive(false);
        // The holder for the item leaves 6 units free on each side, 84 by 84 in a 96-unit slot.
        // The lock comes after it among the children, so it belongs on top of whatever the holder
        // contains.
        var tf = UiKit.Fill(slot, "Item", 6f, 6f, 6f, 6f);
        var lockMark = UiKit.Icon(slot, "Lock", "lock", UiPlace.Center(Vector2.Zero, new Vector2(46f, 46f)));
        lockMark.SceneObject.SetActive(false);
        return slot.Add<InventoryItemSlotUI>(s =>
        {
            s.imgBG = bg;
            s.imgFrame = frame;
            s.tfItem = tf.Transform;
            s.lockMark = lockMark.SceneObject;
        });
    }

    /// <summary>
    /// Makes the pattern for an item, with no parent, used by both the grid and the crafting panel.
    /// InventoryItemData holds its visible parts, and the drag component reaches them through that
    /// data.
    /// </summary>
    private static SceneObject ItemCellTemplate()
    {
        var cell = UiObject.Create("ItemCell");
        // Stretching gives the cell the size of whatever holds it, 84 units in a grid slot and 80
        // in an equipment slot, so one template serves both.
        cell.Rect().Stretch();
        var shadow = UiKit.Icon(cell, "Shadow", "shadow", UiPlace.Bottom(new Vector2(0f, 6f), new Vector2(60f, 16f)));
        shadow.Color = new Color(0f, 0f, 0f, 0.35f);
        var iconObj = UiKit.Fill(cell, "Icon", 4f, 4f, 4f, 4f);
        var icon = iconObj.Add<Image>(i =>
        {
            i.PreserveAspect = true;
            // The picture takes the pointer while the outline drawn around it does not, so an item
            // that is already selected can still be pressed and dragged.
            i.RaycastTarget = true;
        });
        var level = UiKit.Label(cell, "Level", "", 18f, Color.White, UiPlace.TopRight(new Vector2(-18f, -12f), new Vector2(36f, 22f)), outline: true,
            align: TextAnchor.MiddleRight);
        // The outline reaches 9 units beyond the cell. In a grid slot that makes 102 units, 3 past
        // each edge of the slot, which stays clear of the neighbour across the 8-unit gap.
        var select = UiKit.Fill(cell, "Selected", -9f, -9f, -9f, -9f);
        select.Add<Image>(i =>
        {
            i.Sprite = "outline";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Orange;
            i.RaycastTarget = false;
        });
        select.SetActive(false);
        var amount = UiKit.Label(cell, "Amount", "", 20f, Color.White, UiPlace.Bottom(new Vector2(0f, 10f), new Vector2(80f, 24f)), outline: true);
        amount.SceneObject.SetActive(false);
        var data = cell.Add<InventoryItemData>(d =>
        {
            d.icon = icon;
            d.levelText = level;
            d.amountText = amount;
            d.m_SelectedImg = select;
            d.m_Shadow = shadow.SceneObject;
        });
        // Added after the data component because it needs a reference to it.
        cell.Add<InventoryItemDragDrogUI>(d => d.itemData = data);
        return cell;
    }

    // ---------------------------------------------------------------- the item panel and the crafting slots

    private static InventoryCraftPanelManagerUI ItemArea(SceneObject panel, InventoryUI grid)
    {
        var root = UiKit.Node(panel, "ItemArea", UiPlace.TopLeft(new Vector2(1026f, -70f), new Vector2(196f, 552f)).PivotOnAnchor());
        var tabs = UiKit.Node(root, "Tabs", UiPlace.Top(Vector2.Zero, new Vector2(196f, 40f)).PivotOnAnchor());
        var info = UiKit.Button(tabs, "Info", UiPlace.Left(new Vector2(48f, 0f), new Vector2(94f, 38f)), UiKit.Plum, null, "INFO", out var infoText);
        var craft = UiKit.Button(tabs, "Craft", UiPlace.Right(new Vector2(-48f, 0f), new Vector2(94f, 38f)), UiKit.Plum, null, "CRAFT",
            out var craftText);
        var header = tabs.Add<InventoryButtonHeaderCraftManagerUI>(h =>
        {
            h.m_InfoButtonText = infoText;
            h.m_CraftButtonText = craftText;
            // The cast gives null, not an exception, if a button's target graphic is not an Image,
            // so the header component would then receive no image to work with.
            h.m_InfoButtonImg = info.TargetGraphic as Image;
            h.m_CraftButtonImg = craft.TargetGraphic as Image;
        });

        // The tabs take 40 units and a gap of 6 follows, so the body starts at -46 and its 506
        // units end level with the column at 552.
        var body = UiKit.Node(root, "Body", UiPlace.Top(new Vector2(0f, -46f), new Vector2(196f, 506f)).PivotOnAnchor());
        var hint = UiKit.Label(body, "Hint", "Choose an item to see it here.", 22f, UiKit.Ink.WithAlpha(0.6f), UiPlace.Center(new Vector2(0f, 40f),
            new Vector2(170f, 120f)), wrap: true);
        hint.Bold = false;
        // The item panel and the crafting panel both fill the same body and come back inactive, so
        // at first the hint alone is visible there. The area component receives all three, because
        // showing one has to go with hiding the others.
        var itemPanel = ItemPanel(body, grid);
        var crafting = Crafting(body);
        var area = root.Add<InventoryCraftPanelManagerUI>(a =>
        {
            a.m_InventoryItemInfoManagerUI = itemPanel;
            a.m_InventoryItemCraftManagerUI = crafting;
            a.m_InventoryButtonHeaderCraftManagerUI = header;
            a.m_InfoHint = hint.SceneObject;
        });
        info.OnClick.AddPersistentListener(area, static a => a.ShowInfoPanel());
        craft.OnClick.AddPersistentListener(area, static a => a.ShowCraftPanel());
        return area;
    }

    /// <summary>
    /// Builds the details of a chosen item with its action buttons. The grid is passed in so that
    /// the panel can work on the inventory when a button is pressed.
    /// </summary>
    private static InventoryItemInfoManagerUI ItemPanel(SceneObject body, InventoryUI grid)
    {
        var root = UiKit.Fill(body, "ItemPanel");
        root.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Plum;
        });
        var gradeBg = UiKit.Node(root, "Grade", UiPlace.Top(new Vector2(0f, -12f), new Vector2(104f, 104f)).PivotOnAnchor())
            .Add<Image>(i =>
            {
                i.Sprite = "glow";
                i.RaycastTarget = false;
            });
        // Centred at -64, which is also the middle of the glow: that one hangs from -12 and is 104
        // high.
        var icon = UiKit.Icon(root, "Icon", "", UiPlace.Top(new Vector2(0f, -64f), new Vector2(88f, 88f)));
        var name = UiKit.Label(root, "Name", "", 24f, ItemGradeColors.CommonName, UiPlace.Top(new Vector2(0f, -134f), new Vector2(184f, 30f)),
            outline: true);
        var text = UiKit.Label(root, "Description", "", 20f, Color.White, UiPlace.Top(new Vector2(0f, -204f), new Vector2(180f, 100f)),
            align: TextAnchor.UpperLeft, wrap: true);
        text.Bold = false;
        // Keeps the description at its set size of 20, so long and short texts look alike; the
        // text wraps within 180 units.
        text.BestFit = false;

        var levelUp = PriceButton(root, "LevelUp", -282f, UiKit.Green, "LEVEL UP", out var levelPrice);
        // Shares its place with the level-up button, as EQUIP does with TAKE OFF further down. The
        // panel component gets all four objects so that it can show one of each pair; with both
        // active they would lie on top of each other.
        var max = UiKit.Button(root, "Max", UiPlace.Top(new Vector2(0f, -282f), new Vector2(176f, 56f)), new Color(0.55f, 0.55f, 0.55f, 1f),
            null, StringConstant.s_Max);
        // Serves as a notice that the top level is reached, so it must not react to a press.
        max.Interactable = false;
        var sell = PriceButton(root, "Sell", -346f, UiKit.Orange, "SELL", out var sellPrice);
        var equip = UiKit.Button(root, "Equip", UiPlace.Top(new Vector2(0f, -416f), new Vector2(176f, 62f)), UiKit.Blue, null, "EQUIP");
        var unequip = UiKit.Button(root, "Unequip", UiPlace.Top(new Vector2(0f, -416f), new Vector2(176f, 62f)), UiKit.Red, null, "TAKE OFF");

        var info = root.Add<InventoryItemInfoManagerUI>(p =>
        {
            p.m_IconItem = icon;
            p.m_ItemName = name;
            p.m_ItemDescription = text;
            p.m_ButtonLevelUp = levelUp.SceneObject;
            p.m_ButtonMaxLv = max.SceneObject;
            p.m_ButtonSell = sell.SceneObject;
            p.m_TxtPriceLevelUp = levelPrice;
            p.m_TxtPriceSell = sellPrice;
            p.m_ButtonEquipItem = equip.SceneObject;
            p.m_ButtonUnEquipItem = unequip.SceneObject;
            p.m_InventoryUI = grid;
            p.bgGrade = gradeBg;
        });
        levelUp.OnClick.AddPersistentListener(info, static p => p.OnLevelUp());
        sell.OnClick.AddPersistentListener(info, static p => p.OnSell());
        equip.OnClick.AddPersistentListener(info, static p => p.OnEquipItem());
        unequip.OnClick.AddPersistentListener(info, static p => p.OnUnEquipItem());
        // Done last, when the component and its listeners are in place, so the panel stays hidden
        // until an item is to be shown.
        root.SetActive(false);
        return info;
    }

    /// <summary>A button with a caption above a gold price.</summary>
    private static Button PriceButton(SceneObject parent, string name, float y, Color color, string caption, out Text price)
    {
        // The button gets no text of its own because two labels share its face. The caption stays
        // fixed, while the price label goes out to the caller, which passes it to the panel to be
        // updated. At 58 high, buttons at -282 and -346 leave 6 units between them.
        var button = UiKit.Button(parent, name, UiPlace.Top(new Vector2(0f, y), new Vector2(176f, 58f)), color, null, null);
        UiKit.Label(button.SceneObject, "Caption", caption, 18f, Color.White, UiPlace.Top(new Vector2(0f, -14f), new Vector2(160f, 22f)),
            outline: true);
        UiKit.Icon(button.SceneObject, "Gold", "gold", UiPlace.Bottom(new Vector2(-40f, 17f), new Vector2(24f, 24f)));
        price = UiKit.Label(button.SceneObject, "Price", "0", 22f, Color.White, UiPlace.Bottom(new Vector2(12f, 17f), new Vector2(100f, 26f)),
            outline: true);
        return button;
    }

    /// <summary>
    /// Builds the crafting panel with three slots, linked both ways: each slot knows the manager,
    /// and the manager lists the slots in index order.
    /// </summary>
    private static InventoryItemCraftManagerUI Crafting(SceneObject body)
    {
        var root = UiKit.Fill(body, "Crafting");
        root.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Plum.WithAlpha(0.85f);
        });
        // Added before the loop, unlike the other panels' components, because each slot made below
        // needs a reference to it.
        var craft = root.Add<InventoryItemCraftManagerUI>();
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at -70, -180 and -290, which leaves 18 units between slots 92 high.
            var slot = UiKit.Node(root, "CraftSlot" + k, UiPlace.Top(new Vector2(0f, -70f - 110f * k), new Vector2(92f, 92f)));
            // The tag comes from the manager's own constant, so code that looks for crafting slots
            // and the slots themselves use the same value.
            slot.Tag = InventoryItemCraftManagerUI.CraftTag;
            slot.Add<Image>(i =>
            {
                i.Sprite = "rounded";
                i.Type = ImageType.Sliced;
                i.Color = new Color(1f, 1f, 1f, 0.2f);
            });
            var placeholder = UiKit.Icon(slot, "Placeholder", "hammer", UiPlace.Center(Vector2.Zero, new Vector2(50f, 50f)));
            // With raycasts off, the hammer picture does not catch the pointer, so an item dropped
            // on the middle of the slot reaches the slot itself. The group also lets the
            // placeholder be faded as a whole.
            var group = placeholder.SceneObject.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
            var cs = slot.Add<InventoryCraftingSlot>(s =>
            {
                // A for loop has one k for all its passes, so this callback must read it before
                // the loop moves on. Kept and run after the loop, it would give every slot the
                // index 3.
                s.m_EquipmentSlotIndex = k;
                s.m_InventoryItemCraftManagerUI = craft;
                s.m_IconDefault = group;
            });
            craft.m_InventoryCraftingSlots.Add(cs);
        }
        craft.m_CraftItem = ItemCellTemplate();
        root.SetActive(false);
        return craft;
    }
}

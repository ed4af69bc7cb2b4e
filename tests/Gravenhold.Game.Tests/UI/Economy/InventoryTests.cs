/*
 * Drives the inventory in a running scene by taps, drags and direct calls to its handlers, then
 * checks the screen, the player's records and, in places, the saved store. Start builds the scene,
 * Give adds an item and Open shows the modal; the helpers that reach the grid, info panel, hero
 * column and preview read that modal, so they need Open first. Gear is worn when a hero's items
 * array holds its unique id, and the grid then leaves it out. After giving an item behind an open
 * modal, a test must refresh the grid before it can find the cell.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Economy;

/// <summary>The inventory opened from the home screen of a started game whose first-run heroes are the archer (bow, ring) and the knight (sword, armor).</summary>
public sealed class InventoryTests
{
    /// <summary>
    /// These are definition ids, as GetItem and AddItem take them and Page returns them. Heroes
    /// refer to worn items by unique id instead, so the two kinds must not be mixed.
    /// </summary>
    private const int Bow = 14, Ring = 24, Sword = 6, EpicSword = 9, Armor = 34;

    private static MainScene Start(long gold = 0) => new(s => s.SetLong(Constant.PLAYER_GOLD, gold));

    /// <summary>Gives the player one item of a definition at a level and returns the stored record.</summary>
    private static Item Give(MainScene w, int id, int level = 1)
    {
        var def = w.Gm.GetItem(id)!;
        // Levels count from 1 but the option lookup counts from 0, so a level 4 item takes its
        // options from index 3. The stored record is then read back as the last entry of the list,
        // which relies on AddItem appending.
        w.Player.AddItem(id, 1, level, def.type, def.GetAllOpt(level - 1));
        return w.Player.items[^1];
    }

    private static InventoryModal Open(MainScene w)
    {
        w.Hub.ShowInventoryModal();
        // The modal gets 0.4 seconds to finish opening before a test taps anything in it.
        w.Wait(0.4);
        return (InventoryModal)w.Hub.m_InventoryModal!;
    }

    private static InventoryUI Grid(MainScene w) => ((InventoryModal)w.Hub.m_InventoryModal!).m_InventoryUI!;

    private static InventoryItemInfoManagerUI Panel(MainScene w) => Grid(w).m_InventoryCraftPanelManagerUI!.m_InventoryItemInfoManagerUI!;

    private static ScrollListInventoryHeroUI Column(MainScene w) => ((InventoryModal)w.Hub.m_InventoryModal!).m_InventoryHeroesScrollListUI!;

    private static HeroPreviewManager Preview(MainScene w) => Column(w).m_HeroPreviewManager!;

    /// <summary>The item ids shown on the page, slot by slot; -1 for an empty open slot, -2 for a locked one.</summary>
    private static int[] Page(MainScene w) => Grid(w).slots.Select(s => s.isLock ? -2 : CellOf(s)?.item?.itemId ?? -1).ToArray();

    /// <summary>
    /// Finds the item cell under a slot's holder. Inactive children are passed over, so a hidden
    /// cell counts as an empty slot and gives null.
    /// </summary>
    private static InventoryItemData? CellOf(InventoryItemSlotUI slot) =>
        slot.tfItem!.Children.Select(c => c.GetComponent<InventoryItemData>()).FirstOrDefault(c => c != null && c.SceneObject.ActiveSelf);

    /// <summary>
    /// Matches the record by reference, not by id, so two items of one definition stay apart. It
    /// throws when the item has no cell on the page now shown, for example because it is worn or
    /// the grid has not been refreshed.
    /// </summary>
    private static InventoryItemData Cell(MainScene w, Item item) =>
        Grid(w).slots.Select(CellOf).First(c => c != null && ReferenceEquals(c.item, item))!;

    private static void TapCell(MainScene w, Item item) => w.Tap(Cell(w, item).icon!);

    private static void TapButton(MainScene w, Engine.Core.SceneObject? button) => w.Tap(button!.GetComponent<Button>()!);

    /// <summary>
    /// Joins the ability values into one string, so a change in any row makes two snapshots differ.
    /// </summary>
    private static string Stats(MainScene w) =>
        string.Join("|", Preview(w).m_HeroesAbilityManagerUI!.m_ListItemAbility.Select(r => r.m_AbilityValue!.Value));

    /// <summary>
    /// Looks at the whole parent chain: a button that is active itself but sits under a hidden
    /// parent counts as not shown, and so does a missing one.
    /// </summary>
    private static bool Shown(Engine.Core.SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    [Fact]
    public void The_grid_lists_the_potions_first_then_the_unworn_items_in_stored_order()
    {
        using var w = Start();
        var bow = Give(w, Bow);
        var ring = Give(w, Ring);
        var sword = Give(w, Sword);
        w.Player.AddItem(1, 3, 1, Item.ItemType.HP_POTION, null);
        // Writing the ring's unique id into the archer's second entry is what makes it worn, so
        // the ring is missing from the page below although the player still owns it.
        w.Player.heroes[0].items[1] = ring.uniqueId;
        w.Player.SaveHeroes();

        Open(w);
        // Both potion kinds take a slot even though just one was given, the other with a count of
        // 0. With the bow and the sword that fills 4 of 15 slots and leaves 11 empty.
        Assert.Equal([1, 2, Bow, Sword, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1], Page(w));
        var hp = CellOf(Grid(w).slots[0])!;
        var mp = CellOf(Grid(w).slots[1])!;
        Assert.Equal(("x3", "x0"), (hp.amountText!.Value, mp.amountText!.Value));
        Assert.Equal(("", "1"), (hp.levelText!.Value, Cell(w, bow).levelText!.Value));
        Assert.False(Grid(w).slots[0].imgFrame!.SceneObject.ActiveSelf);
        Assert.True(Grid(w).slots[3].imgFrame!.SceneObject.ActiveSelf);

        // Taking the ring off puts it back at its place in the stored order.
        HeroItemSlots.Unequip(w.Player, ring.uniqueId);
        Grid(w).RefeshUIInventory();
        Assert.Equal([1, 2, Bow, Ring, Sword], Page(w)[..5]);
    }

    [Fact]
    public void A_potion_selected_shows_no_level_line_and_none_of_the_gold_buttons()
    {
        using var w = Start(gold: 100_000);
        Open(w);
        w.Tap(CellOf(Grid(w).slots[0])!.icon!);
        var panel = Panel(w);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("Health Potion", panel.m_ItemName!.Value);
        Assert.Equal("", panel.m_ItemDescription!.Value);
        Assert.False(Shown(panel.m_ButtonLevelUp) || Shown(panel.m_ButtonMaxLv) || Shown(panel.m_ButtonSell) || Shown(panel.m_ButtonEquipItem));
    }

    [Fact]
    public void The_next_page_waits_for_a_full_page_and_only_the_first_locked_slot_can_be_bought()
    {
        // The gold is exactly the price of one slot, so the first purchase leaves 0 and the next
        // one must fail.
        using var w = Start(gold: 4_500);
        Open(w);
        var grid = Grid(w);
        Assert.Equal("1", grid.txtPage!.Value);

        grid.OnNextPage();
        Assert.Equal("2", grid.txtPage.Value);
        Assert.Equal(Enumerable.Repeat(-2, 15), Page(w));
        // Slot ids count from 0 across pages of 15, so the first slot of page 2 has id 15 and is
        // the sixteenth slot.
        Assert.Equal(15, grid.slots[0].slotID);

        // Slot 17 before slot 16: refused with a message.
        w.Tap(grid.slots[1].imgBG!);
        Assert.True(w.IsOpen(w.Hub.m_ConfirmModal));
        Assert.Equal("Unlock slot current when before Unlock slot previous ?", MessageOf(w));
        CloseConfirm(w);

        w.Tap(grid.slots[0].imgBG!);
        Assert.Equal("Unlock slot by <sprite name=\"0\"> 4500 ?", MessageOf(w));
        TapButton(w, w.Hub.m_ConfirmModal!.yesButton);
        w.Wait(0.4);
        Assert.Equal(0, w.Player.Gold);
        // The capacity goes from 15 to 16, which opens the first slot of page 2 and leaves its
        // neighbour locked.
        Assert.Equal(16, w.Gm.itemDatabase!.m_AmoutItemMax);
        Assert.Equal(-1, Page(w)[0]);
        Assert.Equal(-2, Page(w)[1]);
        // The slot is saved with the gold it cost.
        Assert.Equal((16, 0L), (w.Game.Store.GetInt("AMOUNTITEMPLAYERMAX"), w.Game.Store.GetLong(Constant.PLAYER_GOLD)));
        // Nothing may be left waiting to be written: otherwise the purchase could be lost although
        // the values read back correctly above.
        Assert.False(w.Game.Store.HasPendingChanges);

        // Short of gold the next slot stays locked, without a message.
        grid.slots[1].UnLockSlot();
        Assert.Equal(16, w.Gm.itemDatabase.m_AmoutItemMax);

        // Page 2 still has 14 locked slots, so moving on is refused and the page number stays at
        // 2.
        grid.OnNextPage();
        Assert.Equal("Unlock Full Page Before Next Page !!!", MessageOf(w));
        Assert.Equal("2", grid.txtPage.Value);
        CloseConfirm(w);
        grid.OnBackPage();
        Assert.Equal("1", grid.txtPage.Value);
        // A second step back from page 1 has nowhere to go and must leave the number at 1, not 0.
        grid.OnBackPage();
        Assert.Equal("1", grid.txtPage.Value);
    }

    private static string MessageOf(MainScene w) => w.Hub.m_ConfirmModal!.messageLabel!.GetComponent<Text>()!.Value;

    private static void CloseConfirm(MainScene w)
    {
        w.Wait(0.3);
        w.Hub.m_ConfirmModal!.backObj!.DoOff();
        w.Wait(0.4);
    }

    /// <summary>
    /// Each row holds the option kind, its values by level, the item level and the expected text.
    /// Level 3 reads index 2, where 0.155 is 15.5 percent and shows as 15, not 16. The plain option
    /// has a single value, so level 7 falls back to that 12.
    /// </summary>
    public static TheoryData<Option.Name, float[], int, string> Descriptions => new()
    {
        { Option.Name.DMG_PERCENT, [0.05f, 0.1f, 0.155f], 3, "Level 3\nPower +15%\n" },
        { Option.Name.DMG, [12f], 7, "Level 7\nPower +12\n" },
        { Option.Name.CRIT_RATE, [0.5f, 1.25f], 2, "Level 2\nPower +1.25\n" },
        // Past the table the last value holds.
        { Option.Name.HP_PERCENT, [0.1f, 0.2f], 9, "Level 9\nPower +20%\n" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void The_description_shows_percent_options_as_whole_percentages_and_plain_ones_as_numbers(Option.Name name, float[] values, int level,
        string text)
    {
        // The definition is built by hand and Describe is static, so this case needs neither a
        // scene nor the item database.
        var def = new ItemScriptableObject { options = [new Option { optionName = name, nameToShow = "Power", indexArrByLevel = values }] };
        Assert.Equal(text, InventoryUI.Describe(new Item { level = level }, def));
    }

    [Fact]
    public void Level_up_pays_the_price_and_stops_at_the_cap_and_short_of_gold_only_the_popup_opens()
    {
        using var w = Start(gold: 100_000);
        // Level 19 is one below the cap, so a single purchase reaches it: 100,000 less the price
        // of 8,000 leaves 92,000.
        var sword = Give(w, Sword, level: 19);
        Open(w);
        TapCell(w, sword);
        var panel = Panel(w);
        Assert.Equal("8000", panel.m_TxtPriceLevelUp!.Value);

        TapButton(w, panel.m_ButtonLevelUp);
        Assert.Equal(20, sword.level);
        Assert.Equal(92_000, w.Player.Gold);
        // Options are replaced along with the level; index 19 holds those of level 20.
        Assert.Equal(w.Gm.GetItem(Sword)!.GetAllOpt(19), sword.options);
        Assert.False(Shown(panel.m_ButtonLevelUp));
        Assert.True(Shown(panel.m_ButtonMaxLv));
        Assert.Equal("20", Cell(w, sword).levelText!.Value);
        Assert.StartsWith("Level 20\n", panel.m_ItemDescription!.Value);

        // The button is hidden at the cap, so the handler is called directly to show that it
        // refuses by itself and takes no gold.
        Grid(w).OnItemLevelUp();
        Assert.Equal((20, 92_000L), (sword.level, w.Player.Gold));

        var poor = Give(w, Bow, level: 5);
        // Adding the negative of the balance brings the gold to exactly 0, whatever was left from
        // the purchase above.
        w.Player.AddGold(-w.Player.Gold, false, false);
        // The bow was given while the modal was open, so it has no cell to tap until the grid is
        // rebuilt.
        Grid(w).RefeshUIInventory();
        TapCell(w, poor);
        TapButton(w, panel.m_ButtonLevelUp);
        Assert.Equal(5, poor.level);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
    }

    [Fact]
    public void An_unworn_item_sells_for_its_gold_and_a_worn_one_cannot_be_sold()
    {
        // The game starts without gold, so the balance after the sale is the selling price itself.
        using var w = Start();
        var bow = Give(w, Bow, level: 4);
        var epic = Give(w, EpicSword, level: 2);
        // The second hero is the knight, and entry 0 is the weapon entry. With the id stored there
        // before opening, the epic sword appears in the preview and not in the grid.
        w.Player.heroes[1].items[0] = epic.uniqueId;
        w.Player.SaveHeroes();
        Open(w);

        TapCell(w, bow);
        Assert.Equal("40", Panel(w).m_TxtPriceSell!.Value);
        TapButton(w, Panel(w).m_ButtonSell);
        Assert.Equal(40, w.Player.Gold);
        Assert.Null(w.Player.GetItemByUniqueId(bow.uniqueId));
        Assert.DoesNotContain(Bow, Page(w));
        Assert.False(Panel(w).SceneObject.ActiveSelf);
        Assert.Null(Grid(w).GetCurrentItemSelected());
        // The colon before the id and the comma after it make the match exact: a sold id of 1 is
        // not confused with a remaining 11 or 12.
        Assert.DoesNotContain($"\"uniqueId\":{bow.uniqueId},", w.Game.Store.GetString(Constant.PLAYER_ITEMS));
        // Choosing a hero again does not bring the panel back.
        Column(w).ShowItemWithIndex(0);
        Assert.False(Panel(w).SceneObject.ActiveSelf);

        // The knight's sword, selected in the preview: take-off shown, no sell.
        Column(w).ShowItemWithIndex(1);
        var worn = CellOf2(Preview(w).m_InventoryEquipmentSlots[0])!;
        w.Tap(worn.icon!);
        Assert.True(Shown(Panel(w).m_ButtonUnEquipItem));
        Assert.False(Shown(Panel(w).m_ButtonSell));
        // With the sell button hidden, the handler is called directly to prove that the worn sword
        // survives and the gold stays at 40.
        Grid(w).OnSellItem();
        Assert.NotNull(w.Player.GetItemByUniqueId(epic.uniqueId));
        Assert.Equal(40, w.Player.Gold);
    }

    /// <summary>
    /// Does for an equipment slot what CellOf does for a grid slot: gives the active item cell, or
    /// null when nothing is worn there.
    /// </summary>
    private static InventoryItemData? CellOf2(InventoryEquipmentSlot slot) =>
        slot.tfItem!.Children.Select(c => c.GetComponent<InventoryItemData>()).FirstOrDefault(c => c != null && c.SceneObject.ActiveSelf);

    [Fact]
    public void Level_up_and_sell_of_an_item_that_has_gone_do_nothing_and_close_the_panel()
    {
        using var w = Start(gold: 10_000);
        var bow = Give(w, Bow, level: 3);
        Open(w);
        TapCell(w, bow);
        // The record is taken out behind the panel's back, so the selection still points at an
        // item the player no longer owns. Both handlers must notice this before they change gold
        // or level.
        w.Player.items.Remove(bow);

        Grid(w).OnItemLevelUp();
        Grid(w).OnSellItem();
        Assert.Equal(10_000, w.Player.Gold);
        Assert.Equal(3, bow.level);
        Assert.False(Panel(w).SceneObject.ActiveSelf);
        Assert.DoesNotContain(Bow, Page(w));
    }

    [Fact]
    public void Equipping_through_the_hero_column_moves_the_item_to_the_hero_and_its_stats_rise_and_taking_it_off_brings_it_back()
    {
        using var w = Start();
        var sword = Give(w, EpicSword, level: 3);
        Open(w);
        var column = Column(w);
        Assert.Equal(2, column.m_ListItem.Count);
        // The first hero is selected on opening, so the checks that follow concern the archer
        // until the knight is tapped.
        Assert.Same(column.m_ListItem[0], column.GetCurrentItemSelected());

        // The archer takes no sword: no equip button.
        TapCell(w, sword);
        Assert.False(Shown(Panel(w).m_ButtonEquipItem) || Shown(Panel(w).m_ButtonUnEquipItem));

        w.Tap(column.m_ListItem[1].m_Button!);
        Assert.Same(column.m_ListItem[1], column.GetCurrentItemSelected());
        Assert.Equal("Level 1", Preview(w).m_HeroLevel!.Value);
        // This snapshot of the knight without the sword is used twice: the values must differ once
        // the sword is worn and match again after it is taken off.
        string before = Stats(w);
        Assert.True(Shown(Panel(w).m_ButtonEquipItem));
        TapButton(w, Panel(w).m_ButtonEquipItem);

        var knight = w.Player.heroes[1];
        Assert.Equal(sword.uniqueId, knight.items[0]);
        Assert.Contains($"{sword.uniqueId}", w.Game.Store.GetString(Constant.PLAYER_HEROES));
        Assert.DoesNotContain(EpicSword, Page(w));
        Assert.False(Panel(w).SceneObject.ActiveSelf);
        var slot = Preview(w).m_InventoryEquipmentSlots[0];
        Assert.Same(sword, CellOf2(slot)!.item);
        Assert.False(slot.m_ItemDefault!.ActiveSelf);
        Assert.Equal(ItemGradeColors.Epic, slot.imgFrame!.Color);
        Assert.Equal("sword_3", column.m_ListItem[1].m_IconItem[0]!.Sprite);
        // The damage row shows the sword's bonus.
        Assert.NotEqual(before, Stats(w));
        Assert.Contains("+ <color=", Preview(w).m_HeroesAbilityManagerUI!.m_ListItemAbility[0].m_AbilityValue!.Value);

        w.Tap(CellOf2(slot)!.icon!);
        TapButton(w, Panel(w).m_ButtonUnEquipItem);
        // An entry of 0 means that nothing is worn there, so taking the item off clears the entry
        // and keeps the array's length of two.
        Assert.Equal([0, 0], knight.items);
        Assert.Contains(EpicSword, Page(w));
        Assert.True(slot.m_ItemDefault.ActiveSelf);
        Assert.Equal(before, Stats(w));
    }

    /// <summary>
    /// The slot index is 0 for the sword and 1 for the armor. The third case drops armor on the
    /// sword's slot, where the entry must stay 0 and the item must remain in the grid.
    /// </summary>
    [Theory]
    [InlineData(EpicSword, 0, true)]
    [InlineData(Armor, 1, true)]
    [InlineData(Armor, 0, false)]
    public void An_item_dragged_onto_a_hero_slot_is_worn_there_when_its_type_fits(int id, int slotIndex, bool worn)
    {
        using var w = Start();
        var item = Give(w, id);
        Open(w);
        w.Tap(Column(w).m_ListItem[1].m_Button!);
        // The screen centres below are read from laid-out rectangles, so the layout has to be
        // brought up to date after the change of hero.
        w.World.Ui.ForceLayout();
        var from = RectUtility.GetScreenCenter(Cell(w, item).SceneObject.Rect());
        var to = RectUtility.GetScreenCenter(Preview(w).m_InventoryEquipmentSlots[slotIndex].SceneObject.Rect());
        var input = w.World.Input;
        input.QueuePointer(from, true);
        // Six steps carry the pointer from one sixth of the way to the target itself. With the
        // press and the release that makes eight queued states, and the ten ticks below leave room
        // for one per frame.
        for (int k = 1; k <= 6; k++) input.QueuePointer(Vector2.Lerp(from, to, k / 6f), true);
        input.QueuePointer(to, false);
        w.Tick(10);

        Assert.Equal(worn ? item.uniqueId : 0, w.Player.heroes[1].items[slotIndex]);
        Assert.Equal(!worn, Page(w).Contains(id));
        Assert.False(Grid(w).dragGhost!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_another_hero_while_a_worn_item_is_selected_closes_the_panel()
    {
        using var w = Start();
        var sword = Give(w, EpicSword);
        w.Player.heroes[1].items[0] = sword.uniqueId;
        Open(w);
        Column(w).ShowItemWithIndex(1);
        w.Tap(CellOf2(Preview(w).m_InventoryEquipmentSlots[0])!.icon!);
        Assert.True(Panel(w).SceneObject.ActiveSelf);
        w.Tap(Column(w).m_ListItem[0].m_Button!);
        Assert.False(Panel(w).SceneObject.ActiveSelf);
        Assert.Equal("Archer", Preview(w).m_HeroName!.Value);
    }

    [Fact]
    public void A_worn_potion_shows_its_count_and_no_frame_and_an_empty_entry_its_placeholder()
    {
        using var w = Start();
        w.Player.AddItem(1, 3, 1, Item.ItemType.HP_POTION, null);
        var potion = w.Player.items[^1];
        var knight = w.Player.heroes[1];
        // The first entry is empty and the second holds the potion, so one hero shows both cases
        // side by side.
        knight.items = [0, potion.uniqueId];
        Open(w);
        Column(w).ShowItemWithIndex(1);
        var (empty, worn) = (Preview(w).m_InventoryEquipmentSlots[0], Preview(w).m_InventoryEquipmentSlots[1]);
        Assert.True(empty.m_ItemDefault!.ActiveSelf);
        Assert.Null(CellOf2(empty));
        Assert.Equal("slot_sword", empty.m_ItemDefaultImage!.Sprite);
        Assert.Equal("slot_armor", worn.m_ItemDefaultImage!.Sprite);
        Assert.False(worn.imgFrame!.SceneObject.ActiveSelf);
        Assert.Equal("x3", CellOf2(worn)!.amountText!.Value);
        var cell = Column(w).m_ListItem[1];
        // The column's small cell hides the icon and background of the empty first entry, while
        // its equipment block as a whole stays visible.
        Assert.False(cell.m_IconItem[0]!.SceneObject.ActiveSelf || cell.m_ItemBg[0]!.SceneObject.ActiveSelf);
        Assert.True(cell.m_ObjEquip!.ActiveSelf);
    }

    [Fact]
    public void A_hero_without_skills_shows_no_equipment_slots()
    {
        using var w = Start();
        // The skills are emptied before opening, so the preview and the column are built from the
        // changed definition. The other hero keeps his skills and serves as the control.
        w.Gm.GetHero(2)!.skills = [];
        Open(w);
        Column(w).ShowItemWithIndex(1);
        Assert.False(Preview(w).m_Items!.ActiveSelf);
        Assert.False(Column(w).m_ListItem[1].m_ObjItems!.ActiveSelf);
        Assert.True(Column(w).m_ListItem[0].m_ObjItems!.ActiveSelf);
    }

    [Fact]
    public void The_preview_picture_follows_the_size_of_its_frame()
    {
        using var w = Start();
        Open(w);
        var consumer = Preview(w).SceneObject.GetComponentInChildren<RenderTextureConsumer>()!;
        var rect = consumer.SceneObject.Rect();
        w.World.Ui.ForceLayout();
        w.Tick();
        var texture = consumer.m_OffscreenCam!.TargetTexture!;
        // The frame's size is cut down to whole pixels, since a texture has no fractional width or
        // height.
        Assert.Equal(((int)rect.Rect.Width, (int)rect.Rect.Height), (texture.Width, texture.Height));
        Assert.Same(texture, consumer.GetComponent<RawImage>()!.Texture);

        rect.SizeDelta += new Vector2(40f, 20f);
        w.World.Ui.ForceLayout();
        w.Tick();
        var resized = consumer.m_OffscreenCam.TargetTexture!;
        // The old texture's size is compared with the new one's, which holds only if resizing puts
        // another texture in place and leaves the old one's dimensions alone.
        Assert.Equal((texture.Width + 40, texture.Height + 20), (resized.Width, resized.Height));
        Assert.True(consumer.m_OffscreenCam.Enabled);
        Preview(w).SceneObject.SetActive(false);
        // Hiding the preview has to stop the offscreen camera too, so nothing is drawn for a
        // picture that is not shown.
        Assert.False(consumer.m_OffscreenCam.Enabled);
    }

    [Fact]
    public void The_craft_tab_shows_a_copy_of_an_item_put_in_its_slot_and_the_tabs_swap_their_colours()
    {
        using var w = Start();
        var ring = Give(w, Ring);
        Open(w);
        var area = Grid(w).m_InventoryCraftPanelManagerUI!;
        area.ShowCraftPanel();
        var header = area.m_InventoryButtonHeaderCraftManagerUI!;
        Assert.Equal(("<color=#dcdcdc>INFO</color>", "<color=#21B91D>CRAFT</color>"), (header.m_InfoButtonText!.Value, header.m_CraftButtonText!.Value));
        // The tab in use has full opacity and the other one half.
        Assert.Equal((0.5f, 1f), (header.m_InfoButtonImg!.Color.A, header.m_CraftButtonImg!.Color.A));

        // The slots' faces let what lies beneath show through: nothing of the INFO view may lie there.
        var craft = area.m_InventoryItemCraftManagerUI!;
        w.World.Ui.ForceLayout();
        var slots = craft.m_InventoryCraftingSlots.Select(UiGeometry.Screen).ToList();
        // Collects the visible graphics next to the craft view that overlap a crafting slot. The
        // craft view's own tree and the shared parent are left out because they belong there, and
        // texts with no characters are left out because they draw nothing.
        var beneath = craft.Transform.Parent!.SceneObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.SceneObject.ActiveInHierarchy && g.Enabled && !IsWithin(g.Transform, craft.Transform) && g.Transform != craft.Transform.Parent)
            .Where(g => g is not Text t || t.Value.Length > 0)
            .Where(g => slots.Any(r => UiGeometry.Overlap(UiGeometry.Screen(g), r)))
            .Select(g => g.SceneObject.Name);
        Assert.Empty(beneath);

        var slot = craft.m_InventoryCraftingSlots[0];
        craft.AddItem(Cell(w, ring), 0);
        // The same cell goes into the slot twice on purpose: the second must replace the first, so
        // exactly one live copy may remain after the tick.
        craft.AddItem(Cell(w, ring), 0);
        w.Tick();
        var copy = Assert.Single(slot.Transform.Children.Select(c => c.GetComponent<InventoryItemData>()), c => c is { IsDestroyed: false });
        // The cell is a copy but the record is not: it refers to the very item the player owns.
        Assert.Same(ring, copy!.item);
        Assert.Equal("ring_0", copy.icon!.Sprite);
        Assert.Equal(0f, slot.m_IconDefault!.Alpha);
        // The item stays in the bag: crafting has no rule.
        Assert.Contains(Ring, Page(w));

        // Touching an item brings the item panel back.
        TapCell(w, ring);
        Assert.Equal("<color=#21B91D>INFO</color>", header.m_InfoButtonText.Value);
        Assert.False(craft.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Climbs from the transform to the root. The transform itself is tested first, so it counts as
    /// lying within itself.
    /// </summary>
    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>Presses on one control, moves over a few frames to another and lets go there.</summary>
    private static void DragTo(MainScene w, Engine.Core.Component from, Engine.Core.Component to)
    {
        w.World.Ui.ForceLayout();
        var a = UiGeometry.Screen(from).Center;
        var b = UiGeometry.Screen(to).Center;
        var input = w.World.Input;
        input.QueuePointer(a, true);
        w.Tick();
        // The eighth step lands exactly on the target, so the pointer is already over it for one
        // tick before the release below.
        for (int f = 1; f <= 8; f++)
        {
            input.SetPointer(Vector2.Lerp(a, b, f / 8f), true);
            w.Tick();
        }
        input.QueuePointer(b, false);
        w.Tick(2);
    }

    // An item dropped on a slot of the shown hero that does not take its kind once went back without a word.
    [Fact]
    public void An_item_dropped_on_a_slot_that_does_not_take_it_goes_back_and_the_popup_says_who_it_fits()
    {
        using var w = Start();
        var sword = Give(w, Sword);
        Open(w);
        var archerBow = Preview(w).m_InventoryEquipmentSlots[0];
        // The archer is shown on opening and his first slot takes a bow, so a sword dropped there
        // has to be refused.
        DragTo(w, Cell(w, sword).icon!, archerBow);
        Assert.Null(HeroItemSlots.WearerOf(w.Player, sword.uniqueId));
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
        Assert.Equal("Common Sword does not fit the Archer.\nFits your Knight.", w.Hub.m_PopUpError!.m_Reason!.Value);

        // The kind it takes is worn as before.
        w.Hub.m_PopUpError!.backObj!.DoOff();
        w.Wait(0.5);
        var bow = Give(w, Bow);
        // The new bow needs a cell before it can be dragged, and passing the selected hero keeps
        // the archer's view in place while the grid is rebuilt.
        Grid(w).RefeshUI(Column(w).GetCurrentItemSelected());
        DragTo(w, Cell(w, bow).icon!, archerBow);
        // The hero found as wearer has id 0, the archer; a refused drop would give null here, as
        // it did for the sword.
        Assert.Equal(0, HeroItemSlots.WearerOf(w.Player, bow.uniqueId)!.id);
    }

    /// <summary>
    /// Owned heroes come first and are joined with "and". With none owned, the lines that could
    /// wear the item are named instead, and with both lists empty the text is empty, not half a
    /// sentence.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Archer", "Ranger" }, new string[0], "Fits your Archer and Ranger.")]
    [InlineData(new string[0], new[] { "Dwarf" }, "None of your heroes can wear it yet: it fits the Dwarf.")]
    [InlineData(new string[0], new string[0], "")]
    public void The_fit_line_names_the_owned_wearers_first_and_else_the_lines_that_would(string[] owned, string[] lines, string said) =>
        Assert.Equal(said, ItemFit.Line(owned, lines));

    [Fact]
    public void Closing_gives_the_borrowed_model_back_to_its_team_slot_and_clears_the_column()
    {
        using var w = Start();
        var box = Open(w);
        // The model is kept from before the closing, so the same object can be followed
        // afterwards. While the box is open it hangs under the preview's own holder.
        var model = Preview(w).CurrentModel!;
        Assert.Same(Preview(w).m_PosHero, model.Transform.Parent);
        box.backObj!.DoOff();
        w.Wait(0.5);
        Assert.Empty(Column(w).m_ListItem);
        Assert.NotSame(Preview(w).m_PosHero, model.Transform.Parent);
        // The model came from the team slot named "0", and matching that slot's position shows
        // that it was put back there and not merely detached.
        Assert.Equal(w.Gm.heroSlotParent!.Find("0")!.Position, model.Transform.Position);
    }
}

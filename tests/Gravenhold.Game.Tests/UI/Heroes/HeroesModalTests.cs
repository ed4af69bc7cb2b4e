/*
 * Tests the heroes modal from the slot buttons through to the save: which heroes a slot lists,
 * buying, levelling, equipping, and what closing leaves behind. Each test seeds gold and castle
 * level through Gold, builds a HeroesScreen, opens a slot and taps cells or buttons. A hero's
 * place is held in the player's slot records and in the bar's entries, with -1 in the bar for an
 * empty slot, so the tests check both. Reloading the player or restarting the game shows what was
 * saved.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

public sealed class HeroesModalTests
{
    /// <summary>
    /// Returns the callback that seeds the store before the screen is built. The castle level
    /// decides which slots are open, and the default of 0 is enough for slot 0.
    /// </summary>
    private static Action<Engine.Storage.KeyValueStore> Gold(long gold, int castle = 0) => s =>
    {
        s.SetLong(Constant.PLAYER_GOLD, gold);
        s.SetInt(Constant.PLAYER_CASTLE_LEVEL, castle);
    };

    [Fact]
    public void A_slot_button_opens_the_screen_with_the_heroes_of_its_type_owned_and_free_first()
    {
        using var h = new HeroesScreen(Gold(0));
        h.OpenSlot(0);
        Assert.True(h.Scene.IsOpen(h.Modal));
        // Slot 0 is a far slot with the archer standing there.
        Assert.Equal([0, 1, 4, 19, 31, 40, 43, 46], h.List.GetListItem().Select(c => c.itemId));
        Assert.Equal(0, h.List.GetCurrentItemSelected()!.itemId);
        Assert.Equal("Archer", h.Modal.m_HeroName!.Value);
        Assert.Equal("Level 1", h.Modal.m_HeroLevel!.Value);
        // The equip buttons are shown and hidden by scale, so 1 means visible and 0 hidden.
        Assert.Equal(1f, h.Buttons.m_ButtonUnEquip!.Transform.LocalScale.X);
        h.Close();

        // An empty slot sorts: owned heroes in no slot, then heroes not owned, then heroes in a slot.
        h.Player.slotHeroInfos.RemoveAll(r => r.id == 0);
        // The slot is emptied in the player's records, in the save and in the bar, so that the
        // modal opened with -1 finds the same state everywhere.
        h.Player.SaveSlotInfo();
        h.Bar.GetHeroByIndex(0)!.heroId = -1;
        h.Modal.ShowWithHeroIdAndSlotID(-1, 0);
        h.Scene.Wait(0.5);
        // Sorted by sibling index, which is the order on screen; the list's own order need not
        // show how the cells were arranged.
        var order = h.List.GetListItem().OrderBy(c => c.Transform.GetSiblingIndex()).Select(c => c.itemId).ToList();
        Assert.Equal([0, 1, 4, 19, 31, 40, 43, 46], order);
        Assert.Equal(0, h.List.GetCurrentItemSelected()!.itemId);
        Assert.Equal(0f, h.Buttons.m_ButtonUnEquip!.Transform.LocalScale.X);
    }

    [Fact]
    public void A_near_slot_lists_only_near_heroes_and_the_machine_slot_only_machines()
    {
        using var h = new HeroesScreen(Gold(0, castle: 30));
        h.OpenSlot(4);
        Assert.Equal([2, 3, 25, 28, 37], h.List.GetListItem().Select(c => c.itemId));
        h.Close();
        h.OpenSlot(10);
        Assert.Equal([34], h.List.GetListItem().Select(c => c.itemId));
    }

    /// <summary>
    /// The price is 600, so the two rows stand on either side of it: exactly enough buys, one less
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(600L, true)]
    [InlineData(599L, false)]
    public void Buying_takes_the_price_once_saves_the_hero_and_stands_it_in_the_slot(long gold, bool bought)
    {
        using var h = new HeroesScreen(Gold(gold));
        h.OpenSlot(0);
        h.TapCell(1);
        Assert.Equal(1f, h.Buttons.m_PanelButtonBuyObj!.Alpha);
        Assert.Equal(600L, h.Modal.m_ButtonBuyHero!.GetPrice());
        h.Tap(h.Modal.m_ButtonBuyHero.m_Button!);
        // A second purchase right after the tap must change nothing: the bought hero keeps a
        // single record, and in the refused case the gold stays at 599.
        h.List.BuyHero(h.Cell(1));
        if (!bought)
        {
            Assert.True(h.Scene.IsOpen(h.Scene.Hub.m_PopUpError));
            Assert.Equal(599L, h.Player.Gold);
            Assert.Null(h.Player.GetHeroDataFromId(1));
            // After a refusal the archer must still hold the slot.
            Assert.Equal(0, h.Player.GetSlotHeroDataById(0)!.heroId);
            return;
        }
        Assert.Equal(0L, h.Player.Gold);
        var hero = Assert.Single(h.Player.heroes, x => x.id == 1);
        Assert.Equal(1, hero.level);
        Assert.Equal([19, 7], hero.itemSlotType);
        Assert.True(h.Cell(1).IsBought());
        Assert.True(h.Cell(1).IsEquip());
        Assert.False(h.Cell(0).IsEquip());
        Assert.Equal(1, h.Player.GetSlotHeroDataById(0)!.heroId);
        Assert.Equal(1, h.Bar.GetHeroByIndex(0)!.heroId);
        // A bought hero starts at level 1, so the button moves on to the cost of level 2.
        Assert.Equal((long)h.Cell(1).m_HeroBase!.GetUpgradeCost(2), h.Modal.GetLevelUpButtonCost());

        // Restarts the game to read the purchase back from the store and not from objects still in
        // memory.
        using var again = h.Scene.Game.Restart();
        var saved = again.LoadPlayer();
        Assert.Equal(0L, saved.Gold);
        Assert.Single(saved.heroes, x => x.id == 1);
        Assert.Equal(1, saved.GetSlotHeroDataById(0)!.heroId);
    }

    [Fact]
    public void Levelling_up_stops_at_the_cap_with_max_and_the_next_tap_asks_for_a_promotion()
    {
        using var h = new HeroesScreen(Gold(10_000_000));
        var archer = h.Player.GetHeroDataFromId(0)!;
        var def = h.Scene.Gm.GetHero(0)!;
        // Two levels below the cap, so the first tap reaches maxLevel - 1, the second maxLevel,
        // and the third has nothing left to buy.
        archer.level = def.maxLevel - 2;
        h.OpenSlot(0);
        var button = h.Modal.m_ButtonLevelUpHero!;
        long price = button.GetPrice();
        Assert.Equal((long)def.GetUpgradeCost(def.maxLevel - 1), price);
        h.Tap(button.m_Button!);
        Assert.Equal(def.maxLevel - 1, archer.level);
        Assert.Equal(10_000_000 - price, h.Player.Gold);
        h.Tap(button.m_Button!);
        Assert.Equal(def.maxLevel, archer.level);
        Assert.Equal(StringConstant.s_Max, button.m_Cost!.Value);
        // The button must stay enabled at the cap, since the next tap on it is what opens the
        // promotion prompt.
        Assert.True(button.IsEnabled);
        long before = h.Player.Gold;
        h.Tap(button.m_Button!);
        Assert.Equal(def.maxLevel, archer.level);
        Assert.Equal(before, h.Player.Gold);
        Assert.True(h.Scene.IsOpen(h.Scene.Hub.m_ConfirmModal));
        Assert.Equal(def.maxLevel, h.Scene.Game.LoadPlayer().GetHeroDataFromId(0)!.level);
        // A promotion is ready: the dot shows.
        Assert.True(h.Buttons.IsDotShown);
    }

    [Fact]
    public void Unequipping_empties_the_slot_and_equipping_brings_the_hero_into_the_next_battle()
    {
        using var h = new HeroesScreen(Gold(5000));
        h.OpenSlot(0);
        h.Tap(h.Buttons.m_ButtonUnEquip!.GetComponent<Button>()!);
        // Unequipping removes the slot record altogether, while the bar and the modal fall back to
        // -1.
        Assert.Null(h.Player.GetSlotHeroDataById(0));
        Assert.Equal(-1, h.Bar.GetHeroByIndex(0)!.heroId);
        Assert.Equal(-1, h.Modal.heroId);
        Assert.Null(h.Scene.Game.LoadPlayer().GetSlotHeroDataById(0));

        // Buying the ranger stands it in the empty slot at once.
        h.TapCell(1);
        h.Tap(h.Modal.m_ButtonBuyHero!.m_Button!);
        Assert.Equal(1, h.Player.GetSlotHeroDataById(0)!.heroId);
        h.Close();

        h.Scene.StartBattle();
        var ranger = HeroesManager.instance!.GetModel(1)!;
        // The battle must pick up the slot records: the ranger's model joins the heroes on the
        // castle, the archer's does not, and the ranger stands at the first slot's position.
        Assert.Contains(ranger, HeroesManager.instance.onCastleHeroesList);
        Assert.DoesNotContain(HeroesManager.instance.GetModel(0)!, HeroesManager.instance.onCastleHeroesList);
        var slot = h.Scene.Gm.heroSlotParent!.GetChild(0);
        Assert.True(System.Numerics.Vector3.Distance(slot.Position, ranger.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Equipping_a_hero_that_stands_in_another_slot_moves_it()
    {
        // Castle level 3 is the level at which slot 1 opens, while the archer starts in slot 0.
        using var h = new HeroesScreen(Gold(0, castle: 3));
        h.OpenSlot(1);
        h.TapCell(0);
        Assert.Equal(0, h.List.GetCurrentItemSelected()!.itemId);
        // The archer is selected but stands in another slot, so this slot offers to equip it and
        // not to remove it.
        Assert.Equal(0f, h.Buttons.m_ButtonUnEquip!.Transform.LocalScale.X);
        h.Tap(h.Buttons.m_ButtonEquip!.GetComponent<Button>()!);
        Assert.Equal(0, h.Player.GetSlotHeroDataById(1)!.heroId);
        // A hero holds one slot at a time, so the old record has to go and the old bar entry
        // return to -1.
        Assert.Null(h.Player.GetSlotHeroDataById(0));
        Assert.Equal(-1, h.Bar.GetHeroByIndex(0)!.heroId);
        Assert.Equal(0, h.Bar.GetHeroByIndex(1)!.heroId);
        Assert.Contains(h.Scene.Analytics.Events, e => e.Name == "EQUIP_HERO");
    }

    [Fact]
    public void Slot_buttons_show_only_when_the_castle_level_opens_their_slot()
    {
        using var h = new HeroesScreen(Gold(1_000_000, castle: 2));
        Assert.True(h.Bar.GetHeroSlotByIndex(0)!.SceneObject.ActiveSelf);
        Assert.True(h.Bar.GetHeroSlotByIndex(4)!.SceneObject.ActiveSelf);
        Assert.False(h.Bar.GetHeroSlotByIndex(1)!.SceneObject.ActiveSelf);
        // An index without a hero slot gives null and does not throw.
        Assert.Null(h.Bar.GetHeroByIndex(11));
        // Upgrades the castle from level 2 to 3, which must reveal slot 1 at once; slot 2 stays
        // hidden because it opens at level 6.
        h.Scene.Hub.OnUpdateCastle();
        Assert.Equal(3, h.Player.castleLevel);
        Assert.True(h.Bar.GetHeroSlotByIndex(1)!.SceneObject.ActiveSelf);
        Assert.False(h.Bar.GetHeroSlotByIndex(1)!.IsLock());
        Assert.False(h.Bar.GetHeroSlotByIndex(2)!.SceneObject.ActiveSelf);

        // A slot the castle has not opened says at which level it opens.
        h.Bar.OnClickButton(-1, 2);
        // Slot 2's button is hidden, so the click handler was called directly, with -1 for no
        // hero; it must show the reason instead of opening the modal.
        Assert.False(h.Scene.IsOpen(h.Modal));
        Assert.Equal("Unlock at level 6", h.Scene.Hub.m_PopUpError!.m_Reason!.Value);
    }

    [Fact]
    public void Closing_leaves_the_home_screens_configuration_untouched()
    {
        using var h = new HeroesScreen(Gold(0));
        // Form 6 belongs to the archer's promotion line, so while the modal is open it takes the
        // place of the configured line for id 0.
        h.Player.heroes.Add(new HeroData { id = 6, type = 0, level = 31, itemSlotType = [4, 6] });
        string text = h.Scene.Hub.jsonConfigHeroes;
        h.OpenSlot(0);
        Assert.Contains(h.List.GetListItem(), c => c.itemId == 6);
        Assert.DoesNotContain(h.List.GetListItem(), c => c.itemId == 0);
        h.Close();
        Assert.Equal(text, h.Scene.Hub.jsonConfigHeroes);
        Assert.Equal(0, h.Scene.Hub.m_HeroConfigs!["Heroes"][0]["id"].AsInt);
        Assert.Empty(h.List.GetListItem());

        // The list's own lines come back as configured (the owned form stood in its line's place), opening after
        // opening, and a configuration changed in between is the one read.
        Assert.Contains(h.List.m_HeroConfigs!, e => e.id == 0);
        Assert.DoesNotContain(h.List.m_HeroConfigs!, e => e.id == 6);
        h.OpenSlot(0);
        Assert.Contains(h.List.GetListItem(), c => c.itemId == 6);
        Assert.DoesNotContain(h.List.m_HeroConfigs!, e => e.id == 0);
        var price = h.List.m_HeroConfigs!.First(e => e.id == 6).price;
        var changed = Engine.Json.JNode.Parse(text)!;
        Assert.Equal(price, changed["Heroes"][0]["price"].AsInt);
        changed["Heroes"][0]["price"] = price + 1;
        h.Scene.Hub.jsonConfigHeroes = changed.ToString();
        h.Close();
        Assert.Equal(price + 1, h.List.m_HeroConfigs!.First(e => e.id == 0).price);
        Assert.DoesNotContain(h.List.m_HeroConfigs!, e => e.id == 6);
    }
}

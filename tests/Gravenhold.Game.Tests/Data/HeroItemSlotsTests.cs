/*
 * Checks how items move between the slots of a player's heroes through HeroItemSlots. A hero's
 * items array holds unique item ids, with 0 for an empty slot, and itemSlotType at the same index
 * says which type that slot takes. Fixture builds one player with two heroes, and the tests then
 * read the arrays directly after equipping or unequipping.
 */
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests;

public sealed class HeroItemSlotsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so no case sees another's world,
    /// and Dispose releases it afterwards.
    /// </summary>
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    private (PlayerData Player, HeroData A, HeroData B) Fixture(params (int Unique, Item.ItemType Type)[] items)
    {
        var player = new PlayerData(_game.World);
        foreach (var (unique, type) in items) player.items.Add(new Item(100 + unique, unique, 1, 1, type, [], unique));
        // Hero A takes swords in both slots, hero B only in the second, so the two show both the
        // choice among matching slots and the skipping of an unsuitable one.
        var a = new HeroData { itemSlotType = [(int)Item.ItemType.SWORD, (int)Item.ItemType.SWORD] };
        var b = new HeroData { itemSlotType = [(int)Item.ItemType.RING, (int)Item.ItemType.SWORD] };
        player.heroes.Add(a);
        player.heroes.Add(b);
        return (player, a, b);
    }

    [Fact]
    public void Equipping_fills_an_empty_matching_slot_first_and_then_replaces_the_first()
    {
        var (p, a, _) = Fixture((1, Item.ItemType.SWORD), (2, Item.ItemType.SWORD), (3, Item.ItemType.SWORD));
        a.items = [1, 0];
        Assert.True(HeroItemSlots.Equip(p, a, 2));
        Assert.Equal([1, 2], a.items);
        Assert.True(HeroItemSlots.Equip(p, a, 3));
        // With both sword slots full, item 3 replaces item 1 in the first slot and item 2 stays.
        Assert.Equal([3, 2], a.items);
    }

    [Fact]
    public void Equipping_a_worn_item_moves_it_and_a_worn_item_cannot_be_sold()
    {
        var (p, a, b) = Fixture((1, Item.ItemType.SWORD));
        Assert.True(HeroItemSlots.Equip(p, a, 1));
        Assert.False(HeroItemSlots.CanSell(p, 1));
        Assert.True(HeroItemSlots.Equip(p, b, 1));
        Assert.Equal([0, 0], a.items);
        // The sword lands in B's second slot because the first takes rings, and A's slot is
        // cleared so that one item is never worn twice.
        Assert.Equal([0, 1], b.items);
        Assert.Same(b, HeroItemSlots.WearerOf(p, 1));
        Assert.True(HeroItemSlots.Unequip(p, 1));
        Assert.True(HeroItemSlots.CanSell(p, 1));
    }

    [Theory]
    [InlineData(0, Item.ItemType.SWORD)]
    [InlineData(9, Item.ItemType.SWORD)]
    [InlineData(1, Item.ItemType.BOW)]
    public void Nothing_changes_for_the_empty_id_an_item_not_owned_or_a_type_no_slot_takes(int unique, Item.ItemType type)
    {
        var (p, a, b) = Fixture((1, type));
        // The player owns only item 1. Id 0 must be refused even though the empty slots hold 0, or
        // it would match them.
        Assert.False(HeroItemSlots.Equip(p, a, unique));
        Assert.False(HeroItemSlots.EquipInto(p, b, unique, 0));
        Assert.Equal([0, 0], a.items);
        Assert.Equal([0, 0], b.items);
        Assert.False(HeroItemSlots.Unequip(p, 0));
    }

    [Fact]
    public void Taking_off_clears_the_slot_that_holds_the_item_whichever_it_is()
    {
        var (p, a, _) = Fixture((1, Item.ItemType.SWORD), (2, Item.ItemType.SWORD));
        // The item sits in the second slot here, so clearing by position instead of by id would
        // remove item 2.
        a.items = [2, 1];
        Assert.True(HeroItemSlots.Unequip(p, 1));
        Assert.Equal([2, 0], a.items);
    }
}

using Gravenhold.Engine.Resources;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data.DataItem;

/// <summary>The item definitions, each at the position equal to its id, and the grade lists chests draw from.</summary>
public sealed class ItemDatabase : DataAsset
{
    private const string AmountItemMaxKey = "AMOUNTITEMPLAYERMAX";

    public List<ItemScriptableObject?> ListItem = new();
    public List<int> listCommonItemIndex = new();
    public List<int> listGreatItemIndex = new();
    public List<int> listRareItemIndex = new();
    public List<int> listEpicItemIndex = new();
    public List<int> listLegendItemIndex = new();

    /// <summary>The first definition with the id, or null.</summary>
    public ItemScriptableObject? GetItem(int itemID)
    {
        foreach (var item in ListItem)
            if (item != null && item.id == itemID) return item;
        return null;
    }

    /// <summary>The inventory's first capacity, one page of slots.</summary>
    public const int FirstSlots = 15;

    /// <summary>The most slots an inventory reaches: far past what a player buys one by one at rising prices.</summary>
    public const int MaxSlots = 1_000;

    /// <summary>
    /// The inventory's capacity in slots, 15 at first. The first read creates the key; writes are not flushed
    /// (they go with the gold payment's flush). A stored capacity of another type or outside
    /// <see cref="FirstSlots"/>..<see cref="MaxSlots"/> is logged and held to that range, written back.
    /// </summary>
    public int m_AmoutItemMax
    {
        get
        {
            var world = AmbientWorld.Get();
            var store = world.Store;
            var type = store.TypeOf(AmountItemMaxKey);
            int slots = type == Engine.Storage.StoredType.Int ? store.GetInt(AmountItemMaxKey, FirstSlots) : FirstSlots;
            if (type == Engine.Storage.StoredType.Int && slots >= FirstSlots && slots <= MaxSlots) return slots;
            int held = Math.Clamp(slots, FirstSlots, MaxSlots);
            if (type != Engine.Storage.StoredType.None)
            {
                string text = store.TryGetText(AmountItemMaxKey, out var t, out var kind) ? kind + " " + t : "missing";
                world.Log.Warning($"Stored '{AmountItemMaxKey}' ({text}) is no inventory size of {FirstSlots}..{MaxSlots}; it is held to {held}.");
            }
            store.SetInt(AmountItemMaxKey, held);
            return held;
        }
        set => AmbientWorld.Get().Store.SetInt(AmountItemMaxKey, Math.Clamp(value, FirstSlots, MaxSlots));
    }
}

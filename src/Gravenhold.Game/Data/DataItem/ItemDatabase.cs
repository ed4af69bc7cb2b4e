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

    /// <summary>
    /// The inventory's capacity in slots, 15 at first. The first read creates the key; writes are not flushed
    /// (they go with the gold payment's flush).
    /// </summary>
    public int m_AmoutItemMax
    {
        get
        {
            var store = AmbientWorld.Get().Store;
            if (!store.HasKey(AmountItemMaxKey)) store.SetInt(AmountItemMaxKey, 15);
            return store.GetInt(AmountItemMaxKey, 15);
        }
        set => AmbientWorld.Get().Store.SetInt(AmountItemMaxKey, value);
    }
}

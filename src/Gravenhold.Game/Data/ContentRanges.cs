using System.Globalization;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>
/// The ranges the game's lists of rewards and prices are held to, built in or remote (the calendar's days, the
/// wheel's prizes, the shop's packs, the hero table): a reward names an item the game has and gives at least one
/// and at most what a single reward of its kind may give; a price is 0 or more and within its currency's cap. The
/// caps stand far above anything the built-in lists give (400,000 gold, 1,200 crystals, a day of boost at most), so
/// a list is refused only for values no designer meant: a prize of 2^31-1 gold, a negative amount.
/// </summary>
public static class ContentRanges
{
    public const long MaxGold = 10_000_000;
    public const long MaxCrystals = 100_000;
    public const long MaxPotions = 1_000;

    /// <summary>A week of battle speed or auto battle, in seconds.</summary>
    public const long MaxBoostSeconds = 7 * 24 * 3600;

    /// <summary>Chests and pieces of equipment given at once.</summary>
    public const long MaxPieces = 100;

    /// <summary>The item ids a reward may name without the item list (gold, potions, crystals, the two boosts).</summary>
    private static readonly int[] CurrencyIds = [0, 1, 2, 10, 11, 12];

    /// <summary>The most one reward of <paramref name="itemId"/> may give.</summary>
    public static long MaxAmount(int itemId) => itemId switch
    {
        0 => MaxGold,
        10 => MaxCrystals,
        1 or 2 => MaxPotions,
        11 or 12 => MaxBoostSeconds,
        _ => MaxPieces,
    };

    /// <summary>
    /// Null when (<paramref name="itemId"/>, <paramref name="amount"/>) is a reward the game can give, else why not.
    /// Without <paramref name="items"/> (no item list loaded) only gold, crystals, potions and boosts are known.
    /// </summary>
    public static string? CheckReward(int itemId, long amount, ItemDatabase? items)
    {
        bool known = Array.IndexOf(CurrencyIds, itemId) >= 0 ||
                     (items != null && itemId >= 0 && itemId < items.ListItem.Count && items.ListItem[itemId] != null);
        if (!known) return $"names the unknown item {Text(itemId)}";
        long max = MaxAmount(itemId);
        if (amount < 1 || amount > max) return $"gives {Text(amount)} of item {Text(itemId)}, outside 1..{Text(max)}";
        return null;
    }

    public static string? CheckReward(Int2 reward, ItemDatabase? items) => CheckReward(reward.x, reward.y, items);

    /// <summary>Null when <paramref name="price"/> lies in 0..<paramref name="max"/>, else why not.</summary>
    public static string? CheckPrice(long price, long max) =>
        price >= 0 && price <= max ? null : $"costs {Text(price)}, outside 0..{Text(max)}";

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

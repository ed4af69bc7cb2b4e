using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Data;

/// <summary>
/// What the progress record accepts from the store when it loads. A value of another type than the one the game
/// writes falls back for its key alone; a number is held to its range; records that name nothing the game has,
/// or repeat one already read, are dropped; lists stop at what the game can hold. Every change is logged with
/// the key, so a damaged save can be told from a fresh one.
/// </summary>
public sealed partial class PlayerData
{
    /// <summary>The highest wave accepted: far past any level a player reaches, and clear of the integer's end.</summary>
    public const int MaxWave = 1_000_000;

    /// <summary>The highest player level accepted.</summary>
    public const int MaxPlayerLevel = 100_000;

    /// <summary>Team slots read when the battlefield's slot count is not known (no main scene).</summary>
    private const int FallbackSlotCount = 16;

    private Log Log => _world.Log;

    private static string Describe(KeyValueStore store, string key) =>
        store.TryGetText(key, out var text, out var type) ? $"{type} {text}" : "missing";

    /// <summary>A whole number under <paramref name="key"/>, held to min..max; missing gives the fallback quietly.</summary>
    private int ReadInt(string key, int fallback, int min, int max)
    {
        var type = Store.TypeOf(key);
        if (type == StoredType.None) return fallback;
        if (type != StoredType.Int)
        {
            Log.Error($"Stored '{key}' ({Describe(Store, key)}) is not a whole number; it counts as {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }
        int value = Store.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        int held = Math.Clamp(value, min, max);
        Log.Warning($"Stored '{key}' = {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; it is held to {held.ToString(CultureInfo.InvariantCulture)}.");
        return held;
    }

    /// <summary>Experience: a finite number, 0 or more.</summary>
    private float ReadExperience()
    {
        string key = Constant.PLAYER_CURRENT_EXP;
        var type = Store.TypeOf(key);
        if (type == StoredType.None) return 0f;
        float exp = type == StoredType.Float ? Store.GetFloat(key, 0f) : float.NaN;
        if (float.IsFinite(exp) && exp >= 0f) return exp;
        Log.Error($"Stored '{key}' ({Describe(Store, key)}) is no amount of experience; it counts as 0.");
        return 0f;
    }

    /// <summary>
    /// Gold and crystals: 64-bit integers from 0 up. A whole number or a float written by an older save is read
    /// too; text falls back to 0.
    /// </summary>
    private long ReadAmount(string key)
    {
        long amount;
        switch (Store.TypeOf(key))
        {
            case StoredType.None:
                return 0;
            case StoredType.Long:
                amount = Store.GetLong(key);
                break;
            case StoredType.Int:
                amount = Store.GetInt(key);
                break;
            case StoredType.Float:
                float f = Store.GetFloat(key);
                if (!float.IsFinite(f))
                {
                    Log.Error($"Stored '{key}' ({Describe(Store, key)}) is no amount; it counts as 0.");
                    return 0;
                }
                amount = f >= 9.2e18f ? long.MaxValue : (long)f;
                break;
            default:
                Log.Error($"Stored '{key}' ({Describe(Store, key)}) is no amount; it counts as 0.");
                return 0;
        }
        if (amount >= 0) return amount;
        Log.Warning($"Stored '{key}' = {amount.ToString(CultureInfo.InvariantCulture)} is below 0; it is held to 0.");
        return 0;
    }

    /// <summary>The sum held to 0..the 64-bit maximum instead of wrapping.</summary>
    internal static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        if (((a ^ sum) & (b ^ sum)) < 0) sum = b > 0 ? long.MaxValue : long.MinValue;
        return Math.Max(0, sum);
    }

    /// <summary>Owned heroes: known forms only, each form once, a level of 1 or more.</summary>
    private void CheckHeroes()
    {
        var database = this.Game.Manager?.heroDatabase;
        var seen = new HashSet<int>();
        int dropped = heroes.RemoveAll(h =>
            h == null || h.id < 0 || (database != null && database.GetDataHero(h.id) == null) || !seen.Add(h.id));
        if (dropped > 0) Log.Error($"Stored '{Constant.PLAYER_HEROES}': {dropped} hero record(s) with unknown or repeated ids dropped.");
        foreach (var h in heroes)
        {
            h.NormalizeSlots();
            if (h.level < 1) h.level = 1;
        }
    }

    /// <summary>Team slots: a known hero form in a slot the battlefield has, each slot and each hero once.</summary>
    private void CheckSlots()
    {
        int slotCount = this.Game.Manager?.heroSlotParent?.ChildCount is int n && n > 0 ? n : FallbackSlotCount;
        var database = this.Game.Manager?.heroDatabase;
        var slotsSeen = new HashSet<int>();
        var heroesSeen = new HashSet<int>();
        int dropped = slotHeroInfos.RemoveAll(s =>
            s == null || s.id < 0 || s.id >= slotCount || s.heroId < 0 || (database != null && database.GetDataHero(s.heroId) == null) ||
            !slotsSeen.Add(s.id) || !heroesSeen.Add(s.heroId));
        if (dropped > 0) Log.Error($"Stored '{Constant.PLAYER_SLOTS_HERO}': {dropped} team slot record(s) naming an unknown hero or slot, or repeating one, dropped.");
    }

    /// <summary>Archer troops: a cell of the wall grid each, the first record of a cell kept, a level of 0 or more.</summary>
    private void CheckArchers()
    {
        var cells = new HashSet<(int, int)>();
        int dropped = archers.RemoveAll(a =>
            a == null || a.row < 0 || a.row >= ArcherManager.Rows || a.col < 0 || a.col >= ArcherManager.Columns || a.lv < 0 ||
            !cells.Add((a.row, a.col)));
        if (dropped > 0) Log.Error($"Stored '{Constant.PLAYER_ARCHERS}': {dropped} archer record(s) outside the wall or repeating a cell dropped.");
    }

    /// <summary>A team with no hero in it takes the first-run heroes and team, so that a battle can begin.</summary>
    private void EnsureTeam()
    {
        if (slotHeroInfos.Count > 0) return;
        Log.Error($"Stored '{Constant.PLAYER_SLOTS_HERO}' leaves no hero in the team; the first-run team is used.");
        var firstHeroes = new List<HeroData>();
        ReadFirstRun("Configs/PlayerHeroConfig", HeroesMember, firstHeroes);
        foreach (var h in firstHeroes)
            if (heroes.TrueForAll(o => o.id != h.id)) heroes.Add(h);
        CheckHeroes();
        ReadFirstRun("Configs/PlayerSlotConfig", SlotsMember, slotHeroInfos);
        CheckSlots();
    }

    private void ReadFirstRun<T>(string resource, string member, List<T> into) where T : new()
    {
        string text = _world.Resources.LoadText(resource) ?? "";
        if (text.Length > 0 && JsonListText.TryRead<T>(text, member, out var records)) into.AddRange(records);
        else _world.Log.Error($"First-run resource '{resource}' is missing or damaged; it adds nothing.");
    }

    /// <summary>The most item records the inventory keeps: far past any inventory a player fills.</summary>
    public const int MaxItemRecords = 5_000;

    /// <summary>The most of one potion a record holds, and the most of anything one record counts.</summary>
    public const int MaxItemCount = 1_000_000;

    /// <summary>The most chests of one kind held at once.</summary>
    public const int MaxChests = 100_000;

    /// <summary>
    /// Inventory items against the item definitions: a record that is null, names no item the game has (or a
    /// currency, which is never stored as an item), has an id below 1 or repeats one is dropped; past
    /// <see cref="MaxItemRecords"/> the rest is dropped. A kept item takes its definition's type, a level held to
    /// 1..the definition's top level, a count held to 0..<see cref="MaxItemCount"/> (1 at least for equipment),
    /// and the options its definition gives at its level, so a changed stat never stands. True, logged with
    /// what was done, when anything changed.
    /// </summary>
    private bool CheckItems()
    {
        var database = this.Game.Manager?.itemDatabase;
        var seen = new HashSet<int>();
        int dropped = 0, held = 0;
        var kept = new List<Item>(Math.Min(items.Count, MaxItemRecords));
        foreach (var item in items)
        {
            var definition = item == null || database == null ? null
                : item.itemId >= 0 && item.itemId < database.ListItem.Count ? database.ListItem[item.itemId] : null;
            bool currency = item != null && item.itemId is 0 or 10 or 11 or 12;
            if (item == null || (database != null && definition == null) || currency || item.uniqueId < 1 ||
                kept.Count >= MaxItemRecords || !seen.Add(item.uniqueId))
            {
                dropped++;
                continue;
            }
            if (definition != null && HoldItem(item, definition)) held++;
            kept.Add(item);
        }
        if (dropped + held == 0) return false;
        items.Clear();
        items.AddRange(kept);
        Log.Error($"Stored '{Constant.PLAYER_ITEMS}': {dropped} item record(s) naming no item, a currency or a used id dropped; {held} held to their item's type, levels, count and options.");
        return true;
    }

    /// <summary>Holds one item to its definition; true when anything changed.</summary>
    private static bool HoldItem(Item item, ItemScriptableObject definition)
    {
        bool changed = false;
        if (item.type != definition.type)
        {
            item.type = definition.type;
            changed = true;
        }
        int top = Math.Max(1, definition.maxLevel);
        if (item.level < 1 || item.level > top)
        {
            item.level = Math.Clamp(item.level, 1, top);
            changed = true;
        }
        int least = definition.IsItem() ? 1 : 0;
        if (item.number < least || item.number > MaxItemCount)
        {
            item.number = Math.Clamp(item.number, least, MaxItemCount);
            changed = true;
        }
        // Options are those of the level below the item's: a level-up stores the options of the level it leaves.
        var options = definition.GetAllOpt(item.level - 1);
        if (!SameOptions(item.options, options))
        {
            item.options = options;
            changed = true;
        }
        return changed;
    }

    /// <summary>Whether stored options are the definition's, to the precision a stored float keeps.</summary>
    private static bool SameOptions(System.Numerics.Vector2[]? stored, System.Numerics.Vector2[] own)
    {
        if (stored == null) return own.Length == 0;
        if (stored.Length != own.Length) return false;
        for (int i = 0; i < own.Length; i++)
        {
            if (stored[i].X != own[i].X) return false;
            if (!(Math.Abs(stored[i].Y - own[i].Y) <= 1e-4f * Math.Max(1f, Math.Abs(own[i].Y)))) return false;
        }
        return true;
    }

    /// <summary>
    /// A kept chest state against its definition: the interval and the price are the definition's, never the
    /// save's; the stock is held to 0..<see cref="MaxChests"/>, the waiting flag to 0 or 1, and the free chest's
    /// time to no later than one interval from <paramref name="now"/> (a time left by a clock set far ahead would
    /// keep it shut for ever). True, logged, when anything changed.
    /// </summary>
    private bool HoldChestToContent(int kind, ChestInfo chest, DateTime now)
    {
        var definition = _world.Resources.LoadAsset<ChestScriptableObject>("ChestData/" + kind.ToString(CultureInfo.InvariantCulture));
        var changes = new List<string>();
        if (definition != null && chest.intervalTime != definition.intervalTime)
        {
            changes.Add($"interval {chest.intervalTime.ToString(CultureInfo.InvariantCulture)} s");
            chest.intervalTime = definition.intervalTime;
        }
        if (definition != null && chest.price != definition.price)
        {
            changes.Add($"price {chest.price.ToString(CultureInfo.InvariantCulture)}");
            chest.price = definition.price;
        }
        if (chest.number > MaxChests)
        {
            changes.Add($"stock {chest.number.ToString(CultureInfo.InvariantCulture)}");
            chest.number = MaxChests;
        }
        if (chest.canOpen is not (0 or 1))
        {
            changes.Add($"waiting flag {chest.canOpen.ToString(CultureInfo.InvariantCulture)}");
            chest.canOpen = 0;
        }
        var latest = now.AddSeconds(chest.intervalTime);
        if (Foundation.TimeHelper.TryParseStoredDate(chest.timeToOpen, out var opens) && opens.ToUniversalTime() > latest.ToUniversalTime())
        {
            changes.Add($"free chest at {chest.timeToOpen}");
            chest.timeToOpen = Foundation.TimeHelper.FormatStoredDate(latest);
        }
        if (changes.Count == 0) return false;
        Log.Warning($"Stored '{Constant.PLAYER_CHESTS}' chest {kind.ToString(CultureInfo.InvariantCulture)}: {string.Join(", ", changes)} replaced by the chest's own.");
        return true;
    }

    /// <summary>A stored chest state the game can run: a stock and price of 0 or more, an interval and an opening date it can read.</summary>
    private static bool IsUsableChest(ChestInfo? c) =>
        c != null && c.number >= 0 && c.price >= 0 && double.IsFinite(c.intervalTime) && c.intervalTime >= 0 &&
        Foundation.TimeHelper.TryParseStoredDate(c.timeToOpen, out _);
}

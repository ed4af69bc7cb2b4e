using System.Globalization;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.UI.Economy;

/// <summary>How a calendar day can be taken before its day: for gold, for crystals, by a video, or not at all.</summary>
public enum TypeSellReward
{
    Gold = 0,
    Crystal = 1,
    Video = 2,
    None = 3,
}

/// <summary>One day of the login calendar: its gift (items or a hero) and the price of taking it early.</summary>
public sealed class DailyGift
{
    public enum DailyGiftType
    {
        Item = 0,
        Hero = 1,
    }

    /// <summary>The day's number, 1 for the first day.</summary>
    public int Day_ID;

    public DailyGiftType dailyGiftType;

    public bool isHeroFist;
    public int heroIDFist;
    public float scaleHeroFist;

    /// <summary>The day's rewards as (item id, amount); id 0 is gold and 10 crystals.</summary>
    public List<Int2> items = new();

    public int heroID = -1;
    public float scaleHero = 1f;
    public TypeSellReward typeVlalueClaimNow = TypeSellReward.None;
    public int valueClaimNow;
    public bool isClaimX2;

    public bool IsItem() => dailyGiftType == DailyGiftType.Item;

    public bool IsHero() => dailyGiftType == DailyGiftType.Hero;

    public bool IsDailyFist() => Day_ID == 1 && isHeroFist;

    public bool IsTypeSellRewardNone() => typeVlalueClaimNow == TypeSellReward.None;
}

/// <summary>
/// The calendar's day list: the twelve built-in days, which a remote day list replaces when the whole of it reads.
/// </summary>
public sealed class DailyGiftDatabase
{
    public List<DailyGift> ListItem = Default();

    public string spGold = "gold";
    public string spCrystal = "crystal";
    public string spOther = "bag";

    /// <summary>The days the calendar has cells for: a day list holds 1 to this many days.</summary>
    public const int MaxDays = 12;

    /// <summary>The rewards one day may give at once.</summary>
    public const int MaxRewardsPerDay = 6;

    /// <summary>
    /// Replaces the day list with the one in <paramref name="json"/>; a text that does not read as a whole, or holds
    /// a day out of range, leaves the list as it was and says why in the log. In range: 1 to <see cref="MaxDays"/>
    /// days, each at its number; an item day gives 1 to <see cref="MaxRewardsPerDay"/> rewards of
    /// <see cref="ContentRanges"/>; a hero day names a form <paramref name="isHero"/> knows (any form when it is not
    /// given), at a scale of 0.1 to 10; an early claim is of a known kind at a price of 0 up to its currency's cap.
    /// A remote -1 for the early-claim kind is held as 4 (no early claim).
    /// </summary>
    public bool GetData(string json, Log? log = null, ItemDatabase? items = null, Func<int, bool>? isHero = null)
    {
        string? refused;
        List<DailyGift>? list = null;
        try
        {
            var root = JNode.Parse(json);
            var days = root?["DailyGift"];
            refused = days == null || !days.IsArray ? "it is not a day list"
                : days.Count < 1 || days.Count > MaxDays ? $"it holds {days.Count} days, not 1 to {MaxDays}"
                : null;
            if (refused == null)
            {
                list = new List<DailyGift>(days!.Count);
                for (int i = 0; i < days.Count && refused == null; i++)
                {
                    refused = ReadDay(days[i], i, items, isHero, out var day);
                    if (day != null) list.Add(day);
                }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            refused = "it does not read: " + e.Message;
        }
        if (refused != null || list == null)
        {
            log?.Error("The remote day list is refused (" + refused + "); the calendar keeps its days.");
            return false;
        }
        ListItem = list;
        return true;
    }

    /// <summary>Day <paramref name="index"/> of a remote list, or why it is out of range.</summary>
    private static string? ReadDay(JNode d, int index, ItemDatabase? items, Func<int, bool>? isHero, out DailyGift? day)
    {
        day = null;
        string name = "day " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (!d.IsObject) return name + " is not a record";
        int kind = d["dailyGiftType"].AsInt;
        int sale = d["typeVlalueClaimNow"].AsInt;
        long price = d["valueClaimNow"].AsLong;
        var gift = new DailyGift
        {
            Day_ID = d["Day_ID"].AsInt,
            dailyGiftType = kind == 1 ? DailyGift.DailyGiftType.Hero : DailyGift.DailyGiftType.Item,
            heroID = d["heroID"].AsInt,
            scaleHero = d["scaleHero"].AsFloat,
            valueClaimNow = (int)Math.Clamp(price, int.MinValue, int.MaxValue),
            isClaimX2 = d["ClaimX2"].AsInt == 1,
            typeVlalueClaimNow = sale == -1 ? (TypeSellReward)4 : (TypeSellReward)sale,
        };
        if (gift.Day_ID != index + 1) return $"{name} is numbered {gift.Day_ID}";
        if (kind is not (0 or 1)) return $"{name} is of the unknown kind {kind}";
        if (sale is < -1 or > (int)TypeSellReward.None) return $"{name} has the unknown early claim {sale}";
        long cap = gift.typeVlalueClaimNow == TypeSellReward.Gold ? ContentRanges.MaxGold : ContentRanges.MaxCrystals;
        if (ContentRanges.CheckPrice(price, cap) is { } dear) return $"{name} {dear}";
        var rewards = d["items"];
        if (!rewards.IsArray && !rewards.IsMissing && !rewards.IsNull) return $"{name} has rewards that are not a list";
        for (int k = 0; k < rewards.Count; k++)
        {
            var pair = rewards[k];
            long amount = pair["y"].AsLong;
            gift.items.Add(new Int2(pair["x"].AsInt, pair["y"].AsInt));
            if (ContentRanges.CheckReward(pair["x"].AsInt, amount, items) is { } why) return $"{name}'s reward {k + 1} {why}";
        }
        if (gift.IsItem() && (gift.items.Count < 1 || gift.items.Count > MaxRewardsPerDay))
            return $"{name} gives {gift.items.Count} rewards, not 1 to {MaxRewardsPerDay}";
        if (gift.IsHero())
        {
            if (gift.heroID < 0 || (isHero != null && !isHero(gift.heroID))) return $"{name} names the unknown hero {gift.heroID}";
            if (!(gift.scaleHero >= 0.1f && gift.scaleHero <= 10f)) return $"{name} shows its hero at the scale {gift.scaleHero.ToString(CultureInfo.InvariantCulture)}";
        }
        day = gift;
        return null;
    }

    /// <summary>The icon of day <paramref name="day"/> (1-based): none for a hero day, else by its first reward.</summary>
    public string? GetIconDaily(int day)
    {
        if (day < 1 || day > ListItem.Count) return null;
        var gift = ListItem[day - 1];
        if (gift.IsHero() || gift.items.Count == 0) return null;
        return gift.items[0].x switch
        {
            0 => spGold,
            10 => spCrystal,
            _ => spOther,
        };
    }

    /// <summary>
    /// The built-in twelve days: gold and crystals rising through the cycle, a hero on days 4, 8 and 12, potions and
    /// boosts between; early claims for gold early on, crystals later and a video on the quieter days (for crystals while no
    /// video is ready).
    /// </summary>
    public static List<DailyGift> Default() =>
    [
        Items(1, [new(0, 2_000)], TypeSellReward.Gold, 1_000, x2: true),
        Items(2, [new(10, 20)], TypeSellReward.Video, 10),
        Items(3, [new(1, 3), new(2, 3)], TypeSellReward.Gold, 3_000),
        Hero(4, 1, 1.1f, TypeSellReward.Crystal, 60),
        Items(5, [new(0, 6_000)], TypeSellReward.Video, 30, x2: true),
        Items(6, [new(10, 40)], TypeSellReward.Gold, 8_000),
        Items(7, [new(11, 1_800), new(12, 1_800)], TypeSellReward.Crystal, 40),
        Hero(8, 3, 1f, TypeSellReward.Crystal, 120),
        Items(9, [new(0, 12_000)], TypeSellReward.Video, 50, x2: true),
        Items(10, [new(10, 80)], TypeSellReward.Gold, 20_000),
        Items(11, [new(0, 20_000), new(10, 50)], TypeSellReward.Crystal, 80),
        Hero(12, 4, 1f, TypeSellReward.Crystal, 200),
    ];

    private static DailyGift Items(int day, Int2[] rewards, TypeSellReward kind, int price, bool x2 = false) =>
        new() { Day_ID = day, items = [.. rewards], typeVlalueClaimNow = kind, valueClaimNow = price, isClaimX2 = x2 };

    private static DailyGift Hero(int day, int hero, float scale, TypeSellReward kind, int price) =>
        new() { Day_ID = day, dailyGiftType = DailyGift.DailyGiftType.Hero, heroID = hero, scaleHero = scale, typeVlalueClaimNow = kind, valueClaimNow = price };
}

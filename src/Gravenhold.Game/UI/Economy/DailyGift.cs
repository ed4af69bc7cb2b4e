using Gravenhold.Engine.Json;
using Gravenhold.Engine.Logging;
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

    /// <summary>
    /// Replaces the day list with the one in <paramref name="json"/>; a text that does not read as a whole, or holds
    /// no day, leaves the list as it was. A remote -1 for the early-claim kind is held as 4 (no early claim).
    /// </summary>
    public bool GetData(string json, Log? log = null)
    {
        try
        {
            var root = JNode.Parse(json);
            var days = root?["DailyGift"];
            if (days == null || !days.IsArray || days.Count == 0) return false;
            var list = new List<DailyGift>(days.Count);
            for (int i = 0; i < days.Count; i++)
            {
                var d = days[i];
                var day = new DailyGift
                {
                    Day_ID = d["Day_ID"].AsInt,
                    dailyGiftType = d["dailyGiftType"].AsInt == 1 ? DailyGift.DailyGiftType.Hero : DailyGift.DailyGiftType.Item,
                    heroID = d["heroID"].AsInt,
                    scaleHero = d["scaleHero"].AsFloat,
                    valueClaimNow = d["valueClaimNow"].AsInt,
                    isClaimX2 = d["ClaimX2"].AsInt == 1,
                };
                int kind = d["typeVlalueClaimNow"].AsInt;
                day.typeVlalueClaimNow = kind == -1 ? (TypeSellReward)4 : (TypeSellReward)kind;
                var items = d["items"];
                for (int k = 0; k < items.Count; k++) day.items.Add(new Int2(items[k]["x"].AsInt, items[k]["y"].AsInt));
                list.Add(day);
            }
            ListItem = list;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            log?.Error("The remote day list does not read (" + e.Message + "); the calendar keeps its days.");
            return false;
        }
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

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

    public DailyGiftType dailyGiftType;

    /// <summary>The day's rewards as (item id, amount); id 0 is gold and 10 crystals.</summary>
    public List<Int2> items = new();

    public int heroID = -1;
    public TypeSellReward typeVlalueClaimNow = TypeSellReward.None;
    public int valueClaimNow;
}

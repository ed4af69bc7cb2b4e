using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Economy;

/// <summary>
/// The three chest kinds: each holds a stock of free chests and a countdown that runs while the stock is empty and
/// adds one free chest when it ends. The records are the progress record's own array, so a chest won in a battle is
/// seen here at once. While the game runs the countdowns run on game time (battle speed speeds them up, a pause stops
/// them); the stored end time, taken on the trusted clock, decides again at the next start, where a countdown that
/// ended while the game was closed adds exactly one chest however long ago it ended.
/// <para>Main thread only.</para>
/// </summary>
public class ChestManager : Behaviour
{
    public ChestInfo[] chestData = [];

    /// <summary>Seconds left on each kind's countdown since the game started; 0 when none runs.</summary>
    [NonSerialized] public double[] countTime = [];

    /// <summary>The badge on the home chest button.</summary>
    public SceneObject? redDotOnButton;

    /// <summary>The chest list, told to rewrite its price texts after an opening.</summary>
    public ChestPanel? chestPanel;

    /// <summary>The opening popup, given the item each opening draws.</summary>
    public OpenChestPanel? openChestPanel;

    [NonSerialized] private readonly Dictionary<int, ChestScriptableObject?> _definitions = new();

    /// <summary>
    /// Takes the progress record's chest array itself (not a copy) and reconciles each kind with its stored end time;
    /// the drop tables are checked here too.
    /// </summary>
    public virtual void Init(ChestInfo[] _chestData)
    {
        chestData = _chestData;
        countTime = new double[chestData.Length];
        _definitions.Clear();
        var now = Now;
        var player = Player;
        bool badge = false;
        for (int i = 0; i < chestData.Length; i++)
        {
            _ = Definition(i);
            var chest = chestData[i];
            if (chest == null) continue;
            double remaining;
            if (TimeHelper.TryParseStoredDate(chest.timeToOpen, out var end)) remaining = (end - now).TotalSeconds;
            else
            {
                // An unreadable end time starts the countdown anew rather than handing out a chest.
                Log.Error($"Chest {i} has an unreadable end time '{chest.timeToOpen}'; its countdown starts again.");
                remaining = chest.intervalTime;
                chest.timeToOpen = TimeHelper.FormatStoredDate(now.AddSeconds(remaining));
                player?.SaveChests();
            }
            if (remaining <= 0 && chest.canOpen == 0)
            {
                chest.number++;
                chest.canOpen = 1;
                player?.SaveChests();
                badge = true;
            }
            if (chest.number <= 0) countTime[i] = remaining;
            else
            {
                countTime[i] = 0;
                badge = true;
            }
        }
        SetRedDot(badge);
    }

    public ChestInfo? GetChestInfo(int _num) => _num >= 0 && _num < chestData.Length ? chestData[_num] : null;

    public double GetTime(int _num) => _num >= 0 && _num < countTime.Length ? countTime[_num] : 0;

    public bool CanOpenThisChest(int _num) => GetTime(_num) <= 0;

    /// <summary>Whether a free chest of that kind waits.</summary>
    public bool HasFreeChest(int _num) => GetChestInfo(_num) is { number: > 0 };

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < countTime.Length; i++)
        {
            if (countTime[i] <= 0) continue;
            countTime[i] -= dt;
            if (countTime[i] > 0) continue;
            var chest = chestData[i];
            countTime[i] = 0;
            if (chest == null) continue;
            chest.number++;
            chest.canOpen = 1;
            UpdateThisChestCanOpen(i);
        }
    }

    public void UpdateThisChestCanOpen(int _num)
    {
        Player?.SaveChests();
        SetRedDot(true);
    }

    /// <summary>The badge shows exactly while a free chest of any kind waits.</summary>
    public void CheckNumberToShowNoti() => SetRedDot(chestData.Any(c => c is { number: > 0 }));

    /// <summary>
    /// Opens a chest of kind <paramref name="_num"/>: a free one is taken from the stock; a paid one costs the chest's
    /// gold price and leaves the stock as it is. When no free chest is left the countdown starts from its full
    /// interval. The drop is rolled first, so the progress record pays, takes the chest and grants the item in one
    /// commit; the open panel then shows the item. False (nothing taken) when the chest cannot be opened.
    /// </summary>
    public bool OnClickOpenChest(int _num, bool paid = false)
    {
        var chest = GetChestInfo(_num);
        var player = Player;
        if (chest == null || player == null) return false;
        var item = RollItem(_num, World.Random.Range(0, 100));
        if (!player.OpenChest(_num, paid, Now, item)) return false;
        if (chest.number <= 0) countTime[_num] = chest.intervalTime;
        chestPanel?.ReUpdatePriceText();
        CheckNumberToShowNoti();
        openChestPanel?.InitItem(item);
        return true;
    }

    /// <summary>The drop of roll <paramref name="roll"/> granted at level 1 and shown, without a chest taken.</summary>
    public ItemScriptableObject? OpenChest(int _num, int roll)
    {
        var item = RollItem(_num, roll);
        if (item != null) Player?.AddItem(item.id, 1, 1, item.type, item.GetAllOpt(0));
        openChestPanel?.InitItem(item);
        return item;
    }

    /// <summary>The drop roll: a whole number 0-99 against the kind's ascending rates; null when it draws nothing.</summary>
    private ItemScriptableObject? RollItem(int _num, int roll)
    {
        var gm = this.Game.Manager;
        var database = gm?.itemDatabase;
        var definition = Definition(_num);
        ItemScriptableObject? item = null;
        if (definition != null && database != null && GradeOf(definition, roll) is { } grade)
        {
            var list = grade switch
            {
                Item.ItemGrade.GREAT => database.listGreatItemIndex,
                Item.ItemGrade.RARE => database.listRareItemIndex,
                Item.ItemGrade.EPIC => database.listEpicItemIndex,
                Item.ItemGrade.LEGENDARY => database.listLegendItemIndex,
                _ => database.listCommonItemIndex,
            };
            int index = list.Count > 0 ? list[World.Random.Range(0, list.Count)] : -1;
            item = index >= 0 && index < database.ListItem.Count ? database.ListItem[index] : null;
            if (item == null) Log.Error($"Chest {_num} rolled {grade}, but no item of that grade is listed; nothing is granted.");
        }
        return item;
    }

    /// <summary>
    /// The grade a roll wins: the first rate the roll stays under, the rates read as cumulative thresholds. A rate is
    /// taken as the percentage it was written as, so 0.6 stops at 60 even though its float is a hair above it.
    /// </summary>
    public static Item.ItemGrade? GradeOf(ChestScriptableObject definition, int roll)
    {
        foreach (var rate in definition.itemDropRate)
            if (roll < Math.Round((double)rate.rate * 100.0, 3)) return rate.grade;
        return null;
    }

    /// <summary>
    /// The definition of a kind, its drop table checked once: the thresholds must rise, and the last one must catch
    /// every roll, so a table that does not is mended (with an error in the log) rather than left to grant nothing.
    /// </summary>
    public ChestScriptableObject? Definition(int _num)
    {
        if (_definitions.TryGetValue(_num, out var known)) return known;
        var definition = World.Resources.LoadAsset<ChestScriptableObject>("ChestData/" + _num.ToString(CultureInfo.InvariantCulture));
        if (definition == null) Log.Error($"Chest definition 'ChestData/{_num}' is missing; that chest grants nothing.");
        else CheckDropTable(definition, _num, Log);
        _definitions[_num] = definition;
        return definition;
    }

    /// <summary>Mends a drop table in place: falling thresholds are raised to the one before, a last one below 1 to 1.</summary>
    public static void CheckDropTable(ChestScriptableObject definition, int num, Gravenhold.Engine.Logging.Log log)
    {
        var rates = definition.itemDropRate;
        if (rates.Length == 0)
        {
            log.Error($"Chest {num} has an empty drop table; it grants nothing.");
            return;
        }
        float previous = 0f;
        for (int i = 0; i < rates.Length; i++)
        {
            if (rates[i].rate < previous)
            {
                log.Error($"Chest {num}: drop rate {i} ({rates[i].rate}) is below the one before it ({previous}); it is raised to it.");
                rates[i].rate = previous;
            }
            previous = rates[i].rate;
        }
        if (rates[^1].rate < 1f)
        {
            log.Error($"Chest {num}: the last drop rate is {rates[^1].rate}, not 1; it is raised so that every roll wins.");
            rates[^1].rate = 1f;
        }
    }

    private void SetRedDot(bool isActive) => redDotOnButton?.SetActive(isActive);

    private static DateTime Now => TrustedClock.Current.Now;

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();
}

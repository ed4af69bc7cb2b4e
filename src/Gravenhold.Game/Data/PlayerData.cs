using System.Globalization;
using System.Numerics;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Data;

/// <summary>
/// The player's whole saved progress. Created once by the battle controller when the main scene starts and
/// loaded right after; everything else reads and changes the progress through it. Every setter and change
/// writes its key and flushes the store before it returns, except <see cref="GoldFake"/> and
/// <see cref="CrystalFake"/> (memory only), <see cref="CheckIsEndlessHighestDmg"/> (written, flushed with the
/// next flush). Gold and crystals are stored exactly as 64-bit integers. A stored list that cannot be read is
/// logged and replaced by its first-run default, so a damaged save never stops the game. Main thread only.
/// </summary>
public sealed partial class PlayerData : IAnalyticsPlayer
{
    public const string ItemsMember = "Items";
    public const string HeroesMember = "Heroes";
    public const string SlotsMember = "Slots";
    public const string ArchersMember = "Archers";
    public const string ChestsMember = "Chests";

    public List<Item> items = new();
    private readonly List<int> _listItemUniqueId = new();
    public List<HeroData> heroes = new();
    public List<SlotHeroData> slotHeroInfos = new();
    public List<ArcherData> archers = new();
    private int currentWave = 1;

    /// <summary>The three chest kinds' states, index = chest kind; filled by loading.</summary>
    public ChestInfo[] chests = new ChestInfo[3];

    private long goldFake;
    private long gold;
    private long crystalFake;
    private long crystal;

    /// <summary>Owned count of each endless-mode skill.</summary>
    public int[] endlessItem = new int[4];

    /// <summary>Castle skills learned: x the skill id, y its level, in the order first learned.</summary>
    public List<Int2> skillPoints = new();

    public int[] isUnlockSkillPage = new int[3];
    public int archerLevel;
    public int castleLevel;
    private int currentSkillpPoint;
    private int playerLv = 1;
    private float currentExp;

    private readonly World _world;

    public PlayerData(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>The game of the world this record belongs to.</summary>
    private GameRecord Game => GameRecord.For(_world);

    private Engine.Storage.KeyValueStore Store => _world.Store;

    /// <summary>What changed in the record, for the screens that show it.</summary>
    public enum Change
    {
        /// <summary>The gold changed by the signed amount that comes with it; the header shows the new total at once.</summary>
        Gold,
        /// <summary>
        /// The gold changed by the amount that comes with it, and the effect that shows the gain (coins flying into
        /// the header) counts the header up when it lands.
        /// </summary>
        GoldCounted,
        /// <summary>A gain that rises as a "+amount" under the gold counter; the amount comes with it.</summary>
        GoldFlyUp,
        /// <summary>Crystals the header is to show at once.</summary>
        CrystalShown,
        Level,
        Experience,
        /// <summary>A level was gained (with a castle-skill point).</summary>
        LevelUp,
        Wave,
    }

    /// <summary>
    /// Raised after each change a screen shows, with the amount where the change has one. The record only raises
    /// it; the screens listen and read what they show.
    /// </summary>
    public event Action<PlayerData, Change, long>? Changed;

    private void Raise(Change change, long amount = 0) => Changed?.Invoke(this, change, amount);

    /// <summary>How far the experience bar is toward the next level, from 0 to 1.</summary>
    public float ExpFraction => currentExp / GetExpForNextLv(playerLv + 1);

    // ---------------------------------------------------------------- properties

    public int Wave
    {
        get => currentWave;
        set
        {
            currentWave = value;
            Raise(Change.Wave);
            Store.SetInt(Constant.PLAYER_CURRENT_WAVE, value);
            Store.Flush();
        }
    }

    /// <summary>
    /// Spending (a lower value) counts toward honor category 0; the previous amount becomes <see cref="GoldFake"/>.
    /// Each write is announced once, as <see cref="Change.Gold"/> with the amount it changed by.
    /// </summary>
    public long Gold
    {
        get => gold;
        set => SetGold(value, counted: false);
    }

    private void SetGold(long value, bool counted)
    {
        value = Math.Max(0, value);
        long before = gold;
        // The honor for the gold spent commits with the gold, so a spend replayed after a crash counts once.
        using (OneCommit())
        {
            if (value < gold) this.Game.Honor?.AddHonorIndex(0, gold - value);
            goldFake = gold;
            gold = value;
            Store.SetLong(Constant.PLAYER_GOLD, value);
        }
        Raise(counted ? Change.GoldCounted : Change.Gold, value - before);
    }

    /// <summary>The gold before its last change; memory only (the header keeps the amount it shows itself).</summary>
    public long GoldFake
    {
        get => goldFake;
        set => goldFake = value;
    }

    public long Crystal
    {
        get => crystal;
        set
        {
            crystalFake = crystal;
            crystal = Math.Max(0, value);
            Store.SetLong(Constant.PLAYER_CRYSTAL, crystal);
            Store.Flush();
        }
    }

    /// <summary>The crystals before their last change; memory only (the header keeps the amount it shows itself).</summary>
    public long CrystalFake
    {
        get => crystalFake;
        set => crystalFake = value;
    }

    public int PlayerLv
    {
        get => playerLv;
        set
        {
            playerLv = value;
            Raise(Change.Level);
            Store.SetInt(Constant.PLAYER_LEVEL, value);
            Store.Flush();
        }
    }

    /// <summary>
    /// Experience toward the next level. Reaching the threshold gains one level and one castle-skill point and
    /// empties the bar; experience beyond the threshold is not kept.
    /// </summary>
    public float CurrentExp
    {
        get => currentExp;
        set
        {
            currentExp = value;
            if (value >= GetExpForNextLv(playerLv + 1))
            {
                PlayerLv = playerLv + 1;
                available_SkillPoint = currentSkillpPoint + 1;
                currentExp = 0f;
                Raise(Change.LevelUp);
            }
            Raise(Change.Experience);
            Store.SetFloat(Constant.PLAYER_CURRENT_EXP, currentExp);
            Store.Flush();
        }
    }

    /// <summary>Unspent castle-skill points.</summary>
    public int available_SkillPoint
    {
        get => currentSkillpPoint;
        set
        {
            currentSkillpPoint = value;
            Store.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, value);
            Store.Flush();
        }
    }

    // ---------------------------------------------------------------- loading

    public void LoadPlayerData()
    {
        LoadItems();
        for (int i = 0; i < endlessItem.Length; i++) endlessItem[i] = ReadInt(EndlessKey(i), 0, 0, int.MaxValue);
        LoadChests();
        LoadList(Constant.PLAYER_HEROES, HeroesMember, "Configs/PlayerHeroConfig", heroes);
        CheckHeroes();
        LoadList(Constant.PLAYER_SLOTS_HERO, SlotsMember, "Configs/PlayerSlotConfig", slotHeroInfos);
        CheckSlots();
        bool teamMended = KeepTeamToOwnedForms();
        EnsureTeam();
        if (teamMended)
            using (OneCommit())
            {
                SaveHeroes();
                SaveSlotInfo();
            }
        LoadList(Constant.PLAYER_ARCHERS, ArchersMember, null, archers);
        CheckArchers();

        currentWave = ReadInt(Constant.PLAYER_CURRENT_WAVE, 1, 1, MaxWave);
        gold = ReadAmount(Constant.PLAYER_GOLD);
        crystal = ReadAmount(Constant.PLAYER_CRYSTAL);
        currentExp = ReadExperience();
        playerLv = ReadInt(Constant.PLAYER_LEVEL, 1, 1, MaxPlayerLevel);

        Raise(Change.Level);
        Raise(Change.Experience);

        LoadSkillPoints();
        archerLevel = ReadInt(Constant.PLAYER_ARCHER_LEVEL, 0, 0, Constant.LEVEL_ARCHER_MAX);
        castleLevel = ReadInt(Constant.PLAYER_CASTLE_LEVEL, 0, 0, Constant.LEVEL_CASTILE_MAX);
        currentSkillpPoint = ReadInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, 0, 0, int.MaxValue);
    }

    private void LoadItems()
    {
        items.Clear();
        _listItemUniqueId.Clear();
        string text = Store.GetString(Constant.PLAYER_ITEMS, "");
        if (text.Length > 0)
        {
            if (JsonListText.TryRead<Item>(text, ItemsMember, out var stored))
            {
                foreach (var item in stored)
                {
                    items.Add(item);
                    _listItemUniqueId.Add(item.uniqueId);
                }
            }
            else
            {
                Damaged(Constant.PLAYER_ITEMS, text, "no items");
            }
        }
        if (CheckItems())
        {
            _listItemUniqueId.Clear();
            _listItemUniqueId.AddRange(items.Select(i => i.uniqueId));
            SaveItem();
        }
        _listItemUniqueId.Sort();
    }

    /// <summary>Appends the stored records, or (nothing stored) the first-run resource's; damaged texts fall back.</summary>
    /// <summary>
    /// The hero forms the stored team slots name (the first-run team when none is stored), read as they stand, with
    /// nothing mended, logged or saved: what the scene's build makes ready before the record is loaded. The loaded
    /// team may differ where loading mends it.
    /// </summary>
    public static List<int> StoredTeamForms(World world)
    {
        var forms = new List<int>();
        string text = world.Store.GetString(Constant.PLAYER_SLOTS_HERO, "");
        if (text.Length == 0) text = world.Resources.LoadText("Configs/PlayerSlotConfig") ?? "";
        if (text.Length > 0 && JsonListText.TryRead<SlotHeroData>(text, SlotsMember, out var slots))
            foreach (var slot in slots) forms.Add(slot.heroId);
        return forms;
    }

    private void LoadList<T>(string key, string member, string? firstRunResource, List<T> into) where T : new()
    {
        string text = Store.GetString(key, "");
        if (text.Length > 0)
        {
            if (JsonListText.TryRead<T>(text, member, out var stored))
            {
                into.AddRange(stored);
                return;
            }
            Damaged(key, text, firstRunResource == null ? "an empty list" : "the first-run " + firstRunResource);
        }
        if (firstRunResource == null) return;
        text = _world.Resources.LoadText(firstRunResource) ?? "";
        if (text.Length == 0) return;
        if (JsonListText.TryRead<T>(text, member, out var defaults)) into.AddRange(defaults);
        else _world.Log.Error($"First-run resource '{firstRunResource}' is damaged; it adds nothing.");
    }

    /// <summary>
    /// The three chests: each readable stored record is kept in its place; a missing, null or unusable one (or all
    /// three, when the text is not a list) starts as a new chest of its kind.
    /// </summary>
    private void LoadChests()
    {
        string text = Store.GetString(Constant.PLAYER_CHESTS, "");
        var stored = new List<ChestInfo?>();
        if (text.Length > 0 && !JsonListText.TryReadEach(text, ChestsMember, out stored))
            Damaged(Constant.PLAYER_CHESTS, text, "new chests");
        else if (text.Length > 0 && (stored.Count != chests.Length || !stored.TrueForAll(IsUsableChest)))
            _world.Log.Error($"Stored '{Constant.PLAYER_CHESTS}' holds {stored.Count} record(s), not all usable; the usable ones are kept and the others start anew. Its text was: {text}");
        var now = TrustedClock.Current.Now;
        bool changed = false;
        for (int i = 0; i < chests.Length; i++)
        {
            var kept = i < stored.Count ? stored[i] : null;
            if (IsUsableChest(kept))
            {
                chests[i] = kept!;
                changed |= HoldChestToContent(i, kept!, now);
                continue;
            }
            changed = true;
            var definition = _world.Resources.LoadAsset<ChestScriptableObject>("ChestData/" + i.ToString(CultureInfo.InvariantCulture));
            if (definition == null) _world.Log.Error($"Chest definition 'ChestData/{i}' is missing; the chest opens at once and costs nothing.");
            double interval = definition?.intervalTime ?? 0;
            chests[i] = new ChestInfo(TimeHelper.FormatStoredDate(now.AddSeconds(interval)), interval, 0, definition?.price ?? 0, 0);
        }
        if (changed) SaveChests();
    }

    private void LoadSkillPoints()
    {
        skillPoints.Clear();
        string text = Store.GetString(Constant.PLAYER_SKILLS, "");
        bool damaged = false;
        foreach (var piece in text.Split('|'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split('-');
            if (parts.Length >= 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int points))
            {
                skillPoints.Add(new Int2(id, points));
            }
            else
            {
                damaged = true;
            }
        }
        if (damaged) _world.Log.Error($"Stored '{Constant.PLAYER_SKILLS}' is damaged ('{text}'); its unreadable entries are dropped.");
    }

    private void Damaged(string key, string text, string fallback) =>
        _world.Log.Error($"Stored '{key}' is damaged and was replaced by {fallback}. Its text was: {text}");

    // ---------------------------------------------------------------- saving

    public void SaveItem() => SaveText(Constant.PLAYER_ITEMS, JsonListText.Write(ItemsMember, items));

    public void SaveHeroes() => SaveText(Constant.PLAYER_HEROES, JsonListText.Write(HeroesMember, heroes));

    public void SaveSlotInfo() => SaveText(Constant.PLAYER_SLOTS_HERO, JsonListText.Write(SlotsMember, slotHeroInfos));

    public void SaveArchers() => SaveText(Constant.PLAYER_ARCHERS, JsonListText.Write(ArchersMember, archers));

    public void SaveChests() => SaveText(Constant.PLAYER_CHESTS, JsonListText.Write(ChestsMember, chests.Where(c => c != null)));

    /// <summary>Rebuilds the castle from the castle skills, then stores the skill-point text ("2-3|5-1").</summary>
    public void SaveSkillPoint()
    {
        this.Game.Castle?.UpdateCastleData();
        SaveText(Constant.PLAYER_SKILLS, SkillPointText());
    }

    /// <summary>Stores the owned count of one endless skill; callers change <see cref="endlessItem"/> first.</summary>
    public void SaveEndlessItem(int _id)
    {
        if (_id < 0 || _id >= endlessItem.Length) return;
        Store.SetInt(EndlessKey(_id), endlessItem[_id]);
        Store.Flush();
    }

    internal string SkillPointText()
    {
        var sb = new StringBuilder();
        foreach (var p in skillPoints)
            sb.Append(p.x.ToString(CultureInfo.InvariantCulture)).Append('-').Append(p.y.ToString(CultureInfo.InvariantCulture)).Append('|');
        while (sb.Length > 0 && sb[^1] == '|') sb.Length--;
        return sb.ToString();
    }

    private void SaveText(string key, string text)
    {
        Store.SetString(key, text);
        Store.Flush();
    }

    private static string EndlessKey(int i) => Constant.PLAYER_ENDLESS_ITEM + i.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- currencies and rewards

    /// <summary>
    /// Adds a signed amount; without <paramref name="isEffect"/> the header shows the new gold at once, with it the
    /// effect that shows the gain counts the header up when it lands.
    /// </summary>
    public void AddGold(long value, bool isEffect, bool isFlyUpOnIcon)
    {
        SetGold(SaturatingAdd(gold, value), counted: isEffect);
        if (isFlyUpOnIcon) Raise(Change.GoldFlyUp, value);
    }

    public void AddCrystal(long value, bool isEffect)
    {
        Crystal = SaturatingAdd(crystal, value);
        if (!isEffect) Raise(Change.CrystalShown);
    }

    /// <summary>
    /// Credits a reward by item id: 0 gold, 10 crystals, 1 and 2 potions (stacked on the first potion of that
    /// id), 11 and 12 seconds of speed-up and auto battle (added to a running boost, or from now); any other id
    /// is a new item with the next unique id.
    /// </summary>
    public void AddItem(int _itemId, int _num, int _itemLv, Item.ItemType _itemType, Vector2[]? _opts)
    {
        switch (_itemId)
        {
            case 0:
                AddGold(_num, false, false);
                return;
            case 10:
                AddCrystal(_num, false);
                return;
            case 1:
            case 2:
                var potion = items.Find(i => i.itemId == _itemId);
                if (potion != null)
                {
                    potion.number += _num;
                    SaveItem();
                    return;
                }
                break;
            case 11:
                Utils.SpeedTimeValue = ExtendBoost(Utils.SpeedTimeValue, _num, v => Utils.SpeedTimeValue = v);
                return;
            case 12:
                Utils.AutoTimeValue = ExtendBoost(Utils.AutoTimeValue, _num, v => Utils.AutoTimeValue = v);
                return;
        }
        int uniqueId = NextUniqueId();
        _listItemUniqueId.Add(uniqueId);
        items.Add(new Item(_itemId, uniqueId, _itemLv, _num, _itemType, _opts, uniqueId));
        SaveItem();
    }

    private static DateTime ExtendBoost(DateTime end, int seconds, Action<DateTime> store)
    {
        var now = TrustedClock.Current.Now;
        if (end < now)
        {
            store(now);
            end = now;
        }
        return end.AddSeconds(seconds);
    }

    /// <summary>
    /// The next unique id: one above the largest handed out since the last load, 1 for the first; 0 stays the
    /// empty item slot. Ids of sold items are not reused during the run.
    /// </summary>
    private int NextUniqueId()
    {
        int id = _listItemUniqueId.Count == 0 ? 1 : Math.Max(1, _listItemUniqueId[^1] + 1);
        while (_listItemUniqueId.BinarySearch(id) >= 0) id++;
        return id;
    }

    /// <summary>One more chest of kind 0 to 2, saved at once.</summary>
    public void AddChest(int _chestId)
    {
        if (_chestId < 0 || _chestId >= chests.Length || chests[_chestId] == null)
        {
            _world.Log.Error($"No chest of kind {_chestId}; the chest was not added.");
            return;
        }
        chests[_chestId].number += 1;
        SaveChests();
    }

    public void AddSkillPoint(int _id)
    {
        int i = skillPoints.FindIndex(p => p.x == _id);
        if (i >= 0) skillPoints[i] = new Int2(_id, skillPoints[i].y + 1);
        else skillPoints.Add(new Int2(_id, 1));
        SaveSkillPoint();
    }

    public int GetCurrentSkillPoint(int _id)
    {
        foreach (var p in skillPoints)
            if (p.x == _id) return p.y;
        return 0;
    }

    public void UpArcherLevel()
    {
        archerLevel++;
        Store.SetInt(Constant.PLAYER_ARCHER_LEVEL, archerLevel);
        Store.Flush();
        SaveArchers();
    }

    public void UpCastleLevel()
    {
        castleLevel++;
        Store.SetInt(Constant.PLAYER_CASTLE_LEVEL, castleLevel);
        Store.Flush();
    }

    public void UpMonsterWave()
    {
        currentWave++;
        Store.SetInt(Constant.PLAYER_CURRENT_WAVE, currentWave);
        Store.Flush();
    }

    /// <summary>The best endless damage recorded, 0 when none (or when its stored text cannot be read).</summary>
    public long EndlessBestDamage =>
        long.TryParse(Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long best) ? best : 0;

    /// <summary>
    /// Records a new best endless damage (written without a flush; it goes with the next one) and says whether
    /// it was one.
    /// </summary>
    public bool CheckIsEndlessHighestDmg(long _dmg)
    {
        string text = Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long best))
        {
            _world.Log.Error($"Stored '{Constant.PLAYER_ENDLESS_HIGHEST_DMG}' is damaged ('{text}'); it counts as 0.");
            best = 0;
        }
        if (_dmg <= best) return false;
        Store.SetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG, _dmg.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Experience needed to reach level <paramref name="_lv"/> (single-precision, as the bar shows it).</summary>
    public static float GetExpForNextLv(int _lv)
    {
        float c = _lv >= 1 && _lv <= 10 ? 0.2f : _lv >= 11 && _lv <= 20 ? 0.15f : 0.1f;
        float t = _lv / c;
        return t * t;
    }

    /// <summary>The owned heroes' form ids, in purchase order (the analytics user property).</summary>
    public IEnumerable<int> HeroIds => heroes.Select(h => h.id);

    // ---------------------------------------------------------------- lookups

    public HeroData? GetHeroDataFromId(int _id) => heroes.Find(h => h.id == _id);

    public SlotHeroData? GetSlotHeroDataByHeroId(int _id) => slotHeroInfos.Find(s => s.heroId == _id);

    public SlotHeroData? GetSlotHeroDataById(int _id) => slotHeroInfos.Find(s => s.id == _id);

    public SlotHeroData? GetSlotHeroDataByIdAndHeroId(int _id, int _hrId) => slotHeroInfos.Find(s => s.id == _id && s.heroId == _hrId);

    public SlotHeroData? GetSlotHeroDataByOriginalId(int _originalId) => slotHeroInfos.Find(s => s.originalHeroId == _originalId);

    public Item? GetItemById(int _Id) => items.Find(i => i.itemId == _Id);

    public Item? GetItemByUniqueId(int _uniqueId) => items.Find(i => i.uniqueId == _uniqueId);

    /// <summary>Every item of a definition id, in inventory order (the battle's potion buttons).</summary>
    public List<Item> GetItemUseIngame(int _id) => items.FindAll(i => i.itemId == _id);
}

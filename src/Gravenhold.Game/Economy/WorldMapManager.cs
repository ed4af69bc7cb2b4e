using System.Globalization;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Economy;

/// <summary>
/// The world map's colonies: their saved state (level and conquered flag, one JSON text in the store), the colony
/// chosen for an attack battle, and the idle income of the conquered ones. A one-second tick of game time counts
/// 1 to 501 and starts over; every tenth tick re-checks the home lucky-spin button and pays each conquered
/// colony whose interval divides the tick. A colony's id is also its position in the list, in the definitions
/// and among the map's castles.
/// </summary>
public class WorldMapManager : Behaviour
{
    /// <summary>The folder of the colony definitions, one data asset per colony named by its id.</summary>
    public const string DefinitionFolder = "WorldMapColonies";

    /// <summary>The first-run colonies, in the stored text's form.</summary>
    public const string FirstRunResource = "Configs/WorldMapColonyConfig";

    /// <summary>The tick after which the counter starts over.</summary>
    public const long TickCycle = 501;

    /// <summary>The thread's world's WorldMapManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static WorldMapManager? instance => WorldSlot<WorldMapManager>.Current;

    /// <summary>The chosen colony: its id and its position in <see cref="listColony"/>; one choice per world.</summary>
    public static int selectedColonyId
    {
        get => WorldSlot<ColonyChoice>.Current?.Id ?? 0;
        set => WorldSlot<ColonyChoice>.GetOrCreate(static _ => new ColonyChoice()).Id = value;
    }

    private sealed class ColonyChoice
    {
        public int Id;
    }

    /// <summary>The colonies in stored order.</summary>
    public List<Colony> listColony = new();

    /// <summary>The colony definitions in colony order; read from <see cref="DefinitionFolder"/> when left empty.</summary>
    public List<WordMapScriptableObj> mapScriptableObjs = new();

    [NonSerialized] public float _countTime;
    [NonSerialized] public long _timeInSecond;
    [NonSerialized] public int _goldRewared;

    protected override void Awake()
    {
        WorldSlot<WorldMapManager>.Set(World, this);
        if (mapScriptableObjs.Count == 0) mapScriptableObjs = World.Resources.LoadAllAssets<WordMapScriptableObj>(DefinitionFolder);
    }

    protected override void OnDestroy()
    {
        WorldSlot<WorldMapManager>.Release(WorldOrNull, this);
    }

    /// <summary>
    /// Reads the colonies again from the store, or from the first-run resource when nothing is stored. A damaged
    /// stored text is logged and the first-run colonies are used instead (the store keeps its text until the next
    /// save). The colonies read are then held to the definitions (<see cref="CheckColonies"/>); when that changed
    /// a stored text, the result is saved at once.
    /// </summary>
    public virtual void LoadColony()
    {
        listColony.Clear();
        string? text = World.Store.GetString(Constant.PLAYER_COLONIS, "");
        var read = new List<Colony>();
        bool stored = !string.IsNullOrEmpty(text) && TryParse(text, read, Log);
        if (!stored)
        {
            if (!string.IsNullOrEmpty(text)) Log.Error("The saved world map could not be read; the colonies start over.");
            read.Clear();
            if (!TryParse(World.Resources.LoadText(FirstRunResource), read, Log))
            {
                Log.Error($"The first-run colonies ({FirstRunResource}) could not be read.");
                read.Clear();
            }
        }
        if (CheckColonies(read, listColony) && stored) SaveColony();
    }

    /// <summary>
    /// The colonies the game has, each once, in id order, from <paramref name="read"/>: a record naming no colony
    /// of the definitions, or one already read, is dropped, so a colony pays and is conquered once; a level is
    /// held to the colony's levels; a colony the records leave out starts as a new one. Without definitions the
    /// records with an id of 0 or more are kept, each id once. True (and logged) when anything was replaced.
    /// </summary>
    public bool CheckColonies(List<Colony> read, List<Colony> into)
    {
        into.Clear();
        int dropped = 0, held = 0;
        var seen = new HashSet<int>();
        int known = mapScriptableObjs.Count;
        foreach (var colony in read)
        {
            if (colony.id < 0 || (known > 0 && colony.id >= known) || !seen.Add(colony.id))
            {
                dropped++;
                continue;
            }
            int top = known > 0 ? Math.Max(0, mapScriptableObjs[colony.id].goldAmount.Length - 1) : int.MaxValue;
            if (colony.lv < 0 || colony.lv > top)
            {
                colony.lv = Math.Clamp(colony.lv, 0, top);
                held++;
            }
            into.Add(colony);
        }
        int added = 0;
        for (int id = 0; id < known; id++)
        {
            if (seen.Contains(id)) continue;
            into.Add(new Colony { id = id });
            added++;
        }
        into.Sort((a, b) => a.id.CompareTo(b.id));
        if (dropped + held + added == 0) return false;
        Log.Error($"Stored '{Constant.PLAYER_COLONIS}': {dropped} record(s) naming no colony or repeating one dropped, {held} level(s) held to the colony's levels, {added} colony(ies) missing started anew.");
        return true;
    }

    /// <summary>
    /// Reads a colony text: lenient about True/False in any case and a comma before the closing bracket. A record
    /// whose fields are of the wrong kind (an id that is text, a conquered flag of "yes") is left out alone, logged.
    /// </summary>
    public static bool TryParse(string? text, List<Colony> into, Engine.Logging.Log? log = null)
    {
        if (JNode.Parse(text) is not { } root || root["Colonies"] is not { IsArray: true } array) return false;
        foreach (var node in array.Children)
        {
            if (!node.IsObject) return false;
            try
            {
                into.Add(JsonRecord.FromNode<Colony>(node));
            }
            catch (FormatException e)
            {
                log?.Error($"A stored colony record cannot be read ({e.Message}); it is left out.");
            }
        }
        return true;
    }

    /// <summary>The stored form: <c>{"Colonies":[{"id":0,"lv":2,"isDefeated":true},…]}</c>, valid JSON.</summary>
    public static string Write(IReadOnlyList<Colony> colonies)
    {
        var sb = new StringBuilder("{\"Colonies\":[");
        for (int i = 0; i < colonies.Count; i++)
        {
            var c = colonies[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{c.id},\"lv\":{c.lv},\"isDefeated\":{(c.isDefeated ? "true" : "false")}}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Writes the colonies and saves the store.</summary>
    public void SaveColony()
    {
        World.Store.SetString(Constant.PLAYER_COLONIS, Write(listColony));
        World.Store.Flush();
    }

    public Colony? GetColony(int id) => listColony.Find(c => c.id == id);

    /// <summary>
    /// Develops a colony one level for <paramref name="price"/> gold: the payment and the new level commit as one,
    /// so neither is kept without the other. False (nothing changed) when the player is short of the price.
    /// </summary>
    public bool DevelopColony(Colony colony, int price, PlayerData player)
    {
        if (price < 0 || player.Gold < price) return false;
        using (player.OneCommit())
        {
            colony.lv++;
            SaveColony();
            player.AddGold(-price, false, false);
        }
        return true;
    }

    public WordMapScriptableObj? GetWorldMapData(int id) => id >= 0 && id < mapScriptableObjs.Count ? mapScriptableObjs[id] : null;

    public void SelectColonyToFight(int id) => selectedColonyId = id;

    /// <summary>The attack battle was won: the chosen colony is conquered and saved.</summary>
    public virtual void WinBattleColony()
    {
        int id = selectedColonyId;
        if (id < 0 || id >= listColony.Count) return;
        listColony[id].isDefeated = true;
        SaveColony();
    }

    /// <summary>Credits idle gold; the header counts it up with its own effect.</summary>
    public void RewardGold(int goldAmount) => this.Game.Manager?.GetCurrentPlayerData()?.AddGold(goldAmount, true, false);

    /// <summary>The gold one payout of <paramref name="colony"/> gives at its level; 0 for none.</summary>
    public int GoldAt(Colony colony)
    {
        var data = GetWorldMapData(colony.id);
        if (data == null || data.goldAmount.Length == 0) return 0;
        return data.goldAmount[Math.Clamp(colony.lv, 0, data.goldAmount.Length - 1)];
    }

    protected override void Update()
    {
        if (listColony.Count == 0) return;
        _countTime += Time.DeltaTime;
        if (_countTime < 1f) return;
        _countTime = 0f;
        Tick();
    }

    /// <summary>One second of the income timer.</summary>
    public void Tick()
    {
        _timeInSecond++;
        if (_timeInSecond % 10 == 0)
        {
            this.Game.Home?.ShowLuckySpinButton();
            _goldRewared = 0;
            foreach (var colony in listColony)
            {
                if (!colony.isDefeated || GetWorldMapData(colony.id) is not { goldAmount.Length: > 0 } data) continue;
                if (data.intervalTime > 0f && (float)_timeInSecond % data.intervalTime == 0f) _goldRewared += GoldAt(colony);
            }
            if (_goldRewared >= 1) RewardGold(_goldRewared);
        }
        if (_timeInSecond >= TickCycle) _timeInSecond = 0;
    }
}

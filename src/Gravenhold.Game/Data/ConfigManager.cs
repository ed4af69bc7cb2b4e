using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Data;

/// <summary>
/// Loads, at scene start, the per-wave multiplier table that scales enemies and rewards, and places the hero
/// slot platforms on the battlefield. The battle controller calls <see cref="LoadSlotConfig"/> then
/// <see cref="LoadMultiply"/>, once each.
/// </summary>
public sealed class ConfigManager : Behaviour
{
    public const string WaveMultiplyResource = "Configs/WaveMultiplyIndex";
    public const string SlotConfigResource = "Configs/SlotHeroConfig";

    /// <summary>The thread's world's ConfigManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static ConfigManager? instance => WorldSlot<ConfigManager>.Current;

    /// <summary>Row r holds the multipliers (health, damage, gold, ...) of wave r + 1.</summary>
    [NonSerialized] public List<float[]> multiplyIndexList = new();

    [NonSerialized] private string jsonWaveMultiplyIndex = "";

    /// <summary>The built-in table's text, read once (resources do not change while the game runs).</summary>
    [NonSerialized] private string? _builtInMultiply;

    /// <summary>The text <see cref="multiplyIndexList"/> was last filled from; null when it was not.</summary>
    [NonSerialized] private string? _listFrom;

    protected override void Awake() => WorldSlot<ConfigManager>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<ConfigManager>.Release(WorldOrNull, this);
    }

    /// <summary>The multiplier text in use: the remote value, or the built-in resource without one.</summary>
    public void GetDataRemoteConfig()
    {
        string builtIn = _builtInMultiply ??= World.Resources.LoadText(WaveMultiplyResource) ?? "";
        jsonWaveMultiplyIndex = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_WAVEMULTIPLYINDEX, builtIn);
        if (!ReferenceEquals(jsonWaveMultiplyIndex, builtIn) && ParseRows(jsonWaveMultiplyIndex, out var why) == null)
        {
            Log.Error($"Remote wave multipliers are refused ({why}); the built-in table is used.");
            jsonWaveMultiplyIndex = builtIn;
        }
    }

    /// <summary>
    /// Fills <see cref="multiplyIndexList"/> from the text in use. A kept copy under
    /// "REMOTE_CONFIG_WAVE_MULTIPLY_INDEX" is only ever replaced (with the text in use), never created. A table
    /// already read from the same text is kept as it is.
    /// </summary>
    public void LoadMultiply()
    {
        GetDataRemoteConfig();
        var store = World.Store;
        string kept = store.GetString(Constant.REMOTE_CONFIG_WAVE_MULTIPLY_INDEX, "");
        if (kept.Length > 0 && kept != jsonWaveMultiplyIndex)
        {
            store.SetString(Constant.REMOTE_CONFIG_WAVE_MULTIPLY_INDEX, jsonWaveMultiplyIndex);
            store.Flush();
        }
        if (_listFrom != null && string.Equals(_listFrom, jsonWaveMultiplyIndex, StringComparison.Ordinal)) return;
        multiplyIndexList.Clear();
        _listFrom = null;
        var rows = ParseRows(jsonWaveMultiplyIndex, out var why);
        if (rows == null)
        {
            Log.Error($"Wave multipliers '{WaveMultiplyResource}' are damaged ({why}); waves are scaled by the level formula.");
            return;
        }
        multiplyIndexList.AddRange(rows);
        _listFrom = jsonWaveMultiplyIndex;
    }

    /// <summary>The most rows a table may hold: one per wave the game accepts.</summary>
    public const int MaxRows = PlayerData.MaxWave;

    /// <summary>The largest multiplier a table may hold, far above the built-in table's (about 2,100 at wave 1,000).</summary>
    public const float MaxMultiplier = 1_000_000f;

    /// <summary>The multipliers a row holds: health, damage, gold.</summary>
    public const int RowWidth = 3;

    /// <summary>
    /// The rows of a multiplier table, or null (with why) when it does not read or is out of range: 1 to
    /// <see cref="MaxRows"/> rows of <see cref="RowWidth"/> numbers each from 0 to <see cref="MaxMultiplier"/>. A
    /// negative multiplier would give enemies negative health or a victory negative gold.
    /// </summary>
    private static List<float[]>? ParseRows(string text, out string? why)
    {
        var root = JNode.Parse(text);
        var table = root?["WaveMultiplyIndex"];
        why = table == null || !table.IsArray ? "it is not a table" : table.Count < 1 || table.Count > MaxRows ? $"it holds {table.Count} rows" : null;
        if (why != null) return null;
        var rows = new List<float[]>(table!.Count);
        for (int r = 0; r < table.Count; r++)
        {
            var row = table[r];
            if (!row.IsArray || row.Count != RowWidth)
            {
                why = $"row {r + 1} is not {RowWidth} numbers";
                return null;
            }
            var values = new float[RowWidth];
            for (int i = 0; i < values.Length; i++)
            {
                var cell = row[i];
                values[i] = cell.AsFloat;
                if (!cell.IsNumber || !(values[i] >= 0f && values[i] <= MaxMultiplier))
                {
                    why = $"row {r + 1} holds '{cell.Value}', outside 0..{MaxMultiplier.ToString(CultureInfo.InvariantCulture)}";
                    return null;
                }
            }
            rows.Add(values);
        }
        return rows;
    }

    /// <summary>
    /// Takes one platform from object pool 2 per slot of the slot configuration, places it under the battle
    /// controller's slot parent, and names every platform there by its slot id (the roster finds slots by name).
    /// </summary>
    public void LoadSlotConfig()
    {
        var parent = this.Game.Manager?.heroSlotParent;
        var pools = this.Game.Pools;
        if (parent == null || pools == null || pools.objPool.Length <= PoolIndex.Obj.HeroSlot || pools.objPool[PoolIndex.Obj.HeroSlot] == null)
        {
            Log.Error("Hero slots cannot be placed: the slot parent or the platform pool is missing.");
            return;
        }
        var root = JNode.Parse(World.Resources.LoadText(SlotConfigResource));
        if (root == null || !root["Slots"].IsArray)
        {
            Log.Error($"Slot configuration '{SlotConfigResource}' is missing or damaged; no hero slots are placed.");
            return;
        }
        foreach (var e in root["Slots"].Children)
        {
            var platform = pools.objPool[PoolIndex.Obj.HeroSlot].GetObject();
            if (platform == null) continue;
            var slot = platform.GetComponent<HeroSlot>() ?? platform.AddComponent<HeroSlot>();
            slot.levelUnlock = e["UnlockLevel"].AsInt;
            platform.Transform.Position = new Vector3(e["x"].AsFloat, e["y"].AsFloat, e["z"].AsFloat);
            slot.slotId = e["Id"].AsInt;
            slot.type = e["HeroType"].AsInt;
            platform.Transform.SetParent(parent, worldPositionStays: true);
            platform.SetActive(true);
        }
        foreach (var child in parent.Children)
        {
            var slot = child.SceneObject.GetComponent<HeroSlot>();
            if (slot != null) child.SceneObject.Name = slot.slotId.ToString(CultureInfo.InvariantCulture);
        }
    }
}

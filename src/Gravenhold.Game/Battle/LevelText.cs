using System.Globalization;
using System.Text.Json;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Battle;

/// <summary>
/// Reads a level's waves. Every battle starts by reading its level, so the level files' own plain form (an object
/// of "waves", each wave of "Lane_1" to "Lane_3", "duration", "boss" and "rewarded", whole numbers where a count or
/// an id stands and numbers for the delays) is read straight from the file's bytes, without a text or a tree made
/// of it. Anything else a level could hold (a fraction for a count, numbers written as strings, another member, a
/// member twice, the lenient forms such as "True" or comments where the reader refuses them) is read by the tree
/// reader, which the plain reading gives the same waves as for every text it accepts.
/// </summary>
internal static class LevelText
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// Adds the waves of <paramref name="utf8"/> to <paramref name="waves"/> when the text is in the plain form and
    /// returns true; otherwise returns false, with <paramref name="waves"/> as it was.
    /// </summary>
    public static bool TryReadPlain(ReadOnlySpan<byte> utf8, List<MonsterWave> waves, List<int> scratch)
    {
        int before = waves.Count;
        try
        {
            if (TryRead(utf8, waves, scratch)) return true;
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        waves.RemoveRange(before, waves.Count - before);
        return false;
    }

    private static bool TryRead(ReadOnlySpan<byte> utf8, List<MonsterWave> waves, List<int> scratch)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var r = new Utf8JsonReader(utf8, Options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        bool sawWaves = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (sawWaves || !r.ValueTextEquals("waves"u8)) return false;
            sawWaves = true;
            if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                if (!ReadWave(ref r, waves, scratch)) return false;
        }
        if (r.TokenType != JsonTokenType.EndObject) return false;
        // Anything after the level's object makes the text one for the tree reader (which refuses it).
        return !r.Read();
    }

    private static bool ReadWave(ref Utf8JsonReader r, List<MonsterWave> waves, List<int> scratch)
    {
        if (r.TokenType != JsonTokenType.StartObject) return false;
        var wave = new MonsterWave();
        MonsterLane? lane1 = null, lane2 = null, lane3 = null;
        int seen = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            int member = r.ValueTextEquals("Lane_1"u8) ? 1 : r.ValueTextEquals("Lane_2"u8) ? 2 : r.ValueTextEquals("Lane_3"u8) ? 4
                : r.ValueTextEquals("duration"u8) ? 8 : r.ValueTextEquals("boss"u8) ? 16 : r.ValueTextEquals("rewarded"u8) ? 32 : 0;
            if (member == 0 || (seen & member) != 0) return false;
            seen |= member;
            if (!r.Read()) return false;
            switch (member)
            {
                case 1: if (!ReadLane(ref r, scratch, out lane1)) return false; break;
                case 2: if (!ReadLane(ref r, scratch, out lane2)) return false; break;
                case 4: if (!ReadLane(ref r, scratch, out lane3)) return false; break;
                case 8: if (!ReadInt(ref r, out wave.duration)) return false; break;
                case 16: if (!ReadInt(ref r, out wave.boss)) return false; break;
                default: if (!ReadRewards(ref r, out wave.rewarded)) return false; break;
            }
        }
        if (r.TokenType != JsonTokenType.EndObject) return false;
        wave.monster_Lanes.Add(lane1 ?? new MonsterLane());
        wave.monster_Lanes.Add(lane2 ?? new MonsterLane());
        wave.monster_Lanes.Add(lane3 ?? new MonsterLane());
        waves.Add(wave);
        return true;
    }

    private static bool ReadLane(ref Utf8JsonReader r, List<int> scratch, out MonsterLane? lane)
    {
        lane = null;
        if (r.TokenType != JsonTokenType.StartArray) return false;
        var read = new MonsterLane();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) return false;
            var group = new MonsterGroup();
            int seen = 0;
            scratch.Clear();
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                int member = r.ValueTextEquals("Monsters"u8) ? 1 : r.ValueTextEquals("StartDelay"u8) ? 2 : 0;
                if (member == 0 || (seen & member) != 0) return false;
                seen |= member;
                if (!r.Read()) return false;
                if (member == 2)
                {
                    if (!ReadFloat(ref r, out group.start_Delay)) return false;
                    continue;
                }
                if (r.TokenType != JsonTokenType.StartArray) return false;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    if (!ReadInt(ref r, out int id)) return false;
                    scratch.Add(id);
                }
            }
            if (r.TokenType != JsonTokenType.EndObject) return false;
            group.monsterIds = new int[scratch.Count];
            scratch.CopyTo(group.monsterIds);
            read.listMonsterGroup.Add(group);
        }
        lane = read;
        return true;
    }

    private static bool ReadRewards(ref Utf8JsonReader r, out Int2[]? rewards)
    {
        rewards = null;
        if (r.TokenType != JsonTokenType.StartArray) return false;
        var pairs = new List<Int2>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartArray) return false;
            int at = 0, x = 0, y = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (!ReadInt(ref r, out int v)) return false;
                if (at == 0) x = v;
                else if (at == 1) y = v;
                at++;
            }
            pairs.Add(new Int2(x, y));
        }
        if (pairs.Count > 0) rewards = pairs.ToArray();
        return true;
    }

    /// <summary>A whole number, clamped to an int as the tree reader clamps it; false for anything else.</summary>
    private static bool ReadInt(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v)) return false;
        value = v < int.MinValue ? int.MinValue : v > int.MaxValue ? int.MaxValue : (int)v;
        return true;
    }

    /// <summary>A number, parsed from its own text as the tree reader parses it; false for anything else.</summary>
    private static bool ReadFloat(ref Utf8JsonReader r, out float value)
    {
        value = 0f;
        if (r.TokenType != JsonTokenType.Number) return false;
        if (!float.TryParse(r.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return false;
        value = f;
        return true;
    }

    /// <summary>The waves of a level read as a tree (a member that is missing reads as 0 or as empty).</summary>
    public static void ReadTree(JNode root, List<MonsterWave> waves)
    {
        foreach (var w in root["waves"].Children)
        {
            var level = new MonsterWave();
            for (int k = 0; k < 3; k++)
            {
                var lane = new MonsterLane();
                foreach (var g in w[LaneNames[k]].Children)
                {
                    var ids = g["Monsters"];
                    var group = new MonsterGroup { monsterIds = new int[ids.Count], start_Delay = g["StartDelay"].AsFloat };
                    for (int i = 0; i < ids.Count; i++) group.monsterIds[i] = ids[i].AsInt;
                    lane.listMonsterGroup.Add(group);
                }
                level.monster_Lanes.Add(lane);
            }
            level.boss = w["boss"].AsInt;
            level.duration = w["duration"].AsInt;
            var rewards = w["rewarded"];
            if (rewards.Count > 0)
            {
                level.rewarded = new Int2[rewards.Count];
                for (int j = 0; j < rewards.Count; j++) level.rewarded[j] = new Int2(rewards[j][0].AsInt, rewards[j][1].AsInt);
            }
            waves.Add(level);
        }
    }

    private static readonly string[] LaneNames = ["Lane_1", "Lane_2", "Lane_3"];
}

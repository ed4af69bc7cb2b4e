/*
 * Checks how JsonRecord turns objects into JSON text and back, using nested record types that
 * cover scalars, enums, vectors, collections, nested records and members left out of the text.
 * Most tests go through ToJson and FromJson; others fill an existing object with FromJsonOverwrite
 * or map the children of a parsed JNode with FromNode. Expected texts are compared literally, so
 * member order and number format count as behaviour. The tests share type declarations but no
 * state.
 */
using System.Numerics;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Tests.Json;

public class JsonRecordTests
{
    public enum Rank { Common, Rare, Epic }

    public class Owned
    {
        public int uniqueId;
    }

    public class Option
    {
        public int type = 1;
        public float value = 0.5f;
    }

    public class Item : Owned
    {
        public string name = "Sword";
        public Rank rank = Rank.Epic;
        public Vector2 size;
        public long price;
        public List<Option> options = new();
        public float rate = 1.5f;
        /// <summary>
        /// The expected text omits this marked field, the Level property and the readonly fixedId.
        /// The starting values 7 and 5 differ from what a later test's text offers for cached and
        /// Level, so an unwanted read would show.
        /// </summary>
        [NonSerialized] public int cached = 7;
        public int Level { get; set; } = 5;
        public readonly int fixedId = 9;
    }

    public struct Cell
    {
        public int x;
        public int y;
    }

    /// <summary>
    /// Its members are get-only properties, yet the text must hold them as lower-case x and y, and
    /// reading must rebuild both.
    /// </summary>
    public readonly record struct Pair(int X, int Y);

    public class Everything
    {
        public bool flag;
        public byte small;
        public int number;
        public long big;
        public ulong huge;
        public float single;
        public double twice;
        public string? text;
        public string? nothing;
        public Rank rank;
        public Vector3 where;
        public Quaternion turn;
        public Color tint = Color.White;
        public Cell cell;
        public Pair pair;
        public int[] ints = [];
        public List<string> words = new();
        public Dictionary<string, int> counts = new();
        public Dictionary<int, Option> byId = new();
        public List<List<int>> grid = new();
        public Option? child;
        public int? maybe;
        public DateTime when;
        public Action? callback;
        public object? anything;
    }

    [Fact]
    public void A_record_is_written_in_declaration_order_base_fields_first()
    {
        // A double cannot hold 2^53 + 1 and would give 9007199254740992, so this price shows that
        // a long is written without passing through floating point.
        var item = new Item
        {
            uniqueId = 3,
            size = new Vector2(1.5f, -2f),
            price = (1L << 53) + 1,
            options = { new Option { type = 2, value = 0.1f } },
        };
        Assert.Equal(
            "{\"uniqueId\":3,\"name\":\"Sword\",\"rank\":2,\"size\":{\"x\":1.5,\"y\":-2},\"price\":9007199254740993," +
            "\"options\":[{\"type\":2,\"value\":0.1}],\"rate\":1.5}",
            JsonRecord.ToJson(item));
    }

    [Fact]
    public void Every_supported_member_kind_round_trips_exactly()
    {
        // The values sit where a lossy path would show: integers at the ends of their ranges,
        // fractions with no exact binary form, text with quotes and control characters, an empty
        // string and an empty inner list.
        var value = new Everything
        {
            flag = true,
            small = 200,
            number = int.MinValue,
            big = long.MaxValue,
            huge = ulong.MaxValue,
            single = 0.1f,
            twice = 1.0 / 3.0,
            text = "say \"hi\"\n\t<b>ü</b> \u0001",
            rank = Rank.Rare,
            where = new Vector3(1, 2.25f, -3),
            turn = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            tint = new Color(1f, 0.5f, 0.25f, 0.75f),
            cell = new Cell { x = 4, y = -5 },
            pair = new Pair(7, 8),
            ints = [1, 2, 3],
            words = { "a", "" },
            counts = { ["gold"] = 10 },
            byId = { [12] = new Option { type = 3 } },
            grid = { new List<int> { 1 }, new List<int>() },
            child = new Option { value = float.NaN },
            maybe = 6,
            when = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc),
            callback = () => { },
        };

        string json = JsonRecord.ToJson(value);
        // A round trip alone would pass if writer and reader shared a mistake, so these fragments
        // pin the text itself.
        Assert.Contains("\"tint\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":0.75}", json);
        Assert.Contains("\"cell\":{\"x\":4,\"y\":-5},\"pair\":{\"x\":7,\"y\":8}", json);
        Assert.Contains("\"turn\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.9}", json);
        Assert.Contains("\"child\":{\"type\":1,\"value\":\"NaN\"}", json);
        Assert.DoesNotContain("callback", json);
        Assert.DoesNotContain("anything", json);

        var back = JsonRecord.FromJson<Everything>(json);
        // Writing the copy again also covers members without an assertion of their own below, such
        // as grid, words and maybe.
        Assert.Equal(json, JsonRecord.ToJson(back));
        Assert.Equal(long.MaxValue, back.big);
        Assert.Equal(ulong.MaxValue, back.huge);
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.single));
        Assert.Equal(1.0 / 3.0, back.twice);
        Assert.Equal(value.text, back.text);
        Assert.Null(back.nothing);
        Assert.Equal(value.tint, back.tint);
        Assert.Equal(value.pair, back.pair);
        Assert.Equal(12, back.byId.Keys.Single());
        Assert.True(float.IsNaN(back.child!.value));
        // DateTime equality ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.when.Kind);
        Assert.Equal(value.when, back.when);
    }

    [Fact]
    public void Members_missing_from_the_text_keep_their_constructor_values()
    {
        // The unknown member is skipped together with its nested content. The first option
        // replaces only value, and the empty second one keeps type 1 and value 0.5.
        var item = JsonRecord.FromJson<Item>(
            "{\"uniqueId\":3.9,\"unknown\":{\"deep\":[1,2]},\"options\":[{\"value\":2},{}],\"price\":\"12\",\"cached\":1,\"Level\":8}");
        Assert.Equal(3, item.uniqueId); // truncated like the node reader
        Assert.Equal(12, item.price); // a numeric string reads as a number
        Assert.Equal("Sword", item.name);
        Assert.Equal(Rank.Epic, item.rank);
        Assert.Equal(1.5f, item.rate);
        Assert.Equal(2, item.options.Count);
        Assert.Equal((1, 2f), (item.options[0].type, item.options[0].value));
        Assert.Equal((1, 0.5f), (item.options[1].type, item.options[1].value));
        Assert.Equal(7, item.cached);
        Assert.Equal(5, item.Level);

        // Reading into an existing record keeps what the text does not name, and null keeps the value held.
        var target = new Item { uniqueId = 40, name = "Axe" };
        // The merge reaches into nested values: size names only y, so x stays 0 and the result is
        // (0, 3).
        JsonRecord.FromJsonOverwrite("{\"rank\":0,\"name\":null,\"size\":{\"y\":3}}", target);
        Assert.Equal((40, "Axe", Rank.Common), (target.uniqueId, target.name, target.rank));
        Assert.Equal(new Vector2(0, 3), target.size);
    }

    public class Colony
    {
        public int id;
        public int lv;
        public bool isDefeated;
    }

    [Fact]
    public void Stored_lists_with_capitalised_flags_and_trailing_commas_read_as_records()
    {
        // The comma after the last element must not add a third child; the comparison below
        // expects exactly two records.
        var node = JNode.Parse("{\"Colonies\":[{\"id\":0,\"lv\":2,\"isDefeated\":True},{\"id\":1,\"lv\":0,\"isDefeated\":False},]}")!;
        var colonies = node["Colonies"].Children.Select(JsonRecord.FromNode<Colony>).ToList();
        Assert.Equal([(0, 2, true), (1, 0, false)], colonies.Select(c => (c.id, c.lv, c.isDefeated)));
        Assert.Equal("{\"id\":1,\"lv\":0,\"isDefeated\":false}", JsonRecord.ToJson(colonies[1]));
    }

    /// <summary>
    /// The first two texts are not JSON at all; the rest parse but have the wrong shape or type for
    /// Item, at the top level, in a member or inside a list. Both kinds must surface as
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"uniqueId\":\"abc\"}")]
    [InlineData("{\"options\":5}")]
    [InlineData("{\"options\":[1]}")]
    [InlineData("{\"size\":[1,2]}")]
    public void Damaged_or_misshapen_text_throws_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => JsonRecord.FromJson<Item>(json));
        // On failure the out value is still a constructed Item, so its name holds the
        // initializer's value.
        Assert.False(JsonRecord.TryFromJson<Item>(json, out var fallback));
        Assert.Equal("Sword", fallback.name);
    }
}

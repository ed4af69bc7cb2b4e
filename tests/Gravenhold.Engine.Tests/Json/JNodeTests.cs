/*
 * Pins down how JNode reads JSON text, answers queries and writes compact text again. Parsing
 * accepts some slips, such as trailing commas and True, FALSE or Null, but gives null for damaged
 * text. Queries on a parsed node do not fail: a missing member or a value of the wrong kind reads
 * as a default. Nodes built in code are written in the same compact form, and some tests parse the
 * result again to show that nothing is lost.
 */
using System.Globalization;
using Gravenhold.Engine.Json;

namespace Gravenhold.Engine.Tests.Json;

public class JNodeTests
{
    /// <summary>
    /// A repeated key keeps its first position and takes its last value, so a, b, a gives a:3 then
    /// b:2. Numbers keep their spelling, as -1.50e2 shows, and words inside strings are left alone.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,}", "{\"a\":1}")]
    [InlineData("[1,[2,],]", "[1,[2]]")]
    [InlineData("{\"Colonies\":[{\"id\":0,\"isDefeated\":True},{\"id\":1,\"isDefeated\":FALSE},]}",
        "{\"Colonies\":[{\"id\":0,\"isDefeated\":true},{\"id\":1,\"isDefeated\":false}]}")]
    [InlineData("{ \"a\" : Null , \"s\" : \"True stays, as does \\\"False\\\"\" }", "{\"a\":null,\"s\":\"True stays, as does \\\"False\\\"\"}")]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData("{\"t\":\"<color=#FF0000FF>ü</color>\\n\"}", "{\"t\":\"<color=#FF0000FF>ü</color>\\n\"}")]
    [InlineData("\uFEFF/* saved */ {\"n\":-1.50e2}", "{\"n\":-1.50e2}")]
    [InlineData("42", "42")]
    public void Lenient_texts_parse_and_write_back_compact(string text, string compact)
    {
        var node = JNode.Parse(text);
        Assert.NotNull(node);
        Assert.Equal(compact, node.ToString());
        Assert.Equal(compact, JNode.Parse(compact)!.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\":1}}")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":Tru}")]
    [InlineData("{\"a\":truex}")]
    [InlineData("{\"a\":NaN}")]
    [InlineData("{\"a\":\"unterminated}")]
    [InlineData("\u0000\u0001garbage")]
    public void Damaged_text_gives_no_node(string? text) => Assert.Null(JNode.Parse(text));

    /// <summary>
    /// Fractions are cut towards zero, so -3.9 gives -3, and numbers too large for the type stop at
    /// its limit. A quoted number counts as a number; the text TRUE is true as a bool but 0 as an
    /// int, unlike the bare word True, which gives 1.
    /// </summary>
    [Theory]
    //           json                          int          long                 bool   value
    [InlineData("{\"v\":3.9}", 3, 3L, true, "3.9")]
    [InlineData("{\"v\":-3.9}", -3, -3L, true, "-3.9")]
    [InlineData("{\"v\":1e3}", 1000, 1000L, true, "1e3")]
    [InlineData("{\"v\":\"42\"}", 42, 42L, true, "42")]
    [InlineData("{\"v\":\" 7.5 \"}", 7, 7L, true, " 7.5 ")]
    [InlineData("{\"v\":9007199254740993}", int.MaxValue, 9007199254740993L, true, "9007199254740993")]
    [InlineData("{\"v\":-99999999999999999999}", int.MinValue, long.MinValue, true, "-99999999999999999999")]
    [InlineData("{\"v\":True}", 1, 1L, true, "true")]
    [InlineData("{\"v\":\"TRUE\"}", 0, 0L, true, "TRUE")]
    [InlineData("{\"v\":\"no\"}", 0, 0L, false, "no")]
    [InlineData("{\"v\":0}", 0, 0L, false, "0")]
    [InlineData("{\"v\":null}", 0, 0L, false, "")]
    [InlineData("{\"v\":{\"w\":1}}", 0, 0L, false, "")]
    [InlineData("{}", 0, 0L, false, "")]
    public void Values_read_leniently_with_defaults(string json, int asInt, long asLong, bool asBool, string value)
    {
        var v = JNode.Parse(json)!["v"];
        Assert.Equal(asInt, v.AsInt);
        Assert.Equal(asLong, v.AsLong);
        Assert.Equal(asBool, v.AsBool);
        Assert.Equal(value, v.Value);
    }

    [Fact]
    public void Missing_steps_read_as_defaults_and_floats_are_invariant_and_exact()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so code that used the current culture would misread 0.1
        // or write 2,5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var root = JNode.Parse("{\"days\":[{\"scaleHero\":0.1,\"big\":1.7976931348623157E+308}],\"n\":\"2,5\"}")!;
            // Index 5 is past the end, and the steps after it go on from a missing node instead of
            // throwing.
            var missing = root["days"][5]["reward"]["x"];
            Assert.True(missing.IsMissing);
            Assert.Equal(0f, missing.AsFloat);
            Assert.Equal("", root["nope"].ToString());
            Assert.Equal(0.1f, root["days"][0]["scaleHero"].AsFloat);
            Assert.Equal(0.1, root["days"][0]["scaleHero"].AsDouble);
            Assert.Equal(double.MaxValue, root["days"][0]["big"].AsDouble);
            Assert.Equal(0f, root["n"].AsFloat); // a culture's decimal comma is not a number here
            Assert.Equal("{\"f\":2.5,\"d\":0.1}", JNode.NewObject().Add("f", 2.5f).Add("d", 0.1).ToString());
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Documents_built_in_code_write_compact_text_that_reads_back()
    {
        var doc = JNode.NewObject()
            .Add("name", "Knight \"Sir\"")
            .Add("lv", 2)
            .Add("gold", 9007199254740993L)
            .Add("rate", 0.1f)
            .Add("on", true)
            .Add("none", (string?)null)
            .Add("items", JNode.NewArray().Add(1).Add("x").Add(JNode.NewObject()));
        doc["lv"] = 3; // replaces in place
        const string expected =
            "{\"name\":\"Knight \\\"Sir\\\"\",\"lv\":3,\"gold\":9007199254740993,\"rate\":0.1,\"on\":true,\"none\":null,\"items\":[1,\"x\",{}]}";
        Assert.Equal(expected, doc.ToString());

        var back = JNode.Parse(expected)!;
        Assert.Equal("Knight \"Sir\"", back["name"].Value);
        // One above 2 to the power 53, which a double cannot hold, so the value must not pass
        // through one.
        Assert.Equal(9007199254740993L, back["gold"].AsLong);
        Assert.Equal(3, back["items"].Count);
        Assert.True(back["none"].IsNull);
        // Reading a missing node is lenient, writing to it is not; a named member on an array is
        // refused as well.
        Assert.Throws<InvalidOperationException>(() => JNode.MissingNode.Add("a", 1));
        Assert.Throws<InvalidOperationException>(() => back["items"].Add("a", 1));
    }

    [Fact]
    public void Large_objects_find_members_after_adds_removals_and_duplicates()
    {
        var obj = JNode.NewObject();
        for (int i = 0; i < 20; i++) obj.Add("k" + i, i);
        obj.Add("k3", 33);
        Assert.True(obj.Remove("k0"));
        Assert.False(obj.Remove("k0"));
        // Twenty adds, a second k3 that replaces the first, and one removal leave 19.
        Assert.Equal(19, obj.Count);
        Assert.Equal(33, obj["k3"].AsInt);
        Assert.Equal(19, obj["k19"].AsInt);
        Assert.True(obj["k0"].IsMissing);
        // With k0 gone, the next oldest key comes first.
        Assert.Equal("k1", obj.Keys.First());
    }
}

/*
 * Holds the two readers of level text to the same result: LevelText.TryReadPlain, which works on
 * bytes, and LevelText.ReadTree, which works on a parsed JNode. The tree's waves are the
 * reference. One test runs the byte reader over the level files in three folders; the other feeds
 * short texts through the spawner and also checks its monster totals and its error log.
 */
using System.Text;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.Battle;

public sealed class LevelTextTests
{
    /// <summary>
    /// Waves are compared as JSON text, so two separately built lists match by content and not by
    /// reference.
    /// </summary>
    private static string Waves(List<MonsterWave> waves) => JsonRecord.ToJson(waves);

    private static List<MonsterWave> Tree(string text)
    {
        var waves = new List<MonsterWave>();
        // A text that does not parse leaves the list empty, which is the result expected of the
        // spawner for damaged input.
        if (JNode.Parse(text) is { } root) LevelText.ReadTree(root, waves);
        return waves;
    }

    [Fact]
    public void Every_level_of_the_game_is_read_from_its_bytes_to_the_waves_its_tree_gives()
    {
        using var f = new BattleField();
        var root = f.Game.World.Resources.Root;
        var files = new[] { EnemySpawner.CampaignFolder, EnemySpawner.WorldMapFolder, EnemySpawner.BossFolder }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(root, folder), "*.json")).ToList();
        // Without a minimum count, empty folders would let the loop below pass without checking
        // anything.
        Assert.True(files.Count > 50, $"{files.Count} level files");
        // One scratch list serves all the files, so values left over from one level would show up
        // as a mismatch in a later one.
        var scratch = new List<int>();
        foreach (var file in files)
        {
            var plain = new List<MonsterWave>();
            Assert.True(LevelText.TryReadPlain(File.ReadAllBytes(file), plain, scratch), file);
            Assert.NotEmpty(plain);
            Assert.Equal(Waves(Tree(File.ReadAllText(file))), Waves(plain));
        }
    }

    // Each text as the spawner reads it, against the waves its tree gives; "plain" says whether the bytes are read
    // straight (else the tree reads it, with its lenient rules).
    [Theory]
    [InlineData(true, """{"waves":[{"Lane_1":[{"Monsters":[0,1],"StartDelay":0.25}],"Lane_3":[{"Monsters":[2],"StartDelay":1e-1}],"duration":7,"boss":1,"rewarded":[[0,40],[3,1]]}]}""")]
    [InlineData(true, "\uFEFF{\"waves\":[{\"Lane_2\":[{\"Monsters\":[1]}],\"duration\":3}]}")]
    [InlineData(true, """{"waves":[{/* a note */"Lane_1":[{"Monsters":[0,],"StartDelay":1,},],"duration":5,},]} // after""")]
    [InlineData(true, """{"waves":[{"Lane_1":[],"rewarded":[[0,40,9],[1]],"boss":99999999999}, {}]}""")]
    [InlineData(true, """{}""")]
    [InlineData(false, """{"waves":[{"Lane_1":[{"Monsters":[0]}],"duration":7.9}]}""")]
    [InlineData(false, """{"waves":[{"Lane_1":[{"Monsters":["1"],"StartDelay":"2.5"}]}]}""")]
    [InlineData(false, """{"waves":[{"Lane_1":[{"Monsters":[0]}],"boss":True}]}""")]
    [InlineData(false, """{"waves":[{"Lane_4":[{"Monsters":[0]}],"duration":2}]}""")]
    [InlineData(false, """{"waves":[{"duration":2,"Lane_1":[{"Monsters":[0]}],"duration":4}]}""")]
    [InlineData(false, """{"waves":[{"Lane_1":{"first":{"Monsters":[0,0]}},"rewarded":[[0,40]]}]}""")]
    [InlineData(false, """{"waves":[{"Lane_1":[{"Monsters":null,"StartDelay":null}]}]}""")]
    [InlineData(false, """[{"waves":[]}]""")]
    [InlineData(false, """{"waves":[{"Lane_1":[{"Monsters":[0]}]}]} trailing""")]
    [InlineData(false, """{"waves":[""")]
    [InlineData(false, "   ")]
    public void A_level_text_reads_to_the_waves_and_totals_of_its_tree(bool plain, string text)
    {
        var scratch = new List<int>();
        // Only the return value matters here; the list filled by this call is thrown away, and the
        // waves are checked through the spawner below.
        Assert.Equal(plain, LevelText.TryReadPlain(Encoding.UTF8.GetBytes(text), new List<MonsterWave>(), scratch));

        using var f = new BattleField(wave: 3);
        f.Spawner.levelTexts = _ => text;
        f.Spawner.ReadJsonData(3);
        // The byte order mark is cut off for the reference tree only; the spawner gets the text
        // with it.
        var tree = Tree(text.TrimStart('\uFEFF'));
        Assert.Equal(Waves(tree), Waves(f.Spawner.listWaveInfo));
        // The first row, for example, has two monsters in Lane_1 and one in Lane_3, so 3 is
        // expected in both totals.
        int monsters = tree.Sum(w => w.monster_Lanes.Sum(l => l.listMonsterGroup.Sum(g => g.monsterIds.Length)));
        Assert.Equal(monsters, f.Spawner._monsterCount);
        Assert.Equal(monsters, (int)f.Spawner._curWaveTotalInfo.X);
        // A text that is not JSON is reported, and gives no waves.
        bool damaged = JNode.Parse(text) == null;
        // The equality works both ways: a damaged text must be logged, and a readable one must not
        // be.
        Assert.Equal(damaged, f.Game.World.Log.Recent().Any(e => e.Message.Contains("could not be read")));
    }
}

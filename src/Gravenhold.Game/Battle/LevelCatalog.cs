using System.Globalization;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Resources;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Battle;

/// <summary>One level the battle controller can play: its mode, its id in that mode (none for the endless run), a name and its monster count.</summary>
public sealed record LevelEntry(GameManager.GameMode Mode, int? Id, string Name, int Enemies)
{
    /// <summary>"MODE:ID" as the launcher takes it, or the mode alone for the endless run.</summary>
    public string Key => Id is int id ? string.Create(CultureInfo.InvariantCulture, $"{Mode}:{id}") : Mode.ToString();

    /// <summary>"level BOSS:2 name="Fire Dragon" enemies=16".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Key} name=\"{Name}\" enemies={Enemies}");
}

/// <summary>
/// The levels in the game's data, for tools that list or pick them: the campaign's by wave, the world map's by
/// colony, the boss fights by boss level, and the endless run (which starts at the campaign's first level).
/// </summary>
public static class LevelCatalog
{
    public const string BossList = "DataItem/BossFightDatabase";

    public static List<LevelEntry> All(ResourceLibrary resources)
    {
        var list = new List<LevelEntry>();
        foreach (int n in Numbers(resources, EnemySpawner.CampaignFolder))
            list.Add(new LevelEntry(GameManager.GameMode.DEFEND, n, "Wave " + Num(n), Count(resources, EnemySpawner.CampaignFolder + Num(n))));
        foreach (int n in Numbers(resources, EnemySpawner.WorldMapFolder))
            list.Add(new LevelEntry(GameManager.GameMode.ATTACK, n, "Colony " + Num(n), Count(resources, EnemySpawner.WorldMapFolder + Num(n))));
        list.Add(new LevelEntry(GameManager.GameMode.ENDLESSS, null, StringConstant.s_Endless, Count(resources, EnemySpawner.CampaignFolder + "1")));
        var bosses = resources.Exists(BossList) ? resources.LoadAsset<BossFightDatabase>(BossList) : null;
        foreach (int n in Numbers(resources, EnemySpawner.BossFolder))
        {
            string name = bosses?.ListLevel.FirstOrDefault(b => b.IDLevel == n)?.nameBoss is { Length: > 0 } s ? s : "Boss " + Num(n);
            list.Add(new LevelEntry(GameManager.GameMode.BOSS, n, name, Count(resources, EnemySpawner.BossFolder + Num(n))));
        }
        return list;
    }

    private static IEnumerable<int> Numbers(ResourceLibrary resources, string folder)
    {
        var dir = resources.ResolvePath(folder.TrimEnd('/'));
        if (dir == null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1)
            .Where(n => n >= 0).Order().ToList();
    }

    private static int Count(ResourceLibrary resources, string path)
    {
        var text = resources.Exists(path) ? resources.LoadText(path) : null;
        var root = text == null ? null : JNode.Parse(text);
        if (root == null) return 0;
        int count = 0;
        foreach (var w in root["waves"].Children)
            for (int k = 1; k <= 3; k++)
                foreach (var g in w["Lane_" + Num(k)].Children) count += g["Monsters"].Count;
        return count;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

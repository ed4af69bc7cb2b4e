using System.Globalization;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Resources;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// Writes the heroes' base statistics to a text file for balancing: F2 in a development start exports every hero
/// of the hero database to "_ToolExport/" + <see cref="nameFile"/> + ".txt" under the data folder (or under
/// <see cref="folder"/> when set). The file name is a bare name: one that would reach outside the folder falls
/// back to the default name.
/// </summary>
public sealed class ToolExport : Behaviour
{
    public const string DefaultName = "TxtToolExport";
    public const string ExportFolder = "_ToolExport";

    public string? nameFile = DefaultName;
    public List<DataAsset?> lsAssets = new();

    /// <summary>The folder the file goes to; null for "_ToolExport" under the data folder.</summary>
    public string? folder;

    protected override void Update()
    {
        if (!World.Options.DevelopmentMode || !World.Input.GetKeyDown(Key.F2)) return;
        var heroes = this.Game.Manager?.heroDatabase?.ListHero;
        if (heroes == null) return;
        lsAssets = [.. heroes];
        if (ExportTextAsset() is { } path) Log.Info("Hero statistics exported to " + path);
    }

    /// <summary>Builds the text of every asset and writes it in one go; returns the file's path, or null when nothing was written.</summary>
    public string? ExportTextAsset()
    {
        var text = BuildText(lsAssets);
        return text == null ? null : WriteString(text);
    }

    /// <summary>Appends <paramref name="data"/> and a line end to the export file, creating it (and its folder) if missing.</summary>
    public string WriteString(string data)
    {
        string root = Path.GetFullPath(folder ?? Path.Combine(World.Options.DataDirectory, ExportFolder));
        string path = FilePath(root, nameFile);
        Directory.CreateDirectory(root);
        using var writer = new StreamWriter(path, append: true, new UTF8Encoding(false));
        writer.WriteLine(data);
        return path;
    }

    /// <summary>The export file in <paramref name="root"/>; a name that is not a bare file name becomes the default one.</summary>
    public static string FilePath(string root, string? name)
    {
        root = Path.GetFullPath(root);
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            name = DefaultName;
        string path = Path.GetFullPath(Path.Combine(root, name + ".txt"));
        return Path.GetDirectoryName(path) == root.TrimEnd(Path.DirectorySeparatorChar) ? path : Path.Combine(root, DefaultName + ".txt");
    }

    /// <summary>The export text of <paramref name="assets"/>, or null when one of them is not a hero's base statistics.</summary>
    public static string? BuildText(IEnumerable<DataAsset?> assets)
    {
        var sb = new StringBuilder();
        foreach (var asset in assets)
        {
            if (asset is not HeroBaseStatusScriptableObject h) return null;
            sb.Append("heroName : ").Append(h.heroName);
            Line(sb, "originalHeroId : ", h.originalHeroId);
            Line(sb, "detectEnemyRange : ", h.detectEnemyRange);
            Line(sb, "damage : ", h.damage);
            Line(sb, "dmg_scale_rate : ", h.dmg_scale_rate);
            Line(sb, "health : ", h.health);
            Line(sb, "health_scale_rate : ", h.health_scale_rate);
            Line(sb, "attackRange : ", h.attackRange);
            Line(sb, "attackRange_scale_rate : ", h.attackRange_scale_rate);
            Line(sb, "attackSpeed : ", h.attackSpeed);
            Line(sb, "attackSpeed_scale_rate : ", h.attackSpeed_scale_rate);
            Line(sb, "moveSpeed : ", h.moveSpeed);
            Line(sb, "moveSpeed_scale_rate : ", h.moveSpeed_scale_rate);
            Line(sb, "critRate : ", h.critRate);
            Line(sb, "critRate_scale_rate : ", h.critRate_scale_rate);
            Line(sb, "critDamage : ", h.critDamage);
            Line(sb, "critDmg_scale_rate : ", h.critDmg_scale_rate);
            sb.Append("\nSkills : \n");
            foreach (var skill in h.skills) sb.Append(skill?.Name).Append('\n');
            sb.Append("InfoUpgradeCost : \n");
            foreach (var band in h.infoUpgradeCosts)
                sb.Append(Num(band.levelMin)).Append(" -> ").Append(Num(band.levelMax)).Append(" : ").Append(Num(band.upgradeLv_scale_rate)).Append('\n');
        }
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string label, IFormattable value) => sb.Append('\n').Append(label).Append(Num(value));

    private static string Num(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);
}

/*
 * Checks how hero definitions are exported to text: the line layout, the refusal of other assets,
 * the appending to a file and the choice of its name. BuildText and FilePath are called directly
 * without a world, while ExportTextAsset runs on a component in a GameWorld whose data directory
 * receives the file.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.DevTools;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class ToolExportTests
{
    /// <summary>
    /// Fields not set here keep their defaults, which is why critDmg_scale_rate is expected as 0.
    /// </summary>
    private static HeroBaseStatusScriptableObject Hero() => new()
    {
        heroName = "Knight",
        originalHeroId = 3,
        damage = 40,
        dmg_scale_rate = 0.5f,
        skills = [new HeroSkillScriptableObject { Name = "Slash" }, new HeroSkillScriptableObject { Name = "Guard" }],
        infoUpgradeCosts = [new InfoUpgradeCost { levelMin = 1, levelMax = 10, upgradeLv_scale_rate = 1.5f }],
    };

    [Fact]
    public void A_hero_with_two_skills_and_one_cost_band_exports_its_labelled_lines_skills_and_cost()
    {
        var lines = ToolExport.BuildText([Hero(), Hero()])!.Split('\n');
        Assert.Equal("heroName : Knight", lines[0]);
        Assert.Equal("dmg_scale_rate : 0.5", lines[4]);
        Assert.Equal("critDmg_scale_rate : 0", lines[16]);
        Assert.Equal(["Skills : ", "Slash", "Guard", "InfoUpgradeCost : ", "1 -> 10 : 1.5"], lines[17..22]);
        Assert.Equal("heroName : Knight", lines[22]);
    }

    [Fact]
    public void An_asset_that_is_no_hero_ends_the_export_with_nothing_written()
    {
        using var game = new GameWorld();
        var export = game.Scene.Create("Export").AddComponent<ToolExport>();
        // The valid hero comes first, so a missing folder shows that nothing is written before the
        // whole list has been accepted.
        export.lsAssets = [Hero(), new HeroDatabase()];
        Assert.Null(export.ExportTextAsset());
        Assert.False(Directory.Exists(Path.Combine(game.DataDirectory, ToolExport.ExportFolder)));
    }

    [Fact]
    public void An_empty_list_appends_an_empty_line_to_the_file_in_the_data_folder()
    {
        using var game = new GameWorld();
        var export = game.Scene.Create("Export").AddComponent<ToolExport>();
        string path = export.ExportTextAsset()!;
        // The second call shows that the file is appended to; overwriting would leave one line
        // break instead of two.
        export.ExportTextAsset();
        Assert.Equal(Path.Combine(game.DataDirectory, "_ToolExport", "TxtToolExport.txt"), path);
        Assert.Equal(Environment.NewLine + Environment.NewLine, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("Stats", "Stats.txt")]
    [InlineData(null, "TxtToolExport.txt")]
    [InlineData("../escape", "TxtToolExport.txt")]
    [InlineData("/tmp/abs", "TxtToolExport.txt")]
    [InlineData("..", "TxtToolExport.txt")]
    [InlineData("sub/dir", "TxtToolExport.txt")]
    public void The_file_name_never_leaves_the_export_folder(string? name, string file)
    {
        // A refused name is replaced as a whole, not cut to its last part: "sub/dir" gives the
        // default name, not "dir.txt".
        string root = Path.Combine(Path.GetTempPath(), "export-root");
        Assert.Equal(Path.Combine(root, file), ToolExport.FilePath(root, name));
    }
}

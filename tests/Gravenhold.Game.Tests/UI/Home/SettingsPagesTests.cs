/*
 * Checks the pages behind the settings' links and the credits data they draw on. The scene tests
 * open the settings through the hub, tap a link, and look at the single SettingsInfoModal that is
 * refilled for whichever link was tapped, waiting half a second for each opening or closing. The
 * others call SettingsPages directly, with a made-up package list, with the launcher's built
 * dependency file or with a licence text. The dependency check needs the launcher built in the
 * same configuration as the tests, and the package descriptions in the local package folder.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Home;

/// <summary>The settings' four links and the pages they open: the credits, the terms, the privacy note and the feedback.</summary>
public sealed class SettingsPagesTests
{
    /// <summary>
    /// Tags are stripped so that markup inside a sentence cannot break the text comparisons.
    /// </summary>
    private static string Plain(SettingsInfoModal page) => RichText.StripTags(page.m_Body!.Value);

    [Theory]
    [InlineData("FeedBack", "FEEDBACK")]
    [InlineData("Credit", "CREDITS")]
    [InlineData("TermOfService", "TERMS")]
    [InlineData("PrivacyPolicy", "PRIVACY")]
    public void Each_link_opens_its_page_over_the_settings_which_are_still_there_when_it_closes(string link, string title)
    {
        using var w = new MainScene();
        var settings = w.Hub.m_SettingsModal!;
        w.Hub.ShowSettingsModal();
        w.Wait(0.5);
        var button = link switch
        {
            "FeedBack" => settings.m_ButtonFeedBack!,
            "Credit" => settings.m_ButtonCredit!,
            "TermOfService" => settings.m_TermOfService!,
            _ => settings.m_PrivacyPolicy!,
        };
        w.Tap(button);
        w.Wait(0.5);
        var page = settings.m_InfoModal!;
        Assert.True(w.IsOpen(page));
        // The page's backObj on top of the stack means the back key will close the page first and
        // leave the settings open.
        Assert.Same(page.backObj, BaseScenes.Top);
        Assert.Equal(title, page.Page);
        string text = Plain(page);
        string folder = Path.GetFullPath(w.Game.DataDirectory);
        switch (link)
        {
            case "FeedBack":
                Assert.Contains(Path.Combine(folder, "game.log"), text);
                Assert.Contains(Path.Combine(folder, "progress.db"), text);
                break;
            case "Credit":
                // This test runs with the store's library: it is listed with its version and licence.
                Assert.Matches(@"Microsoft\.Data\.Sqlite 10\.\d+\.\d+ \(the saved progress\), MIT License", text);
                Assert.Contains("Permission is hereby granted", text);
                Assert.Contains("Fredoka", text);
                break;
            default:
                // The terms and the privacy note both have to name the folder where this game
                // keeps its data.
                Assert.Contains(folder, text);
                break;
        }

        w.PressBack();
        w.Wait(0.5);
        Assert.False(w.IsOpen(page));
        Assert.True(w.IsOpen(settings));
        // The settings must be on top again, or the next back press would not reach them.
        Assert.Same(settings.backObj, BaseScenes.Top);
    }

    [Fact]
    public void A_long_page_scrolls_and_opens_again_at_its_top()
    {
        using var w = new MainScene();
        var settings = w.Hub.m_SettingsModal!;
        w.Hub.ShowSettingsModal();
        w.Wait(0.5);
        w.Tap(settings.m_ButtonCredit!);
        w.Wait(0.5);
        var page = settings.m_InfoModal!;
        // The same page object serves both links below, so this content keeps its scroll offset
        // unless opening resets it.
        var content = page.m_Scroll!.Content!;
        World().Ui.ForceLayout();
        Assert.True(content.Rect.Height > page.m_Scroll.Viewport!.Rect.Height * 3, "the credits with their licences fill several screens");
        // A normalized position of 0 is the bottom of the page, which moves the content up and
        // makes its Y positive.
        page.m_Scroll.VerticalNormalizedPosition = 0f;
        w.Wait(0.1);
        Assert.True(content.AnchoredPosition.Y > 0f);

        w.PressBack();
        w.Wait(0.5);
        w.Tap(settings.m_ButtonFeedBack!);
        w.Wait(0.5);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // The shorter text has replaced the credits, so its height is only right after a new
        // layout pass.
        World().Ui.ForceLayout();
        Assert.True(content.Rect.Height <= page.m_Scroll.Viewport.Rect.Height, "the feedback page fits its viewport");
        Assert.True(page.mainPanel!.Rect.Height < page.m_MaxHeight, "a short page gets a short card");

        Gravenhold.Engine.Core.World World() => w.World;
    }

    [Fact]
    public void The_credits_list_the_libraries_the_game_runs_with_and_no_other()
    {
        using var w = new MainScene();
        // One package the credits know and one they do not, so both kinds of line appear. The list
        // is handed in, which keeps the result independent of what the test process has loaded.
        var running = new List<LibraryPackage> { new("Raylib-cs", "7.0.2"), new("Some.Unknown.Package", "1.2.3") };
        string text = RichText.StripTags(SettingsPages.Credits(w.World.Resources, running, "10.0.1"));
        Assert.Contains(".NET 10.0.1, MIT License", text);
        Assert.Contains("Raylib-cs 7.0.2 (the window, drawing, sound and input), zlib License", text);
        Assert.Contains("Some.Unknown.Package 1.2.3: its licence comes with the package.", text);
        // Known to the credits but not running: not listed, and its licence's text is not shown either.
        Assert.DoesNotContain("Sqlite", text);
        Assert.DoesNotContain("Apache License", text);
        // These words belong to the zlib licence, whose text is shown because Raylib-cs is in the
        // list.
        Assert.Contains("This notice may not be removed or altered", text);
        Assert.Contains("Creative Commons Attribution 4.0 International (https://creativecommons.org/licenses/by/4.0/)", text);
        Assert.Contains("SIL Open Font License 1.1", text);
    }

    // The launcher's own dependency file names the packages the shipped game loads; each must be in the credits, with
    // the licence its package declares. A package added or upgraded without its credit fails here.
    [Fact]
    public void Every_package_the_launcher_ships_is_credited_with_the_licence_its_package_declares()
    {
        var (root, configuration) = Repository();
        // The path follows the tests' own configuration: a Debug run reads the launcher's Debug
        // build.
        string deps = Path.Combine(root, "src", "Gravenhold", "bin", configuration, "net10.0", "Gravenhold.deps.json");
        Assert.True(File.Exists(deps), $"build the launcher first: {deps}");
        var shipped = SettingsPages.ReadPackages(File.ReadAllText(deps));
        Assert.Contains(shipped, p => p.Id == "Raylib-cs");
        // The dependency file belongs to the launcher, so the game's own projects must have been
        // filtered out by ReadPackages; they have no package licence to look up.
        Assert.DoesNotContain(shipped, p => p.Id.StartsWith("Gravenhold", StringComparison.Ordinal));

        var credits = JNode.Parse(File.ReadAllText(Path.Combine(root, "assets", "Credits", "Credits.json")))!;
        // NUGET_PACKAGES moves the package folder when it is set; an empty value counts as unset
        // and the folder under the user profile is used.
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } env
            ? env
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        foreach (var package in shipped)
        {
            var entry = credits["packages"].Children.FirstOrDefault(e => e["package"].Value == package.Id);
            Assert.True(entry != null, $"{package.Id} is shipped but not in the credits");
            // The package folder holds ids in lower case, which matters on a case-sensitive file
            // system.
            string nuspec = Path.Combine(packages, package.Id.ToLowerInvariant(), package.Version, package.Id.ToLowerInvariant() + ".nuspec");
            Assert.True(File.Exists(nuspec), $"no package description at {nuspec}");
            // Elements are matched by local name because the XML namespace of a nuspec can differ
            // between packages.
            var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
            string Declared(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() ?? "";
            Assert.Equal(Declared("license"), entry["licence"].Value);
            string copyright = Declared("copyright");
            Assert.Equal(copyright.Length > 0 ? copyright : Declared("authors"), entry["copyright"].Value);
            // The licence named by the entry also needs its full text in the credits file, under
            // the same key.
            Assert.True(credits["licences"].Has(entry["licence"].Value), $"no text for the licence {entry["licence"].Value}");
        }
    }

    [Fact]
    public void Licence_files_read_as_paragraphs_the_page_wraps_itself()
    {
        // The sample mixes the cases: the single break before "to anyone." becomes a space, the
        // run of blank lines becomes one paragraph break, and the indents and the final break
        // disappear.
        const string file = "  Permission is granted\r\nto anyone.\r\n\r\n\r\n1. The origin\n   must not be misrepresented.\n";
        Assert.Equal("Permission is granted to anyone.\n\n1. The origin must not be misrepresented.", SettingsPages.Unwrap(file));
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding Gravenhold.slnx, and takes the build
    /// configuration from the path segment after "bin".
    /// </summary>
    private static (string Root, string Configuration) Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Backslashes are turned first so that one pattern serves all platforms:
        // "/bin/Debug/net10.0/" gives "Debug". Without such a segment the value is empty.
        string configuration = Regex.Match(AppContext.BaseDirectory.Replace('\\', '/'), @"/bin/([^/]+)/").Groups[1].Value;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gravenhold.slnx"))) dir = dir.Parent;
        // The climb ends in null when no parent folder holds the solution file, so a run from
        // outside the repository fails here.
        Assert.NotNull(dir);
        return (dir.FullName, configuration);
    }
}

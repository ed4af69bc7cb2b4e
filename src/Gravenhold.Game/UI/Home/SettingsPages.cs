using System.Text;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Resources;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Home;

/// <summary>A library package the game runs with: its id and version as the runtime's dependency file names them.</summary>
public readonly record struct LibraryPackage(string Id, string Version);

/// <summary>
/// The texts of the four pages the settings' links open: the credits with the libraries the game is built on and
/// their licences, the terms, the privacy note and where the log and the save are for a report. Pure functions of
/// what they are given, so the pages can be checked without a screen.
/// </summary>
public static class SettingsPages
{
    public const string CreditsResource = "Credits/Credits.json";

    /// <summary>
    /// The packages the running game was started with: the libraries of type "package" in the dependency file
    /// the runtime loaded them by (the first of the host's dependency files). Empty when there is none (a
    /// single-file build), and the credits then list every library they know.
    /// </summary>
    public static List<LibraryPackage> RunningPackages()
    {
        var files = AppContext.GetData("APP_CONTEXT_DEPS_FILES") as string;
        var first = files?.Split(';', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (first == null || !File.Exists(first)) return new List<LibraryPackage>();
        try
        {
            return ReadPackages(File.ReadAllText(first));
        }
        catch (IOException)
        {
            return new List<LibraryPackage>();
        }
        catch (UnauthorizedAccessException)
        {
            return new List<LibraryPackage>();
        }
    }

    /// <summary>The packages of a dependency file's "libraries" ("Id/Version" of type "package"), in its order.</summary>
    public static List<LibraryPackage> ReadPackages(string depsJson)
    {
        var list = new List<LibraryPackage>();
        var libraries = JNode.Parse(depsJson)?["libraries"];
        if (libraries == null || !libraries.IsObject) return list;
        foreach (var (key, library) in libraries.Members)
        {
            if (library["type"].Value != "package") continue;
            int slash = key.IndexOf('/');
            if (slash <= 0) continue;
            list.Add(new LibraryPackage(key[..slash], key[(slash + 1)..]));
        }
        return list;
    }

    /// <summary>
    /// The credits: the game, the runtime, each library package the game runs with (in the credits' own order,
    /// then any it does not describe), the artwork, and the text of every licence named above.
    /// </summary>
    public static string Credits(ResourceLibrary resources, IReadOnlyList<LibraryPackage> running, string runtimeVersion)
    {
        var credits = JNode.Parse(resources.LoadText(CreditsResource) ?? "") ?? JNode.NewObject();
        var licences = credits["licences"];
        var used = new List<string>();
        var sb = new StringBuilder();
        sb.Append("<b>").Append(credits["game"].Value).Append("</b> ").Append(Config.settingVersionName).Append('\n');
        sb.Append(credits["about"].Value).Append(" By ").Append(credits["studio"].Value).Append(".\n\n");

        sb.Append("<b>Built on</b>\n");
        var runtime = credits["runtime"];
        Line(sb, runtime["name"].Value + " " + runtimeVersion, null, runtime["licence"].Value, runtime["copyright"].Value, null, licences, used);
        var known = credits["packages"].Children.ToList();
        bool all = running.Count == 0;
        foreach (var entry in known)
        {
            string id = entry["package"].Value;
            var package = running.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.OrdinalIgnoreCase));
            if (!all && package.Id == null) continue;
            string name = package.Id == null ? id : id + " " + package.Version;
            Line(sb, name, entry["use"].Value, entry["licence"].Value, entry["copyright"].Value, entry["includes"].Value, licences, used);
        }
        foreach (var package in running.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase))
        {
            if (known.Any(k => string.Equals(k["package"].Value, package.Id, StringComparison.OrdinalIgnoreCase))) continue;
            sb.Append("<b>").Append(package.Id).Append(' ').Append(package.Version).Append("</b>: its licence comes with the package.\n");
        }

        sb.Append("\n<b>Artwork</b>\n");
        foreach (var entry in credits["artwork"].Children)
            Line(sb, entry["name"].Value, null, entry["licence"].Value, entry["copyright"].Value, null, licences, used);

        sb.Append("\n<b>Licences</b>\n");
        foreach (var id in used)
        {
            var licence = licences[id];
            sb.Append('\n').Append("<b>").Append(licence["name"].Value).Append("</b>\n");
            string link = licence["link"].Value;
            string? text = licence["text"].Value.Length > 0 ? resources.LoadText(licence["text"].Value) : null;
            if (text != null) sb.Append(Unwrap(text)).Append('\n');
            else if (link.Length > 0) sb.Append(link).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    private static void Line(StringBuilder sb, string name, string? use, string licence, string copyright, string? includes, JNode licences,
        List<string> used)
    {
        sb.Append("<b>").Append(name).Append("</b>");
        if (!string.IsNullOrEmpty(use)) sb.Append(" (").Append(use).Append(')');
        var named = licences[licence];
        sb.Append(", ").Append(named.IsMissing ? licence : named["name"].Value);
        if (named["link"].Value.Length > 0) sb.Append(" (").Append(named["link"].Value).Append(')');
        if (copyright.Length > 0) sb.Append(": ").Append(copyright);
        if (!string.IsNullOrEmpty(includes)) sb.Append(". Includes ").Append(includes);
        sb.Append('\n');
        if (!named.IsMissing && !used.Contains(licence)) used.Add(licence);
    }

    /// <summary>
    /// A licence file as paragraphs: the lines of each paragraph (blocks between blank lines) joined into one, so
    /// the page wraps them to its own width instead of breaking at the file's.
    /// </summary>
    public static string Unwrap(string text)
    {
        var paragraphs = text.Replace("\r\n", "\n").Split("\n\n", StringSplitOptions.RemoveEmptyEntries);
        return string.Join("\n\n", paragraphs
            .Select(p => string.Join(" ", p.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0)))
            .Where(p => p.Length > 0));
    }

    /// <summary>The terms: what the game is, what its rewards are worth, and where its progress is kept.</summary>
    public static string Terms(string dataDirectory) =>
        "Gravenhold is a single-player game for this machine. There is no account and nothing to sign up to.\n\n" +
        "Gold, crystals, heroes, items and every other reward exist only inside the game. They have no value outside it " +
        "and cannot be exchanged. The shop runs on the game's own local store: no payment is ever taken, and the videos " +
        "it offers are played by the game itself.\n\n" +
        "The game is provided as it is, without warranty. Your progress is kept in its data folder; keep a copy of the " +
        "folder if it matters to you:\n" + Folder(dataDirectory);

    /// <summary>The privacy note: what the game stores, where, and that nothing leaves the machine.</summary>
    public static string Privacy(string dataDirectory) =>
        "Gravenhold keeps your progress and settings on this machine only, in its data folder:\n" + Folder(dataDirectory) + "\n\n" +
        "<b>progress.db</b>: your progress (gold, heroes, waves, chests and the rest).\n" +
        "<b>tanks.sav</b>: your settings, encrypted for this machine.\n" +
        "<b>game.log</b>: what the game did, for a problem report.\n" +
        "<b>analytics.jsonl</b>: the game's events, kept in the folder for you; they are not sent anywhere.\n" +
        "<b>device.id, install_id</b>: random ids made at the first start. They say nothing about you or your machine.\n\n" +
        "Nothing is sent over the network: the game makes no connection, has no account and shows no third-party " +
        "content. To remove everything, delete the folder.";

    /// <summary>Where the log and the save are, for a problem report.</summary>
    public static string Feedback(string dataDirectory) =>
        "To report a problem or share an idea, say what you did and what you saw, and attach the game's log. When it " +
        "concerns your progress, attach your save as well.\n\n" +
        "The log: " + Path.Combine(Folder(dataDirectory), "game.log") + " (older ones: game.log.1, game.log.2)\n" +
        "The save: " + Path.Combine(Folder(dataDirectory), "progress.db") + " and tanks.sav beside it\n\n" +
        "Quit the game before you copy the save, so that it is whole.";

    private static string Folder(string dataDirectory) => Path.GetFullPath(dataDirectory);

    /// <summary>The runtime's version as the credits name it ("10.0.1").</summary>
    public static string RuntimeVersion => Environment.Version.ToString(3);
}

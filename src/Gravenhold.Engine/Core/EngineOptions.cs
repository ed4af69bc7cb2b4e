namespace Gravenhold.Engine.Core;

/// <summary>How a world is set up: where it keeps the player's data, where it reads assets, its seed.</summary>
public sealed class EngineOptions
{
    private string? _dataDirectory;

    /// <summary>
    /// The folder for the store, the log, the settings file and the service stand-ins; the per-user default is only
    /// looked up when none is given.
    /// </summary>
    public string DataDirectory
    {
        get => _dataDirectory ??= DataFolder.Default();
        set => _dataDirectory = value;
    }

    /// <summary>The folder holding text resources and data assets.</summary>
    public string AssetsDirectory { get; set; } = DataFolder.DefaultAssets();

    /// <summary>The seed of the world's random source; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    public bool LogToConsole { get; set; } = true;

    /// <summary>Development builds expose debug keys and the cheat panel.</summary>
    public bool DevelopmentMode { get; set; }

    /// <summary>Whether the log is also written to "game.log" in the data folder.</summary>
    public bool LogToFile { get; set; } = true;
}

/// <summary>Where the player's data lives: --data-dir, then GRAVENHOLD_DATA_DIR, then the per-user application data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GRAVENHOLD_DATA_DIR";

    /// <summary>
    /// The data folder's path. It is not created here: a home folder whose configuration folder cannot be made
    /// still gives a path (the store then says it cannot save), and never an exception.
    /// </summary>
    public static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string root = "";
        try
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (!string.IsNullOrEmpty(home)) root = Path.Combine(home, ".config");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException or ArgumentException)
        {
            root = "";
        }
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(root, "Gravenhold");
    }

    /// <summary>The assets folder next to the executable, or the repository's one when run from a build tree.</summary>
    public static string DefaultAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Gravenhold.slnx"))) return candidate;
        }
        return beside;
    }
}

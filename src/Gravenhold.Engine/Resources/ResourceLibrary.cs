using Gravenhold.Engine.Json;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Resources;

/// <summary>
/// Text resources and data assets under the assets folder. A text resource is named by its path without
/// extension ("LevelDatas/3" is assets/LevelDatas/3.json or .txt); a data asset is a JSON file read into a
/// <see cref="DataAsset"/> class ("ChestData/0"). A missing resource is an ordinary null result. Paths that
/// would leave the assets folder (rooted, "..") are refused.
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private readonly Log _log;
    private readonly Dictionary<string, DataAsset?> _assetCache = new(StringComparer.Ordinal);

    public ResourceLibrary(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root { get; }

    /// <summary>The full file path of a resource path with an extension, or null when the path is not allowed.</summary>
    public string? ResolvePath(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        var normalized = relative.Replace('\\', '/');
        if (Path.IsPathRooted(normalized) || normalized.StartsWith('/')) return Refuse(relative);
        foreach (var part in normalized.Split('/'))
            if (part == ".." || part.Contains(':')) return Refuse(relative);
        var full = Path.GetFullPath(Path.Combine(Root, normalized));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return Refuse(relative);
        return full;
    }

    private string? Refuse(string path)
    {
        _log.Warning($"Resource path refused: '{path}'");
        return null;
    }

    public bool Exists(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var full = ResolvePath(path + ext);
            if (full != null && File.Exists(full)) return true;
        }
        return false;
    }

    /// <summary>The text of a resource, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var full = ResolvePath(path + ext);
            if (full == null) return null;
            if (!File.Exists(full)) continue;
            try
            {
                return File.ReadAllText(full);
            }
            catch (IOException e)
            {
                _log.Error($"Resource '{path}' unreadable: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>A data asset, read once and shared; null when the file is missing or damaged.</summary>
    public T? LoadAsset<T>(string path) where T : DataAsset, new()
    {
        if (_assetCache.TryGetValue(path, out var cached)) return cached as T;
        T? asset = null;
        var text = LoadText(path);
        if (text != null)
        {
            try
            {
                asset = JsonRecord.FromJson<T>(text);
                if (string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileName(path);
            }
            catch (FormatException e)
            {
                _log.Error($"Data asset '{path}' is damaged: {e.Message}");
            }
        }
        _assetCache[path] = asset;
        return asset;
    }

    /// <summary>Every data asset of a folder, ordered by file name (numbers in numeric order).</summary>
    public List<T> LoadAllAssets<T>(string folder) where T : DataAsset, new()
    {
        var list = new List<T>();
        var dir = ResolvePath(folder);
        if (dir == null || !Directory.Exists(dir)) return list;
        var names = Directory.GetFiles(dir)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .OrderBy(n => int.TryParse(n, out int k) ? k : int.MaxValue)
            .ThenBy(n => n, StringComparer.Ordinal);
        foreach (var n in names)
        {
            var a = LoadAsset<T>(folder.TrimEnd('/') + "/" + n);
            if (a != null) list.Add(a);
        }
        return list;
    }
}

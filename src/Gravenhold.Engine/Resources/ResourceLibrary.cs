using Gravenhold.Engine.Json;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Resources;

/// <summary>
/// Text resources and data assets under the assets folder. A text resource is named by its path without
/// extension ("LevelDatas/3" is assets/LevelDatas/3.json or .txt); a data asset is a JSON file read into a
/// <see cref="DataAsset"/> class ("ChestData/0"). A missing resource is an ordinary null result. Paths that
/// would leave the assets folder (rooted, drive or device names, "..", control characters) are refused with a
/// logged warning, since resource paths can come from data.
/// Main thread; every asset is read once and then shared.
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private readonly Log _log;
    private readonly Dictionary<(Type Type, string Path), DataAsset?> _assetCache = new();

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
        if (normalized.StartsWith('/') || normalized.StartsWith('~') || Path.IsPathRooted(normalized)) return Refuse(relative);
        foreach (var part in normalized.Split('/'))
        {
            if (part == "..") return Refuse(relative);
            foreach (char c in part)
                if (c == ':' || char.IsControl(c)) return Refuse(relative);
        }
        var full = Path.GetFullPath(Path.Combine(Root, normalized));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != Root) return Refuse(relative);
        return full;
    }

    private string? Refuse(string path)
    {
        _log.Warning($"Resource path refused (outside the assets folder): '{path}'");
        return null;
    }

    public bool Exists(string path) => FindFile(path) != null;

    /// <summary>The file of a resource path: the first of ".json", ".txt" and the path as given that exists.</summary>
    private string? FindFile(string path)
    {
        var resolved = ResolvePath(path);
        if (resolved == null) return null;
        foreach (var ext in TextExtensions)
            if (File.Exists(resolved + ext)) return resolved + ext;
        return null;
    }

    /// <summary>The text of a resource, or null when there is none (or it cannot be read, with a logged error).</summary>
    public string? LoadText(string path)
    {
        var file = FindFile(path);
        if (file == null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Resource '{path}' unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The bytes of a resource's file, read into <paramref name="buffer"/> (grown when the file does not fit, else
    /// reused as it is); the number of bytes, or -1 when there is no such resource (or it cannot be read, with a
    /// logged error). For a reader that reads a file at every use and wants no text made of it.
    /// </summary>
    public int ReadBytes(string path, ref byte[] buffer)
    {
        var file = FindFile(path);
        if (file == null) return -1;
        try
        {
            using var handle = File.OpenHandle(file);
            long length = RandomAccess.GetLength(handle);
            if (length > Array.MaxLength) throw new IOException($"{length} bytes is too large to read.");
            if (buffer.Length < length) buffer = new byte[Math.Min(Math.Max(length, buffer.Length * 2L), Array.MaxLength)];
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(read, (int)length - read), read);
                if (n == 0) break;
                read += n;
            }
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Resource '{path}' unreadable: {e.Message}");
            return -1;
        }
    }

    /// <summary>A data asset, read once and shared; null when the file is missing or damaged (logged).</summary>
    public T? LoadAsset<T>(string path) where T : DataAsset, new()
    {
        var key = (typeof(T), path);
        if (_assetCache.TryGetValue(key, out var cached)) return (T?)cached;
        T? asset = null;
        var text = LoadText(path);
        if (text != null)
        {
            try
            {
                asset = JsonRecord.FromJson<T>(text);
                if (string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileName(path.Replace('\\', '/'));
            }
            catch (FormatException e)
            {
                _log.Error($"Data asset '{path}' is damaged: {e.Message}");
            }
        }
        _assetCache[key] = asset;
        return asset;
    }

    /// <summary>
    /// Every data asset of a folder (".json" files, not its subfolders), ordered by file name with runs of digits
    /// compared as numbers ("2" before "10", "Hero_9" before "Hero_10"). Damaged files are left out (logged).
    /// </summary>
    public List<T> LoadAllAssets<T>(string folder) where T : DataAsset, new()
    {
        var list = new List<T>();
        var dir = ResolvePath(folder);
        if (dir == null || !Directory.Exists(dir)) return list;
        var names = Directory.GetFiles(dir, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(NaturalOrder.Instance);
        var prefix = folder.Replace('\\', '/').TrimEnd('/');
        foreach (var n in names)
        {
            var a = LoadAsset<T>(prefix + "/" + n);
            if (a != null) list.Add(a);
        }
        return list;
    }

    /// <summary>Compares names with runs of digits as numbers, then ordinally.</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? x, string? y)
        {
            if (x == null || y == null) return string.CompareOrdinal(x, y);
            int i = 0, j = 0;
            while (i < x.Length && j < y.Length)
            {
                if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
                {
                    int si = i, sj = j;
                    while (si < x.Length - 1 && x[si] == '0' && char.IsAsciiDigit(x[si + 1])) si++;
                    while (sj < y.Length - 1 && y[sj] == '0' && char.IsAsciiDigit(y[sj + 1])) sj++;
                    int ei = si, ej = sj;
                    while (ei < x.Length && char.IsAsciiDigit(x[ei])) ei++;
                    while (ej < y.Length && char.IsAsciiDigit(y[ej])) ej++;
                    // Without leading zeros, a longer run is the larger number; equal lengths compare digit by digit.
                    int c = (ei - si).CompareTo(ej - sj);
                    if (c == 0) c = string.CompareOrdinal(x, si, y, sj, ei - si);
                    if (c != 0) return c;
                    i = ei;
                    j = ej;
                }
                else
                {
                    int c = x[i].CompareTo(y[j]);
                    if (c != 0) return c;
                    i++;
                    j++;
                }
            }
            int rest = (x.Length - i).CompareTo(y.Length - j);
            return rest != 0 ? rest : string.CompareOrdinal(x, y);
        }
    }
}

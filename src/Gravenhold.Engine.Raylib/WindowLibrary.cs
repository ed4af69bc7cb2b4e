using System.Globalization;
using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>Where the window library is loaded, and the addresses of its internal functions.</summary>
internal static class WindowLibrary
{
    public static Dictionary<string, IntPtr>? Find(string[] names)
    {
        var (path, loadBase) = Mapping();
        if (path == null) return null;
        // An exported function checks that the table read from the file is the one mapped in memory.
        const string probe = "GetTime";
        var symbols = ElfSymbols.Find(File.ReadAllBytes(path), [.. names, probe]);
        if (!symbols.TryGetValue(probe, out var probeAt) || names.Any(n => !symbols.ContainsKey(n))) return null;
        if (!NativeLibrary.TryLoad(path, out var handle)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, probe, out var exported) || exported != (IntPtr)(loadBase + (long)probeAt))
                return null;
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
        return names.ToDictionary(n => n, n => (IntPtr)(loadBase + (long)symbols[n]));
    }

    /// <summary>The loaded window library's file and the address it is mapped from (the mapping of file offset 0).</summary>
    private static (string? Path, long Base) Mapping()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (parts[2].Trim('0').Length != 0) continue;
            long start = long.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (parts[5].Trim(), start);
        }
        return (null, 0);
    }
}

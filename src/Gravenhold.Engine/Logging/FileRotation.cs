namespace Gravenhold.Engine.Logging;

/// <summary>
/// Keeps an append-only file bounded: once it would pass its limit it becomes "&lt;name&gt;.1", the previous
/// "&lt;name&gt;.1" becomes "&lt;name&gt;.2", and so on; the oldest kept generation is deleted. Never throws: a
/// file that cannot be moved is left to grow, and the caller's own write reports the trouble.
/// </summary>
public static class FileRotation
{
    /// <summary>The size at which the game's log and analytics files are rotated.</summary>
    public const long DefaultLimitBytes = 5L * 1024 * 1024;

    /// <summary>How many rotated generations are kept beside the live file.</summary>
    public const int DefaultKept = 2;

    /// <summary>Rotates <paramref name="path"/> when <paramref name="currentBytes"/> plus <paramref name="adding"/> would pass the limit; true when it did.</summary>
    public static bool RotateIfFull(string path, long currentBytes, long adding, long limitBytes = DefaultLimitBytes, int kept = DefaultKept)
    {
        if (currentBytes == 0 || currentBytes + adding <= limitBytes) return false;
        try
        {
            string Generation(int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (kept < 1)
            {
                File.Delete(path);
                return true;
            }
            if (File.Exists(Generation(kept))) File.Delete(Generation(kept));
            for (int n = kept - 1; n >= 1; n--)
                if (File.Exists(Generation(n))) File.Move(Generation(n), Generation(n + 1));
            if (File.Exists(path)) File.Move(path, Generation(1));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

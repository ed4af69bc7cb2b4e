namespace Gravenhold.Engine.Storage;

/// <summary>
/// One running game per data folder: the holder keeps "game.lock" in the folder open and locked for as long as
/// it lives; the operating system lets go of it when the process ends, however it ends. A folder in which the
/// lock file cannot be made at all (read-only, or not there) is not locked: nothing can be saved into it, so two
/// games cannot lose each other's progress there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Whether this holder really locks the folder (false where the lock file could not be made).</summary>
    public bool IsHeld => _file != null;

    /// <summary>
    /// Locks <paramref name="dataDirectory"/>; null when another running game holds it. The process id is written
    /// into the file for whoever looks.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            // The file exists and another process has it locked; or the folder takes no new file.
            return File.Exists(path) && !IsReadOnly(dataDirectory) ? null : new DataFolderLock(null);
        }
        try
        {
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            file.Write(id);
            file.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(file);
    }

    /// <summary>Whether a folder takes no new file (checked only when opening the lock failed).</summary>
    private static bool IsReadOnly(string dir)
    {
        string probe = Path.Combine(dir, ".write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (File.Create(probe)) { }
            File.Delete(probe);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => _file?.Dispose();
}

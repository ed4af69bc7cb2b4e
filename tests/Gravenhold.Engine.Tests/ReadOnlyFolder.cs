using System.Diagnostics;

namespace Gravenhold.Engine.Tests;

/// <summary>
/// Makes a folder and the files in it read-only for as long as it lives: by permissions, or where permissions
/// do not hold (an administrator) by the file system's immutable flag. Throws when neither takes hold.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _dir;
    private readonly bool _immutable;

    public ReadOnlyFolder(string dir)
    {
        _dir = dir;
        _immutable = Environment.UserName == "root" || Environment.IsPrivilegedProcess;
        if (_immutable) Chattr("+i");
        else Chmod(UnixFileMode.UserRead | UnixFileMode.UserExecute, UnixFileMode.UserRead);
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Dispose();
        throw new InvalidOperationException($"The folder '{dir}' could not be made read-only.");
    }

    private IEnumerable<string> Items() => new[] { _dir }.Concat(Directory.GetFiles(_dir));

    private void Chmod(UnixFileMode dirMode, UnixFileMode fileMode)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Read-only folders are made on Unix only.");
        foreach (var file in Directory.GetFiles(_dir)) File.SetUnixFileMode(file, fileMode);
        File.SetUnixFileMode(_dir, dirMode);
    }

    private void Chattr(string flag)
    {
        foreach (var item in Items())
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, item]) { RedirectStandardError = true })!;
            p.WaitForExit();
        }
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i");
        else Chmod(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}

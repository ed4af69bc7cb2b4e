using System.Globalization;
using System.Text;

namespace Gravenhold.Engine.Logging;

public enum LogLevel { Information = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);

/// <summary>
/// The engine log: three levels, written to the console (unless turned off) and to a log file in the
/// data folder. Never throws into the caller. Keeps the most recent entries in memory so tests can read them.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly LogEntry[] _recent = new LogEntry[512];
    private int _recentStart;
    private int _recentCount;
    private StreamWriter? _file;
    private string? _path;
    private long _fileBytes;

    /// <summary>Whether lines also go to the console. The headless tests turn it off.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level that is written to the console; every level goes to the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    /// <summary>The log file's size at which it is rotated (see <see cref="FileRotation"/>).</summary>
    public long MaxFileBytes { get; set; } = FileRotation.DefaultLimitBytes;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Appends to the file at <paramref name="path"/> from now on; it is rotated when it reaches <see cref="MaxFileBytes"/>.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _path = path;
            StartFile();
        }
    }

    private void StartFile()
    {
        try
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _file = null;
            WriteConsole(LogLevel.Warning, "Log file unavailable: " + e.Message);
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Info(string format, params object?[] args) => Write(LogLevel.Information, Format(format, args));
    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    private static string Format(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            int index = (_recentStart + _recentCount) % _recent.Length;
            _recent[index] = entry;
            if (_recentCount < _recent.Length) _recentCount++;
            else _recentStart = (_recentStart + 1) % _recent.Length;

            if (WriteToConsole && level >= ConsoleLevel) WriteConsole(level, message);
            try
            {
                if (_file != null)
                {
                    string line = string.Create(CultureInfo.InvariantCulture, $"{entry.UtcTime:O} [{Tag(level)}] {message}");
                    long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                    if (FileRotation.RotateIfFull(_path!, _fileBytes, bytes, MaxFileBytes))
                    {
                        StartFile();
                    }
                    _file?.WriteLine(line);
                    _fileBytes += bytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _file = null;
            }
        }
        try { Logged?.Invoke(entry); }
        catch (Exception) { /* a listener's fault never reaches the logger's caller */ }
    }

    /// <summary>A copy of the entries still held in memory, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        lock (_gate)
        {
            var list = new List<LogEntry>(_recentCount);
            for (int i = 0; i < _recentCount; i++) list.Add(_recent[(_recentStart + i) % _recent.Length]);
            return list;
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var e in Recent())
            if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void ClearRecent()
    {
        lock (_gate) { _recentStart = 0; _recentCount = 0; }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    private static void WriteConsole(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine("[" + Tag(level) + "] " + message);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

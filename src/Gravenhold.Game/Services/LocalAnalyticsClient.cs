using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local analytics stand-in: every event becomes one JSON line in "analytics.jsonl" in the data folder,
/// with its parameters in order, the user id, the session and the user properties of the moment, and one
/// information line in the log. A file that cannot be written is reported once and the log goes on alone;
/// nothing here throws into the game.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _utcNow;
    private bool _collecting = true;
    private bool _fileFailed;
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);
    private DateTime _lastEventUtc = DateTime.MinValue;
    private int _session;
    private long _fileBytes = -1;

    // An event's line is written into one kept buffer by one kept writer, and from there to the file as it is.
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private Utf8JsonWriter? _writer;

    public LocalAnalyticsClient(string dataDirectory, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        _log = log;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>The file's size at which it is rotated ("analytics.jsonl.1", ".2" are kept).</summary>
    public long MaxFileBytes { get; set; } = FileRotation.DefaultLimitBytes;

    public string UserId { get; private set; } = "";

    public bool CollectionEnabled => _collecting;

    public TimeSpan SessionTimeout => _sessionTimeout;

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    public DependencyStatus CheckDependencies() => DependencyStatus.Available;

    public Task<DependencyStatus> FixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _sessionTimeout = timeout;

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        _userProperties[name] = value ?? "";
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!_collecting) return;
        try
        {
            var now = _utcNow();
            if (_session == 0 || now - _lastEventUtc > _sessionTimeout) _session++;
            _lastEventUtc = now;

            var text = new StringBuilder("Analytics ").Append(name);
            foreach (var p in parameters) text.Append(' ').Append(p.ToString());
            _log.Info(text.ToString());

            Append(Line(now, name, parameters));
        }
        catch (Exception e)
        {
            // The stand-in must never disturb the game, whatever goes wrong in it.
            _log.Warning("Analytics event not recorded: " + e.Message);
        }
    }

    /// <summary>The event's JSON line with its line end, as UTF-8 (valid until the next event).</summary>
    private ReadOnlySpan<byte> Line(DateTime now, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        _line.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_line);
        w.Reset(_line);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        now.TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..timeLength]);
        w.WriteString("event", name);
        w.WriteStartObject("params");
        foreach (var p in parameters)
        {
            if (p.IsText) w.WriteString(p.Name, p.Text);
            else w.WriteNumber(p.Name, p.Number);
        }
        w.WriteEndObject();
        w.WriteString("userId", UserId);
        w.WriteNumber("session", _session);
        w.WriteStartObject("userProperties");
        foreach (var kv in _userProperties) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _line.Write("\n"u8);
        return _line.WrittenSpan;
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            long bytes = line.Length;
            if (_fileBytes < 0) _fileBytes = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (FileRotation.RotateIfFull(FilePath, _fileBytes, bytes, MaxFileBytes)) _fileBytes = 0;
            using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0))
                file.Write(line);
            _fileBytes += bytes;
            _fileFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (_fileFailed) return;
            _fileFailed = true;
            _log.Warning($"Analytics file {FilePath} unavailable: {e.Message}");
        }
    }
}

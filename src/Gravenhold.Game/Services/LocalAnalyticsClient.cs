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

    private string Line(DateTime now, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", now.ToString("O", CultureInfo.InvariantCulture));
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
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        try
        {
            var text = line + "\n";
            long bytes = Encoding.UTF8.GetByteCount(text);
            if (_fileBytes < 0) _fileBytes = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (FileRotation.RotateIfFull(FilePath, _fileBytes, bytes, MaxFileBytes)) _fileBytes = 0;
            File.AppendAllText(FilePath, text, new UTF8Encoding(false));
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

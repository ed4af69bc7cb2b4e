using System.Globalization;
using System.Text.Json;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local remote-configuration stand-in. A fetch reads "remote_config.json" from the data folder on a worker
/// thread, as a network fetch would run: a JSON object of keys and values, for example
/// <c>{"Max_Watch_Video": 5, "Time_Delay_Watch_Video": 60, "HeroConfigs": {"...": "..."}}</c>. No file means a
/// successful fetch of no values, so every reader keeps its built-in default. A file that is not such an object
/// fails the fetch and leaves the values already held in use; the whole document is parsed before anything is
/// kept. Text values are read as given, objects and arrays as their JSON text.
/// </summary>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    public const string FileName = "remote_config.json";

    private static readonly Dictionary<string, RemoteValue> s_empty = new(StringComparer.Ordinal);

    private readonly Log _log;
    private volatile Dictionary<string, RemoteValue> _active = s_empty;
    private volatile Dictionary<string, RemoteValue>? _fetched;
    private volatile RemoteFetchInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public LocalRemoteConfigClient(string dataDirectory, Log log)
    {
        DocumentPath = Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    public string DocumentPath { get; }

    /// <summary>How long a fetch takes before it reads the document (a network's delay).</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.FromMilliseconds(150);

    public RemoteFetchInfo Info => _info;

    public IReadOnlyCollection<string> Keys => _active.Keys;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        var latency = Latency;
        return Task.Run(async () =>
        {
            if (latency > TimeSpan.Zero) await Task.Delay(latency).ConfigureAwait(false);
            try
            {
                var values = File.Exists(DocumentPath) ? Parse(await File.ReadAllTextAsync(DocumentPath).ConfigureAwait(false)) : s_empty;
                _fetched = values;
                _info = new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UtcNow, DateTime.MinValue);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                throw new IOException($"{FileName} could not be read: {e.Message}", e);
            }
        });
    }

    public bool ActivateFetched()
    {
        var fetched = Interlocked.Exchange(ref _fetched, null);
        if (fetched == null) return false;
        _active = fetched;
        return true;
    }

    public bool ContainsKey(string key) => _active.ContainsKey(key);

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!_active.TryGetValue(key, out var v) || v.Kind == JsonValueKind.Null) return false;
        value = v.Text;
        return true;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_active.TryGetValue(key, out var v)) return false;
        switch (v.Kind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.String: return bool.TryParse(v.Text, out value);
            default: return false;
        }
    }

    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        if (!_active.TryGetValue(key, out var v) || v.Kind is not (JsonValueKind.Number or JsonValueKind.String)) return false;
        return double.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        if (!_active.TryGetValue(key, out var v) || v.Kind is not (JsonValueKind.Number or JsonValueKind.String)) return false;
        return long.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private Dictionary<string, RemoteValue> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the document is not a JSON object of keys and values");
        var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var e = p.Value;
            string valueText = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => e.GetRawText(),
            };
            values[p.Name] = new RemoteValue(e.ValueKind, valueText);
        }
        _log.Info($"Remote configuration document read: {values.Count} values.");
        return values;
    }

    private readonly record struct RemoteValue(JsonValueKind Kind, string Text);
}

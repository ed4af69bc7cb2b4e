namespace Gravenhold.Game.Services;

/// <summary>The outcome of the remote-configuration client's last fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>What the client knows of its last fetch.</summary>
public sealed record RemoteFetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>
/// The remote-configuration client. The fetch runs off the main thread; its completion handler may call
/// <see cref="ActivateFetched"/> and read <see cref="Info"/> from there, so both are safe on any thread. The
/// readers run on the main thread.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Fetches the values; cached values younger than <paramref name="cacheExpiration"/> are reused.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; false when nothing new was fetched.</summary>
    bool ActivateFetched();

    RemoteFetchInfo Info { get; }

    /// <summary>The keys of the active values.</summary>
    IReadOnlyCollection<string> Keys { get; }

    bool ContainsKey(string key);

    /// <summary>The active value as text; false when there is none or it has no text form.</summary>
    bool TryGetString(string key, out string value);

    /// <summary>The active value as a flag; false when there is none or it is not a flag.</summary>
    bool TryGetBool(string key, out bool value);

    /// <summary>The active value as a number; false when there is none or it is not a number.</summary>
    bool TryGetDouble(string key, out double value);

    /// <summary>The active value as a whole number; false when there is none or it is not a whole number.</summary>
    bool TryGetLong(string key, out long value);
}

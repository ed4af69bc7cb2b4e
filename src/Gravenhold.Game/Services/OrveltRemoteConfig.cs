using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>The remote-configuration flags of one world. Plain flags: the fetch's completion handler sets them from a worker thread.</summary>
internal sealed class RemoteConfigState
{
    public volatile bool IsInit;
    public volatile bool InitSuccess;
    public volatile bool IsFetchingData;
}

/// <summary>
/// Remote configuration: readiness flags, the start-up fetch and typed getters. No defaults are installed in the
/// client; every reader passes its own built-in default, and gets the remote value only once remote configuration
/// is ready and the client holds the key. Values are read when their reader needs them, so a value that arrives
/// late takes effect the next time it is read. A remote value of the wrong type is reported and the default used.
/// <para>Main thread, except <see cref="FetchComplete(Task)"/>, which runs on a worker thread as the fetch's
/// continuation and touches only the flags, the client's activation and the log.</para>
/// </summary>
public static class OrveltRemoteConfig
{
#pragma warning disable IDE1006 // the flags keep the names the rest of the game reads
    /// <summary>Initialisation has run (it runs once).</summary>
    public static bool isInit
    {
        get => State.IsInit;
        set => State.IsInit = value;
    }

    /// <summary>The getters may consult the client's values.</summary>
    public static bool InitSuccess
    {
        get => State.InitSuccess;
        set => State.InitSuccess = value;
    }

    /// <summary>The last fetch completed successfully and its status check kept it so.</summary>
    public static bool isFetchingData
    {
        get => State.IsFetchingData;
        set => State.IsFetchingData = value;
    }
#pragma warning restore IDE1006

    private static RemoteConfigState State => ServiceClients.Current.Remote;

    public static void InitRemoteConfig()
    {
        var clients = ServiceClients.Current;
        if (clients.Remote.IsInit) return;
        clients.Remote.IsInit = true;
        clients.Remote.InitSuccess = true;
        clients.World.Log.Info("RemoteConfig configured and ready!");
    }

    /// <summary>
    /// Starts the fetch with a cache expiry of 0 and returns at once. When the completion handler has run, the
    /// rest continues on the main thread at a later frame: "Save Data" after a successful fetch, then the
    /// rewarded-video service starts, whatever the fetch's outcome, and the shop reads its configuration again;
    /// after a fetch that brought values the wave and hero tables are read again and every other remote list's
    /// reader is told (<see cref="ServiceClients.RemoteConfigFetched"/>).
    /// </summary>
    public static void FetchData()
    {
        var clients = ServiceClients.Current;
        var world = clients.World;
        world.Log.Info("Fetching data...");
        Task completion;
        try
        {
            var fetch = clients.RemoteConfig.FetchAsync(TimeSpan.Zero);
            completion = fetch.ContinueWith(t => FetchComplete(t, clients), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            world.Log.Error("Fetch could not start: " + e.Message);
            return;
        }

        var owner = GameRecord.For(world).Services;
        void AfterFetch()
        {
            if (completion.IsFaulted)
            {
                world.Log.Error("Fetch completion failed: " + completion.Exception?.GetBaseException().Message);
                return;
            }
            if (clients.Remote.IsFetchingData) SaveData();
            var ads = GameRecord.For(world).Ads;
            if (ads != null) ads.Init();
            else world.Log.Warning("No rewarded-video service in the scene to start.");
            // The shop, the wave multipliers and the hero configuration were read at scene start; the values the fetch
            // brought take effect now.
            IAPController.Instance?.OnRemoteConfigFetched();
            if (clients.Remote.IsFetchingData)
            {
                GameRecord.For(world).Config?.LoadMultiply();
                GameRecord.For(world).Home?.LoadHeroConfig();
                clients.RaiseRemoteConfigFetched();
            }
        }
        world.Scheduler.WhenDone(completion, AfterFetch, owner: owner);
    }

    /// <summary>The fetch's completion handler for the running world (see the worker-thread form below).</summary>
    public static void FetchComplete(Task fetchTask) => FetchComplete(fetchTask, ServiceClients.Current);

    /// <summary>Logs the fetch's outcome, activates fetched values on success and sets the fetching flag. May run on a worker thread.</summary>
    internal static void FetchComplete(Task fetchTask, ServiceClients clients)
    {
        var log = clients.World.Log;
        var state = clients.Remote;
        if (fetchTask.IsCanceled)
        {
            log.Info("Fetch canceled.");
            state.IsFetchingData = false;
        }
        else if (fetchTask.IsFaulted)
        {
            log.Info("Fetch encountered an error.");
            state.IsFetchingData = false;
        }
        else if (fetchTask.IsCompleted)
        {
            log.Info("Fetch completed successfully!");
            state.IsFetchingData = true;
        }

        var client = clients.RemoteConfig;
        var info = client.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                client.ActivateFetched();
                log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                return;
            case LastFetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                state.IsFetchingData = false;
                return;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
                state.IsFetchingData = false;
                return;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                log.Info("Fetch failed for unknown reason");
                state.IsFetchingData = false;
                return;
            default:
                return;
        }
    }

    // ------------------------------------------------------------------ getters

    public static string GetStringConfig(string key, string defaultValue) => GetStringConfig(key) ?? defaultValue;

    /// <summary>The remote text, or null when remote configuration is not ready or has no such key.</summary>
    public static string? GetStringConfig(string key)
    {
        if (!Holds(key, out var clients)) return null;
        if (clients.RemoteConfig.TryGetString(key, out var value)) return value;
        WrongType(clients, key, "text");
        return null;
    }

    public static bool GetBoolConfig(string key, bool defaultValue)
    {
        if (!Holds(key, out var clients)) return defaultValue;
        if (clients.RemoteConfig.TryGetBool(key, out var value)) return value;
        WrongType(clients, key, "flag");
        return defaultValue;
    }

    /// <summary>The remote number; one a float cannot hold is refused (logged) and the default used.</summary>
    public static float GetFloatConfig(string key, float defaultValue) => GetFloatConfig(key, defaultValue, float.MinValue, float.MaxValue);

    /// <summary>The remote number when it lies in min..max; outside it the value is refused (logged) and the default used.</summary>
    public static float GetFloatConfig(string key, float defaultValue, float min, float max)
    {
        if (!Holds(key, out var clients)) return defaultValue;
        if (!clients.RemoteConfig.TryGetDouble(key, out var value))
        {
            WrongType(clients, key, "number");
            return defaultValue;
        }
        if (value >= min && value <= max) return (float)value;
        OutOfRange(clients, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), min, max);
        return defaultValue;
    }

    /// <summary>The remote whole number; one beyond 32 bits is refused (logged) and the default used.</summary>
    public static int GetIntConfig(string key, int defaultValue) => GetIntConfig(key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>The remote whole number when it lies in min..max; outside it the value is refused (logged) and the default used.</summary>
    public static int GetIntConfig(string key, int defaultValue, int min, int max)
    {
        if (!Holds(key, out var clients)) return defaultValue;
        if (!clients.RemoteConfig.TryGetLong(key, out var value))
        {
            WrongType(clients, key, "whole number");
            return defaultValue;
        }
        if (value >= min && value <= max) return (int)value;
        OutOfRange(clients, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), min, max);
        return defaultValue;
    }

    private static void OutOfRange<T>(ServiceClients clients, string key, string value, T min, T max) where T : IFormattable =>
        clients.World.Log.Write(LogLevel.Warning, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Remote value \"{key}\" = {value} is outside {min}..{max}; it is refused and the built-in default is used."));

    public static void DebugLog(string text) => ServiceClients.CurrentOrNull?.World.Log.Info(text);

    public static void SaveData() => ServiceClients.CurrentOrNull?.World.Log.Info("Save Data");

    private static bool Holds(string key, out ServiceClients clients)
    {
        clients = ServiceClients.CurrentOrNull!;
        return clients != null && clients.Remote.InitSuccess && clients.RemoteConfig.ContainsKey(key);
    }

    private static void WrongType(ServiceClients clients, string key, string expected) =>
        clients.World.Log.Write(LogLevel.Warning, $"Remote value \"{key}\" is not a {expected}; the built-in default is used.");
}

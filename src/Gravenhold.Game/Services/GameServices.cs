using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>
/// Starts the outside services when the main scene starts: checks the analytics client's dependencies (repairing
/// them when needed), then sets up analytics and starts remote configuration, whose fetch in turn starts the
/// rewarded-video service. When the dependencies cannot be resolved nothing further starts and the game runs on
/// its built-in defaults without rewarded videos.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
#pragma warning disable IDE1006 // the scene singleton's names
    /// <summary>The analytics client's dependency status from the last check.</summary>
    public DependencyStatus dependencyStatus;
#pragma warning restore IDE1006

    protected override void Start() => OnStarted();

    private void OnStarted()
    {
        if (!ReferenceEquals(s_Instance, this)) return;
        var analytics = ServiceClients.For(World).Analytics;
        try
        {
            dependencyStatus = analytics.CheckDependencies();
            if (dependencyStatus == DependencyStatus.Available)
            {
                InitializeServices();
                return;
            }

            // The repair's continuation may run on a worker thread; it only records the status. The services
            // themselves are started back on the main thread once it has ended.
            var repair = analytics.FixDependenciesAsync().ContinueWith(_ => dependencyStatus = analytics.CheckDependencies(),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            void AfterRepair()
            {
                if (!repair.IsCompleted)
                {
                    Invoke(AfterRepair, 0f, realTime: true);
                    return;
                }
                if (repair.IsFaulted)
                {
                    Log.Error("Analytics dependency check failed: " + repair.Exception?.GetBaseException().Message);
                    return;
                }
                if (dependencyStatus == DependencyStatus.Available) InitializeServices();
                else Log.Error($"Could not resolve all analytics dependencies: {dependencyStatus}");
            }
            Invoke(AfterRepair, 0f, realTime: true);
        }
        catch (Exception e)
        {
            Log.Error("Analytics dependency check failed: " + e.Message);
        }
    }

    /// <summary>Sets up analytics, then starts remote configuration and its fetch.</summary>
    public static void InitializeServices()
    {
        var clients = ServiceClients.Current;
        var analytics = clients.Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        analytics.SetUserId(clients.Attribution.GetAttributionId());
        OrveltRemoteConfig.InitRemoteConfig();
        OrveltRemoteConfig.FetchData();
    }
}

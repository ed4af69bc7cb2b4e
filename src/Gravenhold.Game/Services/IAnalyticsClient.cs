namespace Gravenhold.Game.Services;

/// <summary>Whether the analytics client's dependencies are present; anything but <see cref="Available"/> stops the services.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>One named event parameter: a 64-bit integer or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, long Number, string? Text)
{
    public AnalyticsParameter(string name, long number) : this(name, number, null) { }

    public AnalyticsParameter(string name, string text) : this(name, 0L, text ?? "") { }

    public bool IsText => Text != null;

    public override string ToString() => IsText ? $"{Name}={Text}" : FormattableString.Invariant($"{Name}={Number}");
}

/// <summary>The analytics service client the game talks to.</summary>
public interface IAnalyticsClient
{
    /// <summary>Checks the client's dependencies; main thread.</summary>
    DependencyStatus CheckDependencies();

    /// <summary>Tries to repair missing dependencies; the task may complete on a worker thread.</summary>
    Task<DependencyStatus> FixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    void SetUserId(string userId);

    /// <summary>Sends one event with its parameters in order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}

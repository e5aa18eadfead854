namespace Platform.Analytics;

/// <summary>The outcome of the service's start-up check; only <see cref="Available"/> lets events through.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableOther = 4,
}

/// <summary>One named text parameter of an event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>The analytics service a phone app talks to: events, user properties and a crash reporter.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can work here; runs off the caller's thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Turns collection on or off; events logged while it is off are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string property);

    /// <summary>The crash reporter that comes with the service.</summary>
    ICrashReporter CrashReporter { get; }
}

/// <summary>Records uncaught exceptions as fatal reports once told to.</summary>
public interface ICrashReporter
{
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}

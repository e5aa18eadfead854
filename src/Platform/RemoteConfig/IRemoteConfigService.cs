namespace Platform.RemoteConfig;

/// <summary>How the last fetch ended; <see cref="Success"/> is 0.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>The status and time of the last fetch.</summary>
public readonly record struct RemoteConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);

/// <summary>The remote-configuration service: named text values set by the app's operators.</summary>
public interface IRemoteConfigService
{
    /// <summary>Values answered for names the activated set does not hold.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches the current values unless a fetch younger than the cache lifetime exists.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the ones answered; false when nothing new was fetched.</summary>
    Task<bool> ActivateAsync();

    RemoteConfigInfo Info { get; }

    /// <summary>The value of a name as text; empty when it has none.</summary>
    string GetValue(string name);
}

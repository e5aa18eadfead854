/*
 * Holds three sets of named text values: defaults, fetched and activated. A fetch downloads into
 * the fetched set, which GetValue does not consult; ActivateAsync moves that set into the
 * activated one and writes it to disk, where the constructor of a later instance loads it. So new
 * values need a fetch and then an activation before they are answered. One lock guards the sets
 * and the fetch status, while network and disk work run outside it.
 */
using System.Text.Json;
using Engine.App;
using Engine.Web;

namespace Platform.RemoteConfig;

/// <summary>
/// Remote values from a JSON object of name to text served at an address. The last activated set
/// is kept in "remoteconfig/activated.json" of the data directory and answered from the next start on.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService
{
    static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(15);

    readonly Lock _gate = new();
    readonly Uri? _address;
    readonly string _storePath;
    /// <summary>
    /// These dictionaries are replaced whole under the lock and not edited in place, so a reference
    /// taken inside it can be read after leaving it.
    /// </summary>
    Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _activated;
    Dictionary<string, string>? _fetched;
    RemoteConfigInfo _info = new(LastFetchStatus.Pending, DateTime.MinValue);

    /// <param name="address">Where the values are served; empty means every fetch fails.</param>
    public HttpRemoteConfigService(string address, string dataPath)
    {
        _address = Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri : null;
        if (_address is null && address.Length > 0) Log.Error("RemoteConfig: address '" + address + "' is not an http address");
        _storePath = Path.Combine(dataPath, "remoteconfig", "activated.json");
        _activated = RemoteValues.Load(_storePath);
    }

    public RemoteConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        lock (_gate) _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            // Only a success counts as fresh: with a lifetime of one hour, a success 20 minutes
            // ago returns here, but a failure one minute ago downloads again.
            if (_info.LastFetchStatus == LastFetchStatus.Success && DateTime.UtcNow - _info.FetchTime < cacheExpiration) return;
        }
        var values = await DownloadAsync().ConfigureAwait(false);
        lock (_gate)
        {
            // A failed download keeps an earlier fetched set, which can still be activated.
            if (values is not null) _fetched = values;
            _info = new RemoteConfigInfo(values is null ? LastFetchStatus.Failure : LastFetchStatus.Success, DateTime.UtcNow);
        }
    }

    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string> fetched;
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            fetched = _fetched;
            // Emptied so that a second activation without a new fetch returns false.
            _fetched = null;
            _activated = fetched;
        }
        return Task.Run(() =>
        {
            try
            {
                RemoteValues.Save(_storePath, fetched);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The values are already active in memory, so a failed write still returns true.
                Log.Error("RemoteConfig: activated values not kept for the next start: " + e.Message);
            }
            return true;
        });
    }

    public string GetValue(string name)
    {
        lock (_gate)
        {
            // An activated value wins even when it is empty text; defaults serve only absent
            // names.
            if (_activated.TryGetValue(name, out var value)) return value;
            return _defaults.GetValueOrDefault(name, "");
        }
    }

    async Task<Dictionary<string, string>?> DownloadAsync()
    {
        if (_address is null) return null;
        // The shared client has no time-out of its own, so this token limits the request and the
        // body read together.
        using var timeout = new CancellationTokenSource(TimeOut);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _address);
            // Cache lifetime zero: no cached copy on the way may answer.
            request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            using var response = await SharedHttp.Client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning("RemoteConfig: " + _address + " answered " + (int)response.StatusCode);
                return null;
            }
            return RemoteValues.Parse(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException)
        {
            Log.Warning("RemoteConfig: fetch from " + _address + " failed: " + e.Message);
            return null;
        }
    }
}

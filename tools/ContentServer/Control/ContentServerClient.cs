using System.Net.Http.Json;

namespace ContentServer;

/// <summary>Sets faults and reads the log of a content server in another process, through its control endpoint.</summary>
public sealed class ContentServerClient(HttpClient http, string baseAddress)
{
    private readonly Uri _base = new(baseAddress.TrimEnd('/') + "/");

    /// <summary>Adds a fault rule on the server, replacing the rule with the same prefix.</summary>
    public async Task SetFaultAsync(FaultRule rule, CancellationToken cancel = default)
    {
        using var response = await http.PostAsJsonAsync(Address("_control/faults"), rule, ControlJson.Options, cancel);
        await EnsureSuccessAsync(response, cancel);
    }

    /// <summary>Removes the rule of one prefix, or every rule when <paramref name="prefix"/> is null.</summary>
    public async Task ClearFaultsAsync(string? prefix = null, CancellationToken cancel = default)
    {
        var query = prefix is null ? "" : "?prefix=" + Uri.EscapeDataString(prefix);
        using var response = await http.DeleteAsync(Address("_control/faults" + query), cancel);
        await EnsureSuccessAsync(response, cancel);
    }

    /// <summary>Sets how the server's ad server answers (fill rate, latency, failure).</summary>
    public async Task SetAdsAsync(AdServerSettings settings, CancellationToken cancel = default)
    {
        using var response = await http.PostAsJsonAsync(Address("_control/ads"), settings, ControlJson.Options, cancel);
        await EnsureSuccessAsync(response, cancel);
    }

    /// <summary>Every request the server logged, in arrival order.</summary>
    public async Task<IReadOnlyList<RequestRecord>> GetRequestsAsync(CancellationToken cancel = default) =>
        await http.GetFromJsonAsync<RequestRecord[]>(Address("_control/requests"), ControlJson.Options, cancel) ?? [];

    /// <summary>Forgets the server's logged requests.</summary>
    public async Task ClearRequestsAsync(CancellationToken cancel = default)
    {
        using var response = await http.DeleteAsync(Address("_control/requests"), cancel);
        await EnsureSuccessAsync(response, cancel);
    }

    /// <summary>Every event line the collector accepted (fails while the collector is faulted down).</summary>
    public async Task<IReadOnlyList<string>> GetCollectedAsync(CancellationToken cancel = default)
    {
        var text = await http.GetStringAsync(Address(EventCollector.Path.TrimStart('/')), cancel);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private Uri Address(string relative) => new(_base, relative);

    private static async Task EnsureSuccessAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.IsSuccessStatusCode) return;
        var detail = await response.Content.ReadAsStringAsync(cancel);
        throw new HttpRequestException($"content server control: {(int)response.StatusCode} {detail}", null, response.StatusCode);
    }
}

/*
 * Ad loading here is a pair of web transfers run as one frame task. LoadTask asks the server for a
 * creative, has AdCreative.Parse turn the JSON answer into a record, then downloads the picture it
 * names and wraps both in a ServedAd. The outcome reaches the caller through the completed
 * callback, as an ad or as an error text. Tasks start on World.Current, so a world must be
 * running.
 */
using System.Collections;
using System.Text.Json;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Web;

namespace Platform.Ads;

/// <summary>
/// The ad network of this machine: ads come from the ad server of the content server. A load asks
/// "request?format=F&amp;unit=ID" for a creative (the answer 204 means no fill), then fetches its
/// picture. Transfers are web requests polled by frame tasks, so every callback runs on the main thread.
/// </summary>
public sealed class AdServerNetwork(string serverAddress) : IAdNetwork
{
    public const string NoFillError = "No fill";

    /// <summary>
    /// The closing slash lets LoadTask append to the address and keeps its last segment when image
    /// paths are resolved: "pic.png" against a base ending in "ads" would replace "ads", against
    /// "ads/" it lands below it. An empty address stays empty, which LoadTask reads as not
    /// configured.
    /// </summary>
    readonly string _server = serverAddress.Length == 0 || serverAddress.EndsWith('/') ? serverAddress : serverAddress + "/";

    public void Initialize(Action completed) => World.Current.StartTask(NextFrame(completed));

    public void Load(AdFormat format, string adUnitId, Action<IFullScreenAd?, string?> completed) =>
        World.Current.StartTask(LoadTask(format, adUnitId, completed));

    static IEnumerator NextFrame(Action completed)
    {
        // Waiting a frame keeps completed from running inside the caller's Initialize call.
        yield return null;
        completed();
    }

    IEnumerator LoadTask(AdFormat format, string adUnitId, Action<IFullScreenAd?, string?> completed)
    {
        if (_server.Length == 0)
        {
            yield return null;
            completed(null, "No ad server configured");
            yield break;
        }
        // Escaping keeps the id a single query value: "a&b" is sent as "a%26b".
        var address = _server + "request?format=" + (format == AdFormat.Rewarded ? "rewarded" : "interstitial") + "&unit=" + Uri.EscapeDataString(adUnitId);
        using var request = new WebRequest(address) { TimeoutSeconds = 30 };
        request.Send();
        yield return request;
        if (request.IsConnectionError)
        {
            completed(null, "Network error: " + request.Error);
            yield break;
        }
        // Tested before parsing, because an answer without a body would otherwise be reported as
        // unreadable.
        if (request.StatusCode == 204)
        {
            completed(null, NoFillError);
            yield break;
        }
        // Parse is reached only when the status is below 400, so a 404 is reported by its number
        // and a malformed 200 as unreadable.
        if (request.IsProtocolError || AdCreative.Parse(request.Text) is not { } creative)
        {
            completed(null, request.IsProtocolError ? "Ad server answered " + request.StatusCode : "Ad server answer unreadable");
            yield break;
        }

        using var picture = WebRequest.GetTexture(new Uri(new Uri(_server), creative.Image).ToString());
        picture.Send();
        yield return picture;
        // A null texture with no transfer error means the bytes arrived but gave no picture.
        if (picture.Texture is not { } texture)
        {
            completed(null, "Creative unavailable: " + (picture.Error ?? "not a picture"));
            yield break;
        }
        completed(new ServedAd(format, adUnitId, creative, texture, request.Text!), null);
    }
}

/// <summary>What the ad server answers for a filled request.</summary>
public sealed record AdCreative(string Image, string Click, long Value, string Currency, float Countdown)
{
    /// <summary>The creative of an answer; null when the answer is not one.</summary>
    public static AdCreative? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // Only the image is required. The object check comes first because TryGetProperty
            // throws on other kinds of JSON value.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String) return null;
            // Missing fields get defaults: no click address, value 0, USD and a countdown of 5
            // seconds.
            return new AdCreative(
                image.GetString()!,
                root.TryGetProperty("click", out var click) && click.ValueKind == JsonValueKind.String ? click.GetString()! : "",
                root.TryGetProperty("value", out var value) && value.TryGetInt64(out var v) ? v : 0,
                root.TryGetProperty("currency", out var currency) && currency.ValueKind == JsonValueKind.String ? currency.GetString()! : "USD",
                root.TryGetProperty("countdown", out var countdown) && countdown.TryGetSingle(out var c) ? c : 5f);
        }
        catch (JsonException e)
        {
            Log.Warning("AdNetwork: unreadable creative: " + e.Message);
            return null;
        }
    }
}

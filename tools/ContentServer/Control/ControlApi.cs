/*
 * Routes control requests by exact path and method to the fault book, the request log and the ad
 * server, which hold all the state; this class keeps none of its own. Reads answer a snapshot or
 * the current settings as JSON. Writes parse the body, check it with the type's own Problem
 * method, and only then change anything, so a refused body answers 400 and leaves the state as it
 * was. ContentServerClient is the calling side and shares ControlJson.Options, so both ends must
 * change together.
 */
using System.Net;
using System.Text.Json;

namespace ContentServer;

/// <summary>
/// The control endpoint under "/_control", so that a test in another process can set faults and read the
/// request log. Answers loopback peers only; requests to it are neither logged nor faulted.
/// </summary>
internal sealed class ControlApi(FaultBook faults, RequestLog log, AdServer ads)
{
    public const string Prefix = "/_control/";
    private const string FaultsPath = Prefix + "faults";
    private const string RequestsPath = Prefix + "requests";
    private const string AdsPath = Prefix + "ads";

    public Task HandleAsync(HttpContext context)
    {
        // A connection without a remote address counts as not loopback and gets 403.
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null || !IPAddress.IsLoopback(remote)) return Status(context, StatusCodes.Status403Forbidden);

        var method = context.Request.Method;
        // The arms with a method guard come first, so a known path with another method, such as
        // PUT on the faults path, falls through to 405, and only an unknown path reaches 404.
        return context.Request.Path.Value switch
        {
            FaultsPath when HttpMethods.IsGet(method) => Json(context, faults.Snapshot()),
            FaultsPath when HttpMethods.IsPost(method) => SetFaultsAsync(context),
            FaultsPath when HttpMethods.IsDelete(method) => ClearFaults(context),
            RequestsPath when HttpMethods.IsGet(method) => Json(context, log.Snapshot()),
            RequestsPath when HttpMethods.IsDelete(method) => ClearRequests(context),
            AdsPath when HttpMethods.IsGet(method) => Json(context, ads.Settings),
            AdsPath when HttpMethods.IsPost(method) => SetAdsAsync(context),
            FaultsPath or RequestsPath or AdsPath => Status(context, StatusCodes.Status405MethodNotAllowed),
            _ => Status(context, StatusCodes.Status404NotFound),
        };
    }

    /// <summary>The body is one rule or an array of rules; each replaces the rule with the same prefix.</summary>
    private async Task SetFaultsAsync(HttpContext context)
    {
        FaultRule[] rules;
        try
        {
            using var document = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            // A JSON null, as the whole body or inside an array, becomes a null rule here and is
            // caught by the check below. Misspelt members throw JsonException, because the options
            // refuse unknown ones.
            rules = document.RootElement.ValueKind == JsonValueKind.Array
                ? document.RootElement.Deserialize<FaultRule[]>(ControlJson.Options) ?? []
                : [document.RootElement.Deserialize<FaultRule>(ControlJson.Options)!];
        }
        catch (JsonException error)
        {
            await Results.BadRequest(error.Message).ExecuteAsync(context);
            return;
        }

        // Checks the whole array before the first Set, so a bad third rule does not leave the
        // first two in force.
        var problem = rules.Select(rule => rule is null ? "a rule is null" : rule.Problem()).FirstOrDefault(text => text is not null);
        if (problem is not null)
        {
            await Results.BadRequest(problem).ExecuteAsync(context);
            return;
        }
        // Rules are set in array order, each under its own lock: of two with the same prefix the
        // last wins, and a request served meanwhile can meet only part of the array.
        foreach (var rule in rules) faults.Set(rule);
        await Status(context, StatusCodes.Status204NoContent);
    }

    /// <summary>The body is the ad server's settings; members left out take their defaults.</summary>
    private async Task SetAdsAsync(HttpContext context)
    {
        AdServerSettings? settings;
        try
        {
            settings = await JsonSerializer.DeserializeAsync<AdServerSettings>(context.Request.Body, ControlJson.Options, context.RequestAborted);
        }
        catch (JsonException error)
        {
            await Results.BadRequest(error.Message).ExecuteAsync(context);
            return;
        }
        // A body of JSON null deserializes to null without an exception. The Settings setter
        // repeats the Problem check but throws, so checking here is what turns bad values into a
        // 400.
        var problem = settings is null ? "no settings" : settings.Problem();
        if (problem is not null)
        {
            await Results.BadRequest(problem).ExecuteAsync(context);
            return;
        }
        ads.Settings = settings!;
        await Status(context, StatusCodes.Status204NoContent);
    }

    private Task ClearFaults(HttpContext context)
    {
        // A missing prefix and an empty one both read as "", and either clears every rule.
        // Otherwise the prefix must equal a rule's exactly: "/a" does not remove "/a/b" but
        // answers 404.
        var prefix = context.Request.Query["prefix"].ToString();
        if (prefix.Length == 0) faults.Clear();
        else if (!faults.Remove(prefix)) return Status(context, StatusCodes.Status404NotFound);
        return Status(context, StatusCodes.Status204NoContent);
    }

    private Task ClearRequests(HttpContext context)
    {
        log.Clear();
        return Status(context, StatusCodes.Status204NoContent);
    }

    private static Task Json<T>(HttpContext context, T value) => Results.Json(value, ControlJson.Options).ExecuteAsync(context);

    private static Task Status(HttpContext context, int status) => Results.StatusCode(status).ExecuteAsync(context);
}

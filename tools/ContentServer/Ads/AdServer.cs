/*
 * Answers ad requests with a PNG from the served tree, described in JSON, and can be set to stall,
 * fail or leave requests unfilled. HandleAsync reads the settings once, then applies latency,
 * failure mode, query check and fill decision in that order, so a request that fails or lacks a
 * valid query spends no fill. TakeFill and NextCreative keep a running credit and a turn counter,
 * which concurrent requests share under one lock.
 */
using System.Text.Json;

namespace ContentServer;

/// <summary>
/// The ad network's server: "GET /ads/request?format=rewarded|interstitial&amp;unit=ID" answers a
/// creative as JSON (its picture below "ads/creatives/" of the served tree, a store address, the
/// value and currency of a showing, the countdown) or 204 for no fill. Fill rate, latency and
/// failures follow <see cref="AdServerSettings"/>. Creatives are taken in turn by name.
/// </summary>
internal sealed class AdServer(TimeProvider time)
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the file helpers below are written out
    /// in full.
    /// </summary>
    public const string Path = "/ads/request";
    private const string CreativeFolder = "ads/creatives";

    private readonly Lock _lock = new();
    private AdServerSettings _settings = new();
    private double _fillCredit;
    private int _next;

    /// <summary>The served tree, set when the server starts.</summary>
    public string RootFullPath { get; set; } = "";

    public AdServerSettings Settings
    {
        get
        {
            lock (_lock) return _settings;
        }
        // A refused value leaves the old settings in force. An accepted one restarts the fill
        // credit but not the turn counter.
        set
        {
            var problem = value.Problem();
            if (problem is not null) throw new ArgumentException(problem, nameof(value));
            lock (_lock)
            {
                _settings = value;
                _fillCredit = 0;
            }
        }
    }

    public async Task HandleAsync(HttpContext context, RequestLog.Entry entry, CancellationToken cancel)
    {
        var settings = Settings;
        if (settings.LatencyMs > 0)
        {
            // The timer starts before the state shows Delaying, so whoever sees that state and
            // advances a manual clock finds it already registered.
            var wait = Task.Delay(TimeSpan.FromMilliseconds(settings.LatencyMs), time, cancel);
            entry.SetState(RequestState.Delaying);
            await wait;
        }
        switch (settings.Failure)
        {
            case AdFailure.Status:
                Answers.Empty(context, entry, settings.Status);
                return;
            case AdFailure.Garbage:
                await Answers.TextAsync(context, entry, StatusCodes.Status200OK, "application/json", "{\"creative\": ");
                return;
            case AdFailure.Drop:
                entry.SetState(RequestState.Aborted);
                context.Abort();
                return;
        }
        var format = context.Request.Query["format"].ToString();
        if (format is not ("rewarded" or "interstitial") || context.Request.Query["unit"].ToString().Length == 0)
        {
            Answers.Empty(context, entry, StatusCodes.Status400BadRequest);
            return;
        }
        var unit = context.Request.Query["unit"].ToString();
        // The order matters: a unit on the no-fill list never reaches TakeFill, so it uses up no
        // credit of other units.
        var creative = !settings.NoFillUnits.Contains(unit, StringComparer.Ordinal) && TakeFill(settings) ? NextCreative() : null;
        if (creative is null)
        {
            Answers.Empty(context, entry, StatusCodes.Status204NoContent);
            return;
        }
        var stem = System.IO.Path.GetFileNameWithoutExtension(creative);
        var answer = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["image"] = "creatives/" + creative,
            ["click"] = "market://details?id=com.studio." + stem.Replace('-', '.'),
            ["value"] = settings.Value,
            ["currency"] = settings.Currency,
            ["countdown"] = format == "rewarded" ? settings.Countdown : 0f,
        });
        await Answers.TextAsync(context, entry, StatusCodes.Status200OK, "application/json", answer);
    }

    // Fill is spread evenly: at a rate of 0.5 every second request is filled.
    private bool TakeFill(AdServerSettings settings)
    {
        lock (_lock)
        {
            _fillCredit += settings.FillRate;
            // The tolerance absorbs rounding: ten additions of 0.1 give slightly less than 1, yet
            // the tenth request must be filled.
            if (_fillCredit < 1 - 1e-9) return false;
            _fillCredit -= 1;
            return true;
        }
    }

    private string? NextCreative()
    {
        var folder = System.IO.Path.Combine(RootFullPath, CreativeFolder);
        if (!Directory.Exists(folder)) return null;
        // Enumeration order is not guaranteed, so sorting keeps the turns stable. The folder is
        // read per request, so added pictures join without a restart.
        var names = Directory.EnumerateFiles(folder, "*.png").Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        if (names.Length == 0) return null;
        lock (_lock) return names[_next++ % names.Length];
    }
}

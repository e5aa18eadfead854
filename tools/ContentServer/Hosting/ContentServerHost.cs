using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace ContentServer;

/// <summary>
/// The content server: serves a server tree from 127.0.0.1, plays fault rules per path prefix, logs
/// every request and collects analytics events. One host per server; hosts share nothing.
/// </summary>
public sealed class ContentServerHost : IDisposable, IAsyncDisposable
{
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly ContentServerOptions _options;
    private readonly FaultBook _faults = new();
    private readonly RequestLog _log = new();
    private readonly EventCollector _collector;
    private readonly AdServer _ads;
    private WebApplication? _app;
    private CancellationTokenSource? _stopping;
    private string? _baseAddress;

    public ContentServerHost(ContentServerOptions? options = null)
    {
        _options = options ?? new ContentServerOptions();
        _collector = new EventCollector(_options.CollectorFolder);
        _ads = new AdServer(_options.TimeProvider);
    }

    /// <summary>"http://127.0.0.1:PORT/" while the server runs.</summary>
    public string BaseAddress => _baseAddress ?? throw new InvalidOperationException("The content server is not running.");

    /// <summary>Starts serving <paramref name="rootFolder"/> on 127.0.0.1 (port 0 picks a free port); returns the base address.</summary>
    public string Start(string rootFolder, int port = 0)
    {
        if (_app is not null) throw new InvalidOperationException("The content server is already running.");
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var root = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content root not found: {root}");
        if (_options.CollectorFolder is { } collectorFolder) Directory.CreateDirectory(collectorFolder);

        var stopping = new CancellationTokenSource();
        var app = Build(port);
        var control = _options.ControlEnabled ? new ControlApi(_faults, _log, _ads) : null;
        _ads.RootFullPath = root;
        var dispatcher = new RequestDispatcher(_faults, _log, new FileResponder(root), _collector, _ads, new SdkDocumentResponder(root), control,
            _options.TimeProvider, stopping.Token);
        app.Run(dispatcher.HandleAsync);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            // A port in use: undo what was made, so the host can be started again.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            stopping.Dispose();
            throw;
        }

        _stopping = stopping;

        _app = app;
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        _baseAddress = bound.TrimEnd('/') + "/";
        return _baseAddress;
    }

    /// <summary>Stops serving; requests held by faults are cut. The fault rules, log and events stay readable.</summary>
    public async Task StopAsync()
    {
        if (_app is null) return;
        var app = _app;
        _app = null;
        _baseAddress = null;
        await _stopping!.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        _stopping.Dispose();
        _stopping = null;
    }

    /// <summary>Stops serving (blocking form of <see cref="StopAsync"/>).</summary>
    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public void Dispose() => Stop();

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Adds a fault rule, replacing the rule with the same prefix and restarting its count.</summary>
    public void SetFault(FaultRule rule) => _faults.Set(rule);

    /// <summary>Removes the rule of this prefix; false when there was none.</summary>
    public bool ClearFault(string prefix) => _faults.Remove(prefix);

    /// <summary>Removes every fault rule.</summary>
    public void ClearFaults() => _faults.Clear();

    /// <summary>The fault rules in force, by prefix.</summary>
    public IReadOnlyList<FaultRule> Faults => _faults.Snapshot();

    /// <summary>Every request so far (control requests excepted), in arrival order.</summary>
    public IReadOnlyList<RequestRecord> Requests => _log.Snapshot();

    /// <summary>Forgets the logged requests.</summary>
    public void ClearRequests() => _log.Clear();

    /// <summary>How the ad server answers from now on; unsound settings throw <see cref="ArgumentException"/>.</summary>
    public void SetAds(AdServerSettings settings) => _ads.Settings = settings;

    /// <summary>How the ad server answers now.</summary>
    public AdServerSettings Ads => _ads.Settings;

    /// <summary>Every event line the collector accepted, in arrival order.</summary>
    public IReadOnlyList<string> CollectedEvents => _collector.Snapshot();

    private WebApplication Build(int port)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port, listen => listen.Protocols = HttpProtocols.Http1);
        });
        // The embedding process owns Ctrl+C and termination signals, not the server.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        if (_options.ConsoleLog)
        {
            // The web server reports every body a fault cut short as an application error.
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning)
                .AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Critical);
        }
        return builder.Build();
    }

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

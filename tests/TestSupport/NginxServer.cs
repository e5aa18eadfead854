using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// Debian's nginx on 127.0.0.1 with a configuration of its own; stopped at the end. Either an origin
/// serving a folder (<paramref name="locations"/> adds location blocks, <c>cacheHeaders</c> includes a
/// snippet of cache headers) or, through <see cref="EdgeOf"/>, a caching edge in front of another server.
/// </summary>
public sealed class NginxServer : IDisposable
{
    const string Binary = "/usr/sbin/nginx";
    readonly string _prefix;
    readonly string _config;
    readonly int _port;
    Process _process;

    public NginxServer(string root, string locations = "", string? cacheHeaders = null)
        : this(prefix => "", $"root {Path.GetFullPath(root)};\n"
            + (cacheHeaders is null ? "location / { }\n" : $"include {Path.GetFullPath(cacheHeaders)};\n") + locations)
    {
    }

    NginxServer(Func<string, string> httpBlock, string serverBlock)
    {
        _prefix = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_prefix, "logs"));
        _port = FreePort();
        _config = Path.Combine(_prefix, "nginx.conf");
        File.WriteAllText(_config, $$"""
            worker_processes 1;
            daemon off;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/logs/error.log warn;
            events { worker_connections 128; }
            http {
              log_format transfer '"$request" $status $body_bytes_sent $upstream_cache_status';
              access_log {{_prefix}}/logs/access.log transfer;
              client_body_temp_path {{_prefix}}/body;
              proxy_temp_path {{_prefix}}/proxy;
              fastcgi_temp_path {{_prefix}}/fastcgi;
              uwsgi_temp_path {{_prefix}}/uwsgi;
              scgi_temp_path {{_prefix}}/scgi;
              sendfile on;
              {{httpBlock(_prefix)}}
              server {
                listen 127.0.0.1:{{_port}};
                {{serverBlock}}
              }
            }
            """);
        BaseAddress = $"http://127.0.0.1:{_port}/";
        _process = Start();
    }

    /// <summary>
    /// A caching edge in front of <paramref name="originAddress"/>, keeping in a cache folder of its own
    /// what the origin's cache headers allow. <paramref name="directives"/> go into its location
    /// (for example "limit_rate 2m;" to make transfers last).
    /// </summary>
    public static NginxServer EdgeOf(string originAddress, string directives = "") => new(
        prefix => $"proxy_cache_path {prefix}/cache keys_zone=edge:10m max_size=2g inactive=1d use_temp_path=off;",
        $$"""
        location / {
          proxy_pass {{originAddress}};
          proxy_cache edge;
          proxy_cache_revalidate on;
          proxy_cache_lock on;
          add_header X-Cache-Status $upstream_cache_status always;
          {{directives}}
        }
        """);

    public static bool IsInstalled => File.Exists(Binary);

    public string BaseAddress { get; }

    /// <summary>One answered request of the access log.</summary>
    public sealed record Transfer(string Request, int Status, long BodyBytes, string CacheStatus);

    /// <summary>Request lines of the access log ("GET /path?query").</summary>
    public IReadOnlyList<string> AccessLog() => Transfers().Select(t => t.Request).ToList();

    /// <summary>Every answered request of the access log, with the bytes of body sent and the cache's verdict ("-" when none).</summary>
    public IReadOnlyList<Transfer> Transfers()
    {
        var path = Path.Combine(_prefix, "logs", "access.log");
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Select(line =>
        {
            var quoted = line.Split('"');
            var fields = quoted[2].Trim().Split(' ');
            var request = quoted[1].Split(' ');
            return new Transfer(request[0] + " " + request[1], int.Parse(fields[0], CultureInfo.InvariantCulture),
                long.Parse(fields[1], CultureInfo.InvariantCulture), fields.Length > 2 ? fields[2] : "-");
        }).ToList();
    }

    /// <summary>Stops the server at once, as a machine that goes away; connections in flight are cut.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Starts the server again on the same port with the same configuration and cache.</summary>
    public void Restart()
    {
        Kill();
        _process.Dispose();
        _process = Start();
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on at this moment.</summary>
    public static int FreePort()
    {
        // Port 0 makes the system choose a free port; the number must be read before Stop, while
        // the socket is still bound.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    Process Start()
    {
        var process = Process.Start(new ProcessStartInfo(Binary) { ArgumentList = { "-p", _prefix, "-c", _config }, RedirectStandardError = true })!;
        for (var i = 0; i < 500; i++)
        {
            if (process.HasExited) throw new InvalidOperationException("nginx exited: " + process.StandardError.ReadToEnd());
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, _port);
                return process;
            }
            catch (SocketException)
            {
                Thread.Sleep(10);
            }
        }
        throw new TimeoutException("nginx did not start listening");
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        try { Directory.Delete(_prefix, recursive: true); } catch (IOException) { }
    }
}

/*
 * Starts an nginx process that serves a given folder on a free loopback port, with its
 * configuration, logs and pid file under one temporary prefix folder. The constructor writes the
 * configuration, starts the process and returns only once the port accepts a connection, so a
 * caller can request BaseAddress straight away. AccessLog reads what that process has logged, and
 * Dispose ends the process before it deletes the prefix folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// Debian's nginx serving a folder on 127.0.0.1 with a configuration of its own; stopped at the end.
/// <paramref name="locations"/> adds location blocks to the server (redirects, other folders).
/// </summary>
public sealed class NginxServer : IDisposable
{
    const string Binary = "/usr/sbin/nginx";
    readonly Process _process;
    readonly string _prefix;

    public NginxServer(string root, string locations = "")
    {
        _prefix = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
        // nginx does not create the folder of its log files, so this has to exist before the
        // process starts.
        Directory.CreateDirectory(Path.Combine(_prefix, "logs"));
        var port = FreePort();
        var config = Path.Combine(_prefix, "nginx.conf");
        // With two dollar signs, single braces are nginx's own and only doubled braces insert a
        // value. "daemon off" keeps nginx in the process started here, so HasExited and Kill act
        // on the server itself.
        File.WriteAllText(config, $$"""
            worker_processes 1;
            daemon off;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/logs/error.log warn;
            events { worker_connections 128; }
            http {
              access_log {{_prefix}}/logs/access.log;
              client_body_temp_path {{_prefix}}/body;
              proxy_temp_path {{_prefix}}/proxy;
              fastcgi_temp_path {{_prefix}}/fastcgi;
              uwsgi_temp_path {{_prefix}}/uwsgi;
              scgi_temp_path {{_prefix}}/scgi;
              sendfile on;
              server {
                listen 127.0.0.1:{{port}};
                root {{Path.GetFullPath(root)}};
                location / { }
                {{locations}}
              }
            }
            """);
        _process = Process.Start(new ProcessStartInfo(Binary) { ArgumentList = { "-p", _prefix, "-c", config }, RedirectStandardError = true })!;
        BaseAddress = $"http://127.0.0.1:{port}/";
        WaitUntilListening(port);
    }

    public static bool IsInstalled => File.Exists(Binary);

    public string BaseAddress { get; }

    /// <summary>Request lines of the access log ("GET /path?query").</summary>
    public IReadOnlyList<string> AccessLog()
    {
        var path = Path.Combine(_prefix, "logs", "access.log");
        // The request line is the first quoted part of a log line, so splitting at quotes leaves
        // it at index 1.
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l.Split('"')[1]).ToList() : [];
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

    void WaitUntilListening(int port)
    {
        for (var i = 0; i < 500; i++)
        {
            // Checked before each attempt, so a configuration nginx rejects is reported with its
            // own error text instead of as a timeout after 500 tries.
            if (_process.HasExited) throw new InvalidOperationException("nginx exited: " + _process.StandardError.ReadToEnd());
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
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
        // The worker is a child of the process started here, so the whole tree has to go.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        try { Directory.Delete(_prefix, recursive: true); } catch (IOException) { }
    }
}

using System.Diagnostics;
using Engine.App;

namespace Desktop.Content;

/// <summary>
/// The content server tool run as a child process on 127.0.0.1, serving a build's server tree for as
/// long as the program runs; it also ends by itself when the program is gone.
/// </summary>
internal sealed class ContentServerProcess : IDisposable
{
    const string ListeningPrefix = "listening: ";

    readonly CancellationTokenSource _stop = new();
    readonly TaskCompletionSource<string> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Process? _process;

    ContentServerProcess(string tree) => Task.Run(() => Serve(tree));

    /// <summary>"http://127.0.0.1:PORT/" once the server serves; fails when it cannot be started.</summary>
    public Task<string> Address => _address.Task;

    /// <summary>Starts serving <paramref name="tree"/>; the address follows once the server is up.</summary>
    public static ContentServerProcess Start(string tree) => new(tree);

    void Serve(string tree)
    {
        try
        {
            var tool = RepositoryTool.Find("ContentServer", _stop.Token)
                ?? throw new InvalidOperationException("the content server tool cannot be found or built");
            lock (_stop)
            {
                _stop.Token.ThrowIfCancellationRequested();
                string[] arguments = ["--root", tree, "--port", "0", "--no-control", "--exit-with", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                _process = tool.Start(arguments, line => Log.Info("content server " + line), OnOutputLine);
            }
            _process.WaitForExit();
            _address.TrySetException(new InvalidOperationException($"the content server ended (exit {_process.ExitCode}) before it served"));
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            _address.TrySetException(e);
        }
    }

    void OnOutputLine(string line)
    {
        if (line.StartsWith(ListeningPrefix, StringComparison.Ordinal)) _address.TrySetResult(line[ListeningPrefix.Length..].Trim());
        else Log.Info("content server " + line);
    }

    public void Dispose()
    {
        lock (_stop)
        {
            _stop.Cancel();
            if (_process is { } process) RepositoryTool.Stop(process);
        }
        _process?.Dispose();
        _stop.Dispose();
    }
}

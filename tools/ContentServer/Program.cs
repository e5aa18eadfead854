/*
 * Runs the content server as a console process: parse, start the host, then wait on one completion
 * source that a signal or the end of the watched process sets. Leaving the wait disposes the host,
 * which stops serving.
 */
using System.Runtime.InteropServices;
using ContentServer;

var line = CommandLine.Parse(args, out var error);
if (line.Help)
{
    CommandLine.WriteHelp(Console.Out);
    return 0;
}
if (error is not null)
{
    Console.Error.WriteLine("ContentServer: " + error + " (see --help)");
    return 2;
}

var options = new ContentServerOptions
{
    CollectorFolder = line.CollectorFolder,
    ControlEnabled = line.ControlEnabled,
    ConsoleLog = true,
};
await using var host = new ContentServerHost(options);
try
{
    // Printed after Start returns, so whoever reads this line can connect at once. Root is set
    // here because Parse reports its absence as an error.
    Console.WriteLine("listening: " + host.Start(line.Root!, line.Port));
}
catch (Exception failure) when (failure is IOException or DirectoryNotFoundException)
{
    Console.Error.WriteLine("ContentServer: " + failure.Message);
    return 1;
}

var stop = new TaskCompletionSource();
void OnSignal(PosixSignalContext signal)
{
    // Suppresses the default termination, so the code after the wait still runs.
    signal.Cancel = true;
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
if (line.ExitWith is { } parent) _ = StopWhenGone(parent, stop);
await stop.Task;
return 0;

// A server left behind by a program that was killed would hold its port and files for ever.
static async Task StopWhenGone(int processId, TaskCompletionSource stop)
{
    while (IsRunning(processId)) await Task.Delay(TimeSpan.FromSeconds(1));
    stop.TrySetResult();
}

static bool IsRunning(int processId)
{
    try
    {
        // Throws ArgumentException when no process has this id, which counts as ended.
        using var process = System.Diagnostics.Process.GetProcessById(processId);
        return !process.HasExited;
    }
    catch (ArgumentException) { return false; }
}

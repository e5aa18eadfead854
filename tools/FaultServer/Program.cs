using System.CommandLine;
using System.Runtime.InteropServices;
using FaultServer;

var root = new Option<DirectoryInfo>("--root") { Description = "the folder to serve", Required = true };
var port = new Option<int>("--port") { Description = "port on 127.0.0.1; 0 picks a free one", DefaultValueFactory = _ => 0 };
var fault = new Option<WireFault>("--fault") { Description = "the fault to play", DefaultValueFactory = _ => WireFault.None };
var prefix = new Option<string>("--prefix") { Description = "paths that meet the fault (the longest prefix wins)", DefaultValueFactory = _ => "/" };
var after = new Option<int>("--after") { Description = "body bytes before the cut, stall or close; the length error of Short/LongLength", DefaultValueFactory = _ => 1024 };
var pause = new Option<int>("--pause-ms") { Description = "pause after each block of SlowButLive; the longest wait of the late closes", DefaultValueFactory = _ => 1000 };
var chunk = new Option<int>("--chunk") { Description = "block size of SlowButLive and EndlessBody", DefaultValueFactory = _ => 16 * 1024 };
var times = new Option<int>("--times") { Description = "only N matching requests meet the fault; 0 for all", DefaultValueFactory = _ => 0 };
var skip = new Option<int>("--skip") { Description = "the first N matching requests are answered well", DefaultValueFactory = _ => 0 };

var command = new RootCommand("Serves a folder on 127.0.0.1 with byte-level faults: resets, stalls, endless bodies, wrong lengths.")
{
    root, port, fault, prefix, after, pause, chunk, times, skip,
};
command.SetAction(async (parsed, cancel) =>
{
    var folder = parsed.GetValue(root)!;
    if (!folder.Exists)
    {
        Console.Error.WriteLine("FaultServer: no folder " + folder.FullName);
        return 1;
    }
    using var host = FaultServerHost.ForFolder(folder.FullName);
    // Set before Start, so even the first request meets the rule.
    host.SetFault(new WireRule(parsed.GetValue(prefix)!, parsed.GetValue(fault))
    {
        AfterBytes = parsed.GetValue(after),
        PauseMs = parsed.GetValue(pause),
        ChunkBytes = parsed.GetValue(chunk),
        Times = parsed.GetValue(times),
        SkipFirst = parsed.GetValue(skip),
    });
    Console.WriteLine("listening: " + host.Start(parsed.GetValue(port)));
    var stop = new TaskCompletionSource();
    void OnSignal(PosixSignalContext signal)
    {
        // Suppresses the default termination, so the action can return and dispose the host.
        signal.Cancel = true;
        stop.TrySetResult();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    // The empty continuation absorbs the cancellation exception, so both ways of stopping reach
    // the return of 0.
    await stop.Task.WaitAsync(cancel).ContinueWith(_ => { }, TaskScheduler.Default);
    return 0;
});
return await command.Parse(args).InvokeAsync();

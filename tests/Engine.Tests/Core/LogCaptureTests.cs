/*
 * Checks that a LogCapture loses no lines when many threads log while the test keeps reading it.
 */
using Engine.App;

namespace Engine.Tests.Core;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task Lines_logged_on_many_threads_while_the_test_reads_are_all_kept()
    {
        const int threads = 8, perThread = 2_000;
        var quiet = Log.ConsoleLevel;
        // Keeps the 16,000 info lines off the console; the level is static, so it is put back at
        // the end.
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            using var capture = new LogCapture();
            using var go = new ManualResetEventSlim();
            var writers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
            {
                // Holds the writers until the gate opens, so that their logging overlaps.
                go.Wait();
                for (var i = 0; i < perThread; i++) Log.Info($"capture {t}/{i}");
            })).ToArray();
            go.Set();
            while (!writers.All(w => w.IsCompleted)) _ = capture.Infos.Count;
            // Passes on an exception from a writer, which the polling loop above would merely
            // count as completed.
            await Task.WhenAll(writers);

            var seen = capture.Infos.Where(m => m.StartsWith("capture ", StringComparison.Ordinal)).ToHashSet();
            // The texts are distinct, 8 times 2,000 of them, so a full set means none was lost;
            // the prefix leaves out unrelated log lines.
            Assert.Equal(threads * perThread, seen.Count);
        }
        finally
        {
            Log.ConsoleLevel = quiet;
        }
    }
}

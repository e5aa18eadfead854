/*
 * Checks what the log writes to its file, compared with the console. The log's file is
 * process-wide state: a test points it at its own temporary path, logs, and sets it back to null
 * before reading the lines. Dispose repeats that reset in case a test stopped halfway, and then
 * deletes the file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.App;

namespace Engine.Tests.Core;

public sealed partial class LogFileTests : IDisposable
{
    readonly string _path = Path.Combine(Path.GetTempPath(), "log-file-" + Guid.NewGuid().ToString("N") + ".log");

    /// <summary>
    /// Splits a line into time, frame and the rest: "[frame 3] [warn] after three frames" gives "3"
    /// and "[warn] after three frames". Lines without this prefix, such as stack trace lines, don't
    /// match.
    /// </summary>
    [GeneratedRegex(@"^(\S+) \[frame (\S+)\] (.*)$")]
    private static partial Regex FileLine();

    public void Dispose()
    {
        Log.SetFile(null);
        File.Delete(_path);
    }

    [Fact]
    public void Each_line_in_the_file_carries_its_time_and_frame_while_the_console_line_stays_plain()
    {
        var console = new StringWriter();
        // File times stop at milliseconds, so a line logged at 5.0007 s reads 5.000 and could seem
        // older than the start. One millisecond of slack on both sides allows for that.
        var before = DateTime.UtcNow.AddMilliseconds(-1);
        var previous = Console.Out;
        Console.SetOut(console);
        try
        {
            Log.SetFile(_path);
            Log.Info("before any world");
            // The frame number comes from the running host: "3" after three steps, and "-" before
            // it exists and after it is disposed.
            using (var test = new TestHost())
            {
                test.Step(3);
                Log.Warning("after three frames");
            }
            Log.Error("broken");
            Log.SetFile(null);
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is restored even when logging
            // throws.
            Console.SetOut(previous);
        }
        var after = DateTime.UtcNow.AddMilliseconds(1);

        var lines = File.ReadAllLines(_path).Select(l => FileLine().Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(
            [("-", "[info] before any world"), ("3", "[warn] after three frames"), ("-", "[error] broken")],
            lines.Select(m => (m.Groups[2].Value, m.Groups[3].Value)));
        Assert.All(lines, m =>
        {
            // Both styles are needed to keep the parsed time in UTC, since the quoted 'Z' is
            // matched as a plain letter and carries no zone.
            var time = DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(time, before, after);
        });
        Assert.Contains("[warn] after three frames" + Environment.NewLine, console.ToString());
        Assert.DoesNotContain("[frame", console.ToString());
    }

    [Fact]
    public void A_log_file_starts_anew_and_only_a_logged_exception_brings_a_stack_trace()
    {
        File.WriteAllText(_path, "an older run\n");
        Log.SetFile(_path);
        Log.Error("no room for the picture");
        try
        {
            // Really thrown, because an exception that is merely constructed has no stack trace to
            // log.
            throw new InvalidOperationException("broken state");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "while drawing: ");
        }
        Log.SetFile(null);

        var text = File.ReadAllText(_path);
        Assert.DoesNotContain("an older run", text);
        var lines = File.ReadAllLines(_path);
        var error = Array.FindIndex(lines, l => l.EndsWith("[error] no room for the picture", StringComparison.Ordinal));
        var exception = Array.FindIndex(lines, l => l.Contains("[error] while drawing: InvalidOperationException: broken state", StringComparison.Ordinal));
        // The exception follows directly on the error line, which proves that the plain error
        // wrote no trace of its own.
        Assert.Equal(error + 1, exception);
        Assert.Contains(lines.Skip(exception + 1), l => l.Contains(nameof(A_log_file_starts_anew_and_only_a_logged_exception_brings_a_stack_trace), StringComparison.Ordinal));
    }
}

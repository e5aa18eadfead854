using Engine.App;
using Engine.Core;

namespace Platform.Analytics;

/// <summary>
/// Records uncaught exceptions as fatal reports in the analytics journal: those of pool and other
/// threads, unobserved task failures, and those the engine stopped around life steps and frame tasks.
/// </summary>
public sealed class CrashReporter : ICrashReporter
{
    readonly Action<string> _write;
    bool _fatal;
    int _reports;

    [ThreadStatic] static bool _recording;

    internal CrashReporter(Action<string> write) => _write = write;

    /// <summary>Number of fatal reports recorded by this reporter.</summary>
    public int ReportCount => Volatile.Read(ref _reports);

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _fatal;
        set
        {
            if (_fatal == value) return;
            _fatal = value;
            if (value)
            {
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
                TaskScheduler.UnobservedTaskException += OnUnobserved;
                Log.MessageLogged += OnLogged;
            }
            else
            {
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
                TaskScheduler.UnobservedTaskException -= OnUnobserved;
                Log.MessageLogged -= OnLogged;
            }
        }
    }

    /// <summary>Records an exception that nothing caught, as the process-wide handlers see it.</summary>
    internal void RecordUncaught(Exception exception, string where) =>
        Record(exception.GetType().FullName ?? exception.GetType().Name, exception.Message, exception.ToString(), where);

    void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) RecordUncaught(exception, "thread " + Environment.CurrentManagedThreadId);
    }

    void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => RecordUncaught(e.Exception, "task");

    // Exceptions the engine stopped at the frame loop (life steps, frame tasks, messages) are crashes
    // of game or shell code; exceptions that code caught and logged itself are not.
    void OnLogged(LogEntry entry)
    {
        if (!entry.Uncaught || entry.Exception is not { } exception) return;
        RecordUncaught(exception, OnMainThread() ? "main thread" : "thread " + Environment.CurrentManagedThreadId);
    }

    static bool OnMainThread() => World.IsRunning && World.Current.IsMainThread;

    void Record(string type, string message, string stack, string where)
    {
        // A failing write must not log again and come back here.
        if (_recording) return;
        _recording = true;
        try
        {
            _write(EventLine.Format(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), EventLine.Fatal, type,
                [new("message", message), new("stack", stack), new("where", where)]));
            Interlocked.Increment(ref _reports);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Analytics: fatal report not written: " + e.Message);
        }
        finally
        {
            _recording = false;
        }
    }
}

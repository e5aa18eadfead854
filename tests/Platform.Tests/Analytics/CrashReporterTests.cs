/*
 * Checks which failures the crash reporter writes to the journal as fatal lines and which it
 * leaves out. Each test gets a fresh host and a journal service on that host's data directory,
 * switches fatal reporting on, provokes a failure, and reads the journal file back. Engine
 * failures come from stepping the world, and a lost task's failure surfaces only through garbage
 * collection, so that test steps and collects in a loop.
 */
using System.Collections;
using Engine.App;
using Engine.Core;
using Platform.Analytics;

namespace Platform.Tests.Analytics;

public sealed class CrashReporterTests : IDisposable
{
    readonly PlatformHost _host = new();
    readonly JournalAnalyticsService _service;

    public CrashReporterTests()
    {
        _service = new JournalAnalyticsService(new AnalyticsServiceOptions { DataPath = _host.DataPath });
        _service.SetAnalyticsCollectionEnabled(true);
    }

    public void Dispose()
    {
        _service.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Lazy: each enumeration reads the journal file again, so a polling condition sees new lines,
    /// while a test that makes several checks on one state takes a ToList first.
    /// </summary>
    IEnumerable<JournalLine> Fatal => JournalLine.ReadAll(_service.JournalPath).Where(l => l.Kind == "fatal");

    sealed class ThrowsEveryFrame : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame step broke");
    }

    static IEnumerator ThrowingTask()
    {
        // The first step succeeds, so the exception is thrown when the engine resumes the task and
        // not inside StartTask.
        yield return null;
        throw new ArgumentException("task broke");
    }

    [Fact]
    public void Exceptions_the_engine_caught_in_frame_steps_and_frame_tasks_are_fatal_reports()
    {
        _service.CrashReporter.ReportUncaughtExceptionsAsFatal = true;
        var thrower = new SceneObject("thrower").AddComponent<ThrowsEveryFrame>();
        _host.Host.World.StartTask(ThrowingTask());

        _host.Host.Step(2);
        // The behaviour throws in each frame it runs, so it is switched off once the two frames
        // have produced their reports.
        thrower.Enabled = false;

        var reports = Fatal.ToList();
        Assert.Contains(reports, r => r.Name == "System.InvalidOperationException" && Value(r, "message").Contains("frame step broke") && Value(r, "where") == "main thread");
        Assert.Contains(reports, r => r.Name == "System.ArgumentException" && Value(r, "stack").Contains(nameof(ThrowingTask)));
    }

    [Fact]
    public void A_failed_task_nobody_observed_is_a_fatal_report()
    {
        _service.CrashReporter.ReportUncaughtExceptionsAsFatal = true;

        LoseFailedTask();
        _host.StepUntil(() =>
        {
            // An unobserved exception is raised from the finalizer of the collected task. The pool
            // thread may not have failed yet on the first pass, so collection is repeated each
            // frame, for at most 200 frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return Fatal.Any(r => Value(r, "message").Contains("pool thread broke"));
        }, maxFrames: 200);
    }

    [Fact]
    public void Error_lines_and_handled_exceptions_are_not_crashes_and_nothing_is_reported_while_off()
    {
        _service.CrashReporter.ReportUncaughtExceptionsAsFatal = true;
        Log.Error("a plain error line");
        Log.Exception(new IOException("caught and handled by the caller"), "ResManager>>>>> ");
        _service.CrashReporter.ReportUncaughtExceptionsAsFatal = false;
        Log.Exception(new InvalidOperationException("after switching off"));

        Assert.Empty(Fatal);
        Assert.Equal(0, _service.CrashReporter.ReportCount);
    }

    /// <summary>
    /// Kept apart from the test so that no local there holds the task and keeps it from being
    /// collected.
    /// </summary>
    static void LoseFailedTask()
    {
        // The continuation runs only after success, so here it is cancelled without ever reading
        // the task's exception, which stays unobserved.
        Task.Run(() => throw new InvalidOperationException("pool thread broke")).ContinueWith(_ => { }, TaskContinuationOptions.OnlyOnRanToCompletion);
        Thread.Sleep(0);
    }

    static string Value(JournalLine line, string name) => line.Params.First(p => p.Key == name).Value;
}

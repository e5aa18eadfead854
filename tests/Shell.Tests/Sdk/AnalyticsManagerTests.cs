/*
 * Checks how AnalyticsManager passes events and user properties on to the analytics service, the
 * log, the on-screen tips and an HTTP collector. Each test builds its own ShellHost, makes the
 * service ready either directly through ReadyAnalytics or by adding the component and stepping
 * frames, sends something, and reads the host's journal. The platform decides much of the outcome:
 * the editor logs without sending, while a device sends once the service is ready.
 * AnalyticsManager, AppConst and DeploymentSettings hold static state, so a test sets what it
 * needs before it sends.
 */
using ContentServer;
using Engine.App;
using Engine.Core;
using Platform.Analytics;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// Turns "z=1,a=2" into an ordered map, so the order written in the test data is the order the
    /// service must see. Null stays null and an empty text gives an empty map, which keeps the two
    /// "no parameters" cases apart. A pair without "=" or a repeated key throws.
    /// </summary>
    static OrderedDictionary<string, string>? Params(string? spec)
    {
        if (spec is null) return null;
        var map = new OrderedDictionary<string, string>();
        foreach (var pair in spec.Split(',', StringSplitOptions.RemoveEmptyEntries)) map.Add(pair.Split('=')[0], pair.Split('=')[1]);
        return map;
    }

    /// <summary>Forwards to the real service and notes which of its three event calls was made.</summary>
    sealed class CallForms(IAnalyticsService inner) : IAnalyticsService, IDisposable
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// The inner service is released only if it is disposable, so the wrapper can stand in for
        /// either kind.
        /// </summary>
        public void Dispose() => (inner as IDisposable)?.Dispose();

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();
        public void SetAnalyticsCollectionEnabled(bool enabled) => inner.SetAnalyticsCollectionEnabled(enabled);
        public void SetUserProperty(string name, string property) => inner.SetUserProperty(name, property);
        public ICrashReporter CrashReporter => inner.CrashReporter;

        public void LogEvent(string name)
        {
            // Noted before forwarding, so the call form is recorded even if the inner service
            // throws.
            Calls.Add("none");
            inner.LogEvent(name);
        }

        public void LogEvent(string name, string parameterName, string parameterValue)
        {
            Calls.Add("one");
            inner.LogEvent(name, parameterName, parameterValue);
        }

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            Calls.Add("list");
            inner.LogEvent(name, parameters);
        }
    }

    [Theory]
    [InlineData(null, "none", "map()", "Event:map")]
    [InlineData("", "none", "map()", "Event:map")]
    [InlineData("time_spent=12", "one", "map(time_spent=12)", "Event:map (time_spent:12)")]
    [InlineData("z=1,a=2,m=3", "list", "map(z=1,a=2,m=3)", "Event:map (z:1) (a:2) (m:3)")]
    public void An_event_goes_to_the_service_by_its_call_form_and_to_the_log_with_its_parameters_in_order(string? parameters, string call, string sent, string logged)
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        host.ReadyAnalytics();
        // Wraps the service that ReadyAnalytics has just set up, so that call has to come first.
        // The events still reach the journal through the inner service.
        var forms = new CallForms(AnalyticsManager.Service);
        AnalyticsManager.Service = forms;
        using var log = new LogCapture();

        AnalyticsManager.SendEvent("map", Params(parameters), false);

        // The number of parameters picks the call: none for a null or empty map, "one" for a
        // single pair, "list" for three. Exactly one call may be made per event.
        Assert.Equal([call], forms.Calls);
        Assert.Equal([sent], host.JournalShapes());
        Assert.Contains("AnalyticsService>>> " + logged, log.Infos);
    }

    [Fact]
    public void On_the_device_events_before_the_service_is_ready_are_dropped()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        using var log = new LogCapture();

        // ReadyAnalytics is left out on purpose here, so both calls meet a service that is not
        // ready. The event must leave no trace in the log either.
        AnalyticsManager.SendEvent("early", null, false);
        AnalyticsManager.SetUserProperty("level", "1");

        Assert.Empty(host.JournalShapes());
        Assert.DoesNotContain(log.Infos, l => l.Contains("Event:early"));
    }

    [Fact]
    public void In_the_editor_events_are_logged_but_never_sent()
    {
        using var host = new ShellHost(RuntimePlatform.Editor);
        // The service is made ready although nothing may reach it, so the empty journal below is
        // due to the platform and not to a service that never started.
        var service = host.ReadyAnalytics();
        using var log = new LogCapture();

        AnalyticsManager.SendEvent("map", Params("a=1"), false);
        AnalyticsManager.SetUserProperty("level", "1");

        Assert.Empty(host.JournalShapes());
        Assert.Contains("AnalyticsService>>> Event:map (a:1)", log.Infos);
        Assert.Contains("AnalyticsService>>> Event: SetUserProperty: (level:1)", log.Infos);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IOS, true)]
    [InlineData(RuntimePlatform.Editor, false)]
    public void The_component_starts_the_service_before_its_first_frame_on_the_device(RuntimePlatform platform, bool started)
    {
        using var host = new ShellHost(platform);
        using var log = new LogCapture();

        // Adding the component is the only start-up step; ReadyAnalytics is not called. In the
        // editor there is no event to wait for, so 60 frames are run to give a wrong start the
        // time to show.
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        // The start-up check runs off the main thread; its answer comes in a later frame.
        if (started) host.StepUntil(() => AnalyticsManager.analyticsInitialized);
        else host.Host.Step(60);

        Assert.Contains("AnalyticsManager Start", log.Infos);
        Assert.Equal(started, AnalyticsManager.analyticsInitialized);
        // Proves the flag in practice: once started, the property reaches the journal as
        // level(value=2), and in the editor nothing does.
        AnalyticsManager.SetUserProperty("level", "2");
        Assert.Equal(started ? ["level(value=2)"] : [], host.JournalShapes());
    }

    [Theory]
    [InlineData(true, 0, false, false)]
    [InlineData(true, 1, false, true)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 2, true, true)]
    [InlineData(true, 2, false, true)]
    [InlineData(false, 2, false, false)]
    public void Tips_follow_the_debug_mode_and_the_event_level(bool debugMode, int eventLevel, bool isSDK, bool tipped)
    {
        using var host = new ShellHost(RuntimePlatform.Editor);
        TipTemplate.Install();
        // Tips need debug mode and a high enough level. Level 0 shows none, level 1 shows events
        // with isSDK false, and level 2 shows both kinds. With debug mode off, even level 2 shows
        // none.
        AppConst.DebugMode = debugMode;
        AppConst.eventLevel = eventLevel;

        AnalyticsManager.SendEvent("map", Params("a=1"), isSDK);

        // Instance is null unless the template was installed, hence the Install call above.
        var tips = EventTipManager.Instance!.container!;
        Assert.Equal(tipped ? 1 : 0, tips.ChildCount);
    }

    [Fact]
    public void Events_of_a_headless_android_run_reach_the_collector_named_by_the_deployment_also_after_it_was_down()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        // The address is set before the component is added, so it is in place when the service
        // starts.
        DeploymentSettings.Current = new DeploymentSettings { CollectorUrl = host.Server.BaseAddress + "collect" };
        host.Server.SetFault(FaultRule.CollectorDown);
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        host.StepUntil(() => AnalyticsManager.analyticsInitialized);

        AnalyticsManager.SendEvent("lets_play_clicked", null, false);
        AnalyticsManager.SendEvent("home_loading_finish", Params("time_spent=3"), false);
        // Waits until at least two requests have arrived, so the empty collection below means they
        // were refused and not that they were still to be sent.
        host.StepUntil(() => host.Server.Requests.Count(r => r.Path == "/collect") >= 2);
        Assert.Empty(host.Server.CollectedEvents);
        // The journal lists both events although the collector has accepted neither: it records
        // what was sent, not what was delivered.
        Assert.Equal(["lets_play_clicked()", "home_loading_finish(time_spent=3)"], host.JournalShapes());

        host.Server.ClearFaults();
        // No event is sent again by the test, so the two that arrive now must have been kept and
        // retried.
        host.StepUntil(() => host.Server.CollectedEvents.Count == 2);

        // Compares order and content, so a retry that swapped the two events or lost time_spent
        // would fail.
        Assert.Equal(host.JournalShapes(), host.Server.CollectedEvents.Select(JournalShape.Of));
    }
}

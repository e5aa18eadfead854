/*
 * Drives the parental gate through a simulated Android shell host: one test parses deployment JSON
 * and reads the resulting switch, the other asks for a rating and then answers or closes the gate.
 * Each test creates its ShellHost before calling Install. The second steps a frame after each
 * action and compares the opened links and the journal.
 */
using System.Numerics;
using Engine.App;
using Platform.Host;
using Shell.Bridge;
using Shell.Store;
using Shell.Tests.Sdk;

namespace Shell.Tests.Bridge;

public sealed class ParentalGateEventsTests
{
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{ "parentalGate": true }""", true)]
    [InlineData("""{ "parentalGate": false, "studio": "abc" }""", false)]
    public void The_deployment_turns_the_gate_on_and_it_is_off_by_default(string json, bool on)
    {
        using var host = new ShellHost(RuntimePlatform.Android);

        ParentalGateEvents.Install(DeploymentSettings.Parse(json));

        Assert.Equal(on, ParentalGate.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_the_app_waits_for_a_grown_up_and_the_journal_keeps_the_answer(bool grownUp)
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        host.ReadyAnalytics();
        ParentalGateEvents.Install(new DeploymentSettings { ParentalGate = true });
        // Installing twice must not send each answer twice.
        ParentalGateEvents.Install(new DeploymentSettings { ParentalGate = true });
        var tools = ExtraToolManager.Instance;
        host.Host.Step();

        tools.StartAutoRateUs();
        host.Host.Step();
        Assert.Empty(host.Opened);
        var layout = new ParentalGateLayout(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        // Current is read once, here, while the gate is open; each digit character minus '0' picks
        // its key, so '7' gives key 7.
        var targets = grownUp
            ? ParentalGate.Current!.Number.Digits.Select(d => layout.Key(d - '0').Center)
            : [layout.Close.Center];
        foreach (var target in targets)
        {
            // Layout and tap input measure y from opposite screen edges, hence the flip.
            host.Host.Input.Tap(new Vector2(target.X, AppInfo.ScreenHeight - target.Y));
            host.Host.Step();
        }

        Assert.Equal(grownUp ? ["market://details?id=" + AppInfo.Identifier] : [], host.Opened);
        Assert.Equal(["system_rate_us()", "parental_gate(way=link,result=" + (grownUp ? "passed" : "refused") + ")"], host.JournalShapes());
    }
}

using Platform.Host;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Bridge;

/// <summary>Turns the parental gate on as the deployment says, and sends every answer to the analytics journal.</summary>
public static class ParentalGateEvents
{
    public const string EventName = "parental_gate";

    public static void Install(DeploymentSettings settings)
    {
        ParentalGate.Enabled = settings.ParentalGate;
        ParentalGate.Answered -= Send;
        ParentalGate.Answered += Send;
    }

    static void Send(string way, bool passed) => AnalyticsManager.SendEvent(EventName,
        new Dictionary<string, string> { ["way"] = way, ["result"] = passed ? "passed" : "refused" }, false);
}

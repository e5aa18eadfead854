using Engine.App;
using Engine.Hosting;

namespace Fuzz.Targets;

/// <summary>The one headless host that targets building scene objects need, started on first use with its log kept quiet.</summary>
internal static class FuzzWorld
{
    static HeadlessHost? _host;

    public static void Ensure()
    {
        if (_host is not null) return;
        Log.WriteToConsole = false;
        var root = Path.Combine(FuzzInput.Scratch, "host");
        _host = new HeadlessHost(new HostOptions
        {
            DataPath = Path.Combine(root, "data"),
            CachePath = Path.Combine(root, "cache"),
            PackagePath = Path.Combine(root, "package"),
        });
    }
}

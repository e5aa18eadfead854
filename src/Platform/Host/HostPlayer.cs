using Engine.App;

namespace Platform.Host;

/// <summary>
/// The engine's player class on the host side: it holds the activity that hosts the app and finds
/// the host's classes by name. The desktop program installs the desktop host here.
/// </summary>
public static class HostPlayer
{
    /// <summary>The player class's own name, through which the host activity is reached.</summary>
    public const string ClassName = "engine.player.HostPlayer";

    static readonly Dictionary<string, IHostClass> Classes = new(StringComparer.Ordinal);
    static IHostObject? _activity;

    /// <summary>The activity hosting the app; a desktop host with default options until one is installed.</summary>
    public static IHostObject currentActivity
    {
        get => _activity ??= Install(new DesktopHostOptions());
        set => _activity = value;
    }

    /// <summary>Installs a desktop host activity and its classes, and makes it the current one.</summary>
    public static DesktopHostActivity Install(DesktopHostOptions options)
    {
        var activity = new DesktopHostActivity(options);
        _activity = activity;
        RegisterClass(ClassName, new PlayerClass());
        DesktopHostClasses.Register(activity);
        return activity;
    }

    /// <summary>Opens an address the way the system would (store, browser); on a desktop through its opener, after the parental gate when that is on.</summary>
    public static void OpenAddress(string address) => ParentalGate.Ask(() =>
    {
        Log.Info("HostPlayer: open " + address);
        (currentActivity as DesktopHostActivity)?.Options.OpenAddress?.Invoke(address);
    }, way: "link");

    public static void RegisterClass(string name, IHostClass hostClass)
    {
        lock (Classes) Classes[name] = hostClass;
    }

    /// <summary>The named host class; a missing one fails like a native lookup.</summary>
    public static IHostClass FindClass(string name)
    {
        if (_activity is null) _ = currentActivity;
        lock (Classes)
            return Classes.TryGetValue(name, out var found) ? found : throw new HostCallException("no host class '" + name + "'");
    }

    sealed class PlayerClass : IHostClass
    {
        public IHostObject New(params object?[] args) => new PlayerHandle();

        public object? GetStatic(string field) =>
            field == "currentActivity" ? currentActivity : throw new HostCallException("no static field '" + field + "' on " + ClassName);
    }

    sealed class PlayerHandle : IHostObject
    {
        public object? Call(string method, params object?[] args) => throw new HostCallException("no method '" + method + "' on " + ClassName);

        public object? Get(string field) => field == "currentActivity" ? currentActivity : throw new HostCallException("no field '" + field + "'");
    }
}

using Platform.Host;

namespace Shell.Tests.Bridge;

/// <summary>A host activity that records every call as "method(arg,arg)" and gives fixed answers.</summary>
public sealed class RecordingActivity : IHostObject
{
    public List<string> Calls { get; } = [];

    public object? Call(string method, params object?[] args)
    {
        Calls.Add(method + (args.Length == 0 ? "" : "(" + string.Join(",", args) + ")"));
        return method switch
        {
            "isTablet" or "getNoti" or "getUpdateStatus" => true,
            "GetFreeDiskSpace" => 4321L,
            _ => null,
        };
    }
}

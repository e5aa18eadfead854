using Engine.App;
using Engine.Core;

namespace Shell.Sdk;

// Stand-ins for the two launch calls until the real ones are merged.
public sealed partial class SDKManager
{
    public void Init() => Log.Info("SDKManage Init");

    public void LoadRewardAds() => Log.Info("SDKManage LoadRewardAds");
}

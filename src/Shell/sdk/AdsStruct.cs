namespace Shell.Sdk;

/// <summary>Where an ad slot stands.</summary>
public enum AdsStatus
{
    Wait = 0,
    Ready = 1,
    Fail = 2,
}

/// <summary>One ad slot: an ad-unit id of the configuration and its last load result.</summary>
public sealed class AdsStruct
{
    /// <summary>The ad-unit id: the configured entry after its first "-".</summary>
    public string id = "";

    /// <summary>The platform tag before the first "-"; stored, not read.</summary>
    public string platform = "";

    public AdsType type;
    public AdsStatus status;
    public double revenue = -1;

    /// <summary>Loads requested through LoadAds.</summary>
    public int tryCount;
}

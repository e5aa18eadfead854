namespace Shell.Sdk;

/// <summary>The kinds of network ad.</summary>
public enum AdsType
{
    INTERSTITIAL = 0,
    REWARDED = 1,
    BANNER = 2,
}

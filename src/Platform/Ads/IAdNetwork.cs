namespace Platform.Ads;

/// <summary>The two full-screen ad formats the network serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>
/// The ad network as an app sees it: initialise once, then load full-screen ads by ad-unit id.
/// Every callback and ad event arrives on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>Loads one ad; <paramref name="completed"/> receives the ad, or null and the error text.</summary>
    void Load(AdFormat format, string adUnitId, Action<IFullScreenAd?, string?> completed);
}

/// <summary>One loaded full-screen ad and the events of its showing.</summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    string AdUnitId { get; }

    /// <summary>What the ad server answered, as text.</summary>
    string ResponseInfo { get; }

    /// <summary>True while the ad is loaded, not shown yet and not destroyed.</summary>
    bool CanShowAd();

    /// <summary>Shows the ad full screen above the app; a rewarded ad calls <paramref name="rewarded"/> once it has paid.</summary>
    void Show(Action? rewarded = null);

    /// <summary>Releases the ad; a shown ad leaves the screen without a closed event.</summary>
    void Destroy();

    /// <summary>The showing earned money: value in millionths of the currency, and the currency code.</summary>
    event Action<long, string>? Paid;

    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;

    /// <summary>The ad could not be shown; the error text says why.</summary>
    event Action<string>? FullScreenContentFailed;
}

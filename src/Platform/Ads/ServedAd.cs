/*
 * A served ad is a one-way state holder between the app and AdScreen: Show opens the screen, which
 * reads Creative and Picture and reports back through the On methods, raised here as events.
 * Opening and impression events fire inside Show, so handlers must be attached before it.
 */
using Engine.Rendering;

namespace Platform.Ads;

/// <summary>One ad loaded from the ad server: its creative and picture, shown once.</summary>
internal sealed class ServedAd(AdFormat format, string adUnitId, AdCreative creative, Texture picture, string responseInfo) : IFullScreenAd
{
    bool _shown;
    bool _destroyed;
    AdScreen? _screen;

    public AdFormat Format { get; } = format;
    public string AdUnitId { get; } = adUnitId;
    public string ResponseInfo { get; } = responseInfo;
    public AdCreative Creative { get; } = creative;
    public Texture Picture { get; } = picture;

    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<string>? FullScreenContentFailed;

    /// <summary>
    /// The picture is checked too, since its texture can be gone without Destroy having run.
    /// </summary>
    public bool CanShowAd() => !_shown && !_destroyed && Picture.IsAlive;

    public void Show(Action? rewarded = null)
    {
        if (!CanShowAd())
        {
            FullScreenContentFailed?.Invoke(_destroyed ? "The ad was destroyed." : _shown ? "The ad was already shown." : "The ad's picture is gone.");
            return;
        }
        // Checked before _shown is set, so an ad refused here can still be shown later.
        if (AdScreen.IsShowing)
        {
            FullScreenContentFailed?.Invoke("Another ad is on screen.");
            return;
        }
        _shown = true;
        _screen = AdScreen.Open(this, rewarded);
        FullScreenContentOpened?.Invoke();
        ImpressionRecorded?.Invoke();
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        // The screen goes before the picture it displays is released. Remove does not call
        // OnClosed, hence no closed event.
        _screen?.Remove();
        _screen = null;
        Picture.Release();
    }

    // The screen reports what the player did.
    internal void OnPaid() => Paid?.Invoke(Creative.Value, Creative.Currency);

    internal void OnClicked() => Clicked?.Invoke();

    internal void OnClosed()
    {
        // AdScreen has already removed itself; clearing the reference before the event lets a
        // handler call Destroy, which then only releases the picture.
        _screen = null;
        FullScreenContentClosed?.Invoke();
    }
}

/*
 * Decides by parsing both texts into the config records and comparing them through three tables of
 * field readers, one table per record type. Differs runs the parts in order and stops at the first
 * mismatch. Text that yields no record falls back to a default record or an empty list, so two
 * such texts count as equal. A field missing from its table can change without being reported.
 */
using Shell.Store;

namespace Shell.Sdk;

/// <summary>
/// Tells whether a new SDK configuration differs from the stored one in a field that matters:
/// the ad settings, the more-games list and the house-ad list of this device class. Texts are
/// compared exactly, numbers by value; the first difference decides.
/// </summary>
internal static class SdkConfigComparison
{
    static readonly Func<RemoteStruct, object>[] RemoteFields =
    [
        r => r.ADMOB_APP_ID, r => r.APP_IDS, r => r.PHONE_BANNER_IDS, r => r.PHONE_REWARDED_IDS,
        r => r.PHONE_INTERSTITIAL_CROSS_IDS, r => r.PAD_REWARDED_IDS, r => r.PAD_INTERSTITIAL_CROSS_IDS,
        r => r.PAD_BANNER_IDS, r => r.BANNER_TIMER, r => r.INTERSTITIAL_REWARDED_TIMER,
    ];

    static readonly Func<MoregameStruct, object>[] MoregameFields =
    [
        m => m.app_type, m => m.store_id, m => m.pt, m => m.bundle_app_install_num, m => m.icon_name, m => m.deeplink, m => m.icon,
    ];

    static readonly Func<VitialStruct, object>[] VitialFields =
    [
        v => v.video_click_url, v => v.image_click_url, v => v.store_id, v => v.format, v => v.icon_download_url,
        v => v.gif_download_url, v => v.rank, v => v.gif_click_url, v => v.frequency, v => v.image_download_url,
        v => v.type, v => v.deeplink, v => v.video_download_url, v => v.pre_order, v => v.app_name,
    ];

    public static bool Differs(string fresh, string stored, bool tablet) =>
        !Same(Remote(fresh), Remote(stored), RemoteFields)
        || !SameLists(Moregames(fresh), Moregames(stored), MoregameFields)
        || !SameLists(HouseAds(fresh, tablet), HouseAds(stored, tablet), VitialFields);

    static RemoteStruct Remote(string text) => JsonRecords.TryRead<Remotes>(text, out _)?.remote_config ?? new RemoteStruct();

    static MoregameStruct[] Moregames(string text) => JsonRecords.TryRead<Moregames>(text, out _)?.more_games.apps ?? [];

    /// <summary>
    /// Only the list for the given device class is read, so a change confined to the other list
    /// gives no difference.
    /// </summary>
    static VitialStruct[] HouseAds(string text, bool tablet)
    {
        var vitials = JsonRecords.TryRead<Vitials>(text, out _);
        return (tablet ? vitials?.vitial_tablet.apps : vitials?.vitial_phone.apps) ?? [];
    }

    /// <summary>
    /// Entries are paired by position: [A, B] against [B, A] already differs at index 0.
    /// </summary>
    static bool SameLists<T>(T[] a, T[] b, Func<T, object>[] fields)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!Same(a[i], b[i], fields)) return false;
        return true;
    }

    /// <summary>
    /// The readers return object, so numbers arrive boxed; static Equals compares them by value and
    /// accepts null on either side. An array field added to a table would be compared by reference
    /// and differ after each parse.
    /// </summary>
    static bool Same<T>(T a, T b, Func<T, object>[] fields)
    {
        foreach (var field in fields)
            if (!Equals(field(a), field(b))) return false;
        return true;
    }
}

using Engine.Core;
using Engine.Input;
using Engine.Time;
using Shell.Update;

namespace GameModule;

/// <summary>
/// While the player leaves the page alone for a while and nothing installs, fetches the games that
/// are not on the device yet in the background, so their first tap is quick. A touch starts the wait anew.
/// </summary>
public sealed class IdlePreCache : Behaviour
{
    /// <summary>Seconds without a touch before pre-caching starts.</summary>
    public float idleSeconds = 6f;

    /// <summary>The games to fetch now; empty when there is none or an install runs.</summary>
    public Func<IReadOnlyList<GameEntry>> Missing { get; set; } = () => [];

    /// <summary>True once pre-caching was asked for in this idle spell.</summary>
    public bool Started { get; private set; }

    float _idleSince;

    protected override void OnFirstFrame() => _idleSince = GameTime.UnscaledTime;

    protected override void OnFrame()
    {
        foreach (var pointer in InputSystem.Current.Pointers)
        {
            if (!pointer.IsDown && !pointer.WentDown) continue;
            _idleSince = GameTime.UnscaledTime;
            Started = false;
        }
        if (Started || GameTime.UnscaledTime - _idleSince < idleSeconds) return;
        Started = true;
        var games = Missing();
        if (games.Count == 0) return;
        // A game's package holds its content and raw folders both: one archive, unpacked into the data directory.
        const int package = (int)AppUpdateAndDownloader.DownloadFileEnum.ABFile;
        Engine.App.Log.Info("MainPage>>> pre-caching " + string.Join(",", games.Select(g => g.Name)));
        AppUpdateAndDownloader.Instance.BGDDownloadSonApp([.. games.Select(g => g.Name)], [.. games.Select(g => g.Version)], package, "", "");
    }
}

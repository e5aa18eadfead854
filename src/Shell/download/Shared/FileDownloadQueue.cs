using Engine.Core;
using Engine.Web;
using Shell.Store;

namespace Shell.Download;

/// <summary>
/// A download queue on the persistent scene object "[DownloadManager]": fetches queued files one
/// request each, at most <see cref="maxLoadingCount"/> at once and at most <see cref="startsPerFrame"/>
/// new starts per frame. Without a start limit (0) every queued file starts at once and waits at the
/// queue's gate for one of its connections, so a connection that frees takes the next file at once
/// instead of at the next frame.
/// </summary>
public abstract class FileDownloadQueue<TQueue, TAsset, TItem> : ServiceComponent<TQueue>
    where TQueue : FileDownloadQueue<TQueue, TAsset, TItem>
    where TAsset : FileAsset<TAsset>
    where TItem : FileQueueItem<TAsset>, new()
{
    /// <summary>Most transfers running at once; clamped to 1..10 when the queue is created.</summary>
    public int maxLoadingCount = 10;

    /// <summary>New transfers started in one frame; from the deployment settings (1 unless changed); 0 for no limit, below 0 counts as 1.</summary>
    public int startsPerFrame = DeploymentSettings.Current.DownloadStartsPerFrame;

    /// <summary>Seconds without a received byte before a transfer fails like a connection error.</summary>
    public float stallSeconds = FileDownloadRequest.DefaultStallSeconds;

    readonly List<TAsset> _pending = [];
    readonly List<TItem> _running = [];
    ConnectionGate? _connections;

    /// <summary>True when a queue exists; lets a caller clear it without creating one.</summary>
    public static bool IsInited() => HasInstance;

    /// <summary>Files waiting for a free slot, first in first out.</summary>
    public IReadOnlyList<TAsset> PendingAssets => _pending;

    /// <summary>Running transfers (without a start limit, those waiting for a connection among them), and failed ones until they are stopped.</summary>
    public IReadOnlyList<TItem> RunningItems => _running;

    protected override void OnServiceCreate()
    {
        SceneObject.Name = ObjectName;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 10);
        if (startsPerFrame < 0) startsPerFrame = 1;
    }

    /// <summary>Queues one file with whatever callbacks it carries.</summary>
    public void LoadAsset(TAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _pending.Add(asset);
    }

    /// <summary>Queues a group of files with group callbacks; any callback may be null.</summary>
    protected void QueueGroup(TAsset[] assetGroup, Action<TAsset[]>? onLoaded, Action<TAsset[]>? onLoadFailed, Action<TAsset[], float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        new LoadGroup<TAsset>(assetGroup, onLoaded, onLoadFailed, onProgress).Attach();
        foreach (var asset in assetGroup) LoadAsset(asset);
    }

    /// <summary>Stops the first running transfer of this asset and drops every pending copy; no callback is made.</summary>
    public void StopLoadAsset(TAsset asset)
    {
        var index = _running.FindIndex(item => Alive(item) && item.asset == asset);
        if (index >= 0)
        {
            var item = _running[index];
            item.StopDownload();
            SceneObject.DestroyNow(item.SceneObject);
            _running.RemoveAt(index);
        }
        _pending.RemoveAll(pending => pending == asset);
    }

    /// <summary>A new child scene object "Item" with an item component.</summary>
    public TItem CreateItem()
    {
        var item = new SceneObject("Item", Transform).AddComponent<TItem>();
        item.StallSeconds = stallSeconds;
        return item;
    }

    /// <summary>Empties the queue and stops every transfer (their objects go at the end of the frame); no callback is made.</summary>
    public void DisposeAll()
    {
        StopAllTasks();
        _pending.Clear();
        // Stopped now, not when their objects go: an item that finishes later in this frame must not call back.
        foreach (var item in _running) if (Alive(item)) item.StopDownload();
        foreach (var child in Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < _running.Count;)
        {
            var item = _running[i];
            if (!Alive(item))
            {
                _running.RemoveAt(i);
                continue;
            }
            if (item.isComplete)
            {
                SceneObject.DestroyNow(item.SceneObject);
                _running.RemoveAt(i);
                continue;
            }
            i++;
        }
        if (startsPerFrame == 0)
        {
            StartEveryPending();
            return;
        }
        for (var started = 0; started < startsPerFrame && _running.Count < maxLoadingCount && _pending.Count > 0; started++)
        {
            var next = _pending[0];
            _pending.RemoveAt(0);
            Start(next, gate: null);
        }
    }

    void StartEveryPending()
    {
        if (_pending.Count == 0) return;
        if (_connections?.Places != maxLoadingCount) _connections = new ConnectionGate(maxLoadingCount);
        foreach (var next in _pending) Start(next, _connections);
        _pending.Clear();
    }

    void Start(TAsset asset, ConnectionGate? gate)
    {
        var item = CreateItem();
        _running.Add(item);
        item.StartDownload(asset, gate);
    }
}

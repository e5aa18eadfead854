using Engine.App;
using Engine.Core;
using Engine.Time;

/// <summary>
/// Runs work on pool threads (at most <see cref="maxThreads"/> at once) and brings actions back to the
/// main thread at the next frame or after a delay on the frame clock.
/// </summary>
public sealed class OtherThread : Behaviour
{
    const string LogPrefix = "OtherThread>> ";

    /// <summary>One delayed action and the frame-clock time it is due.</summary>
    public readonly record struct DelayedQueueItem(float time, Action action);

    static OtherThread? _thread;
    // The world the dispatcher was set up in; a new world (a new host) starts without one.
    static World? _initializedIn;
    static int _numThreads;

    /// <summary>Most worker jobs running at once.</summary>
    public static int maxThreads = 8;

    /// <summary>Worker jobs running now.</summary>
    public static int numThreads => Volatile.Read(ref _numThreads);

    /// <summary>Set once a dispatcher was created or registered in this world; never cleared.</summary>
    public static bool initialized => World.IsRunning && _initializedIn == World.Current;

    readonly List<Action> _currentActionList = [];
    readonly List<Action> _actionList = [];
    readonly List<DelayedQueueItem> _currentDelayList = [];
    readonly List<DelayedQueueItem> _delayList = [];

    /// <summary>The registered dispatcher, created on first use from the main thread; null after it was disabled.</summary>
    public static OtherThread? currentThread
    {
        get
        {
            Initialize();
            return initialized ? _thread : null;
        }
    }

    /// <summary>Creates the dispatcher once, on the main thread of a running world.</summary>
    public static void Initialize()
    {
        if (!World.IsRunning || initialized) return;
        // Scene objects belong to the main thread; a worker asking first finds no dispatcher.
        if (!World.Current.IsMainThread) return;
        _initializedIn = World.Current;
        var holder = new SceneObject("OtherThread");
        // Game code queues work from every scene, not only the one the dispatcher was made in.
        SceneObject.KeepAcrossScenes(holder);
        _thread = holder.AddComponent<OtherThread>();
    }

    /// <summary>Starts the action on a pool thread, first waiting while the most jobs already run.</summary>
    public static Thread? RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        while (!TryTakeSlot()) Thread.Sleep(1);
        ThreadPool.UnsafeQueueUserWorkItem(static work => RunJob(work), action, preferLocal: false);
        return null;
    }

    // The test and the increment are one step: callers on several threads never take more than maxThreads slots.
    internal static bool TryTakeSlot()
    {
        while (true)
        {
            var running = Volatile.Read(ref _numThreads);
            if (running >= maxThreads) return false;
            if (Interlocked.CompareExchange(ref _numThreads, running + 1, running) == running) return true;
        }
    }

    /// <summary>Runs the action on the main thread at the next frame.</summary>
    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Runs the action on the main thread once <paramref name="time"/> seconds of frame clock have passed (0: next frame).</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var dispatcher = currentThread;
        if (dispatcher is null)
        {
            Log.Warning(LogPrefix + "no dispatcher is running, action dropped");
            return;
        }
        if (time != 0f)
        {
            var item = new DelayedQueueItem(GameTime.Time + time, action);
            lock (dispatcher._delayList) dispatcher._delayList.Add(item);
            return;
        }
        lock (dispatcher._actionList) dispatcher._actionList.Add(action);
    }

    static void RunJob(Action action)
    {
        try
        {
            action();
        }
        catch
        {
            // A worker's failure is its own to report; the job slot must come back regardless.
        }
        finally
        {
            ReleaseSlot();
        }
    }

    internal static void ReleaseSlot() => Interlocked.Decrement(ref _numThreads);

    protected override void OnCreate()
    {
        _thread = this;
        _initializedIn = World.Current;
    }

    protected override void OnDisabled()
    {
        if (_thread == this) _thread = null;
    }

    protected override void OnFrame()
    {
        lock (_actionList)
        {
            _currentActionList.Clear();
            _currentActionList.AddRange(_actionList);
            _actionList.Clear();
        }
        foreach (var action in _currentActionList) RunGuarded(action);

        var now = GameTime.Time;
        lock (_delayList)
        {
            _currentDelayList.Clear();
            var kept = 0;
            for (var i = 0; i < _delayList.Count; i++)
            {
                var item = _delayList[i];
                if (item.time <= now) _currentDelayList.Add(item);
                else _delayList[kept++] = item;
            }
            _delayList.RemoveRange(kept, _delayList.Count - kept);
        }
        foreach (var item in _currentDelayList) RunGuarded(item.action);
    }

    // NOTE: one failing action must not drop the others already taken from the queue.
    static void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, LogPrefix + "main-thread action failed: ");
        }
    }
}

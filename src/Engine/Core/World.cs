using System.Collections;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Time;

namespace Engine.Core;

/// <summary>
/// The running world: scenes, life steps, frame tasks, the clock and the frame systems, stepped one
/// frame at a time by a host. One world is current per process.
/// </summary>
public sealed class World : IDisposable
{
    static World? _current;
    readonly List<FrameSystem> _systems = [];

    public World(IRenderBackend renderer)
    {
        if (_current is not null) throw new InvalidOperationException("A world is already running in this process; dispose it first");
        _current = this;
        Renderer = renderer;
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = new FrameClock();
        Scenes = new SceneManager();
        Life = new LifeCycle(this);
        Tasks = new FrameTaskScheduler(this);
        Destruction = new Destruction(this);
    }

    /// <summary>The running world; there is always one while a host runs.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running: start a host first");

    public static bool IsRunning => _current is not null;

    /// <summary>The running world's frame count, or null with no world; safe from any thread.</summary>
    internal static long? RunningFrameCount => _current?.Clock.FrameCount;

    public FrameClock Clock { get; }
    public SceneManager Scenes { get; }
    public IRenderBackend Renderer { get; }
    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal LifeCycle Life { get; }
    internal FrameTaskScheduler Tasks { get; }
    internal Destruction Destruction { get; }

    /// <summary>Number of frame tasks running now.</summary>
    public int RunningTaskCount => Tasks.RunningCount;

    /// <summary>Adds an engine facility that takes part in every frame (input, layout, drawing...).</summary>
    public T AddSystem<T>(T system) where T : FrameSystem
    {
        _systems.Add(system);
        system.Attach(this);
        return system;
    }

    public T? GetSystem<T>() where T : FrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Starts a frame task that belongs to no behaviour; it runs until it ends or is stopped.</summary>
    public FrameTask StartTask(IEnumerator routine) => Tasks.Start(routine, owner: null);

    public void StopTask(FrameTask task, bool withNested = false) => Tasks.Stop(task, withNested);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        // NOTE: the order of these phases is what every component relies on; change it with care.
        Clock.BeginFrame(unscaledDelta);
        // NOTE: by index, because a phase may add a system (the first sound played from a tap adds audio's).
        for (var i = 0; i < _systems.Count; i++) _systems[i].Input();
        for (var i = 0; i < _systems.Count; i++) _systems[i].PointerEvents();
        Life.RunFirstFrameSteps();
        while (Clock.TryTakeFixedStep())
        {
            Life.RunFixedSteps();
            Tasks.ResumeFixedStepPass();
        }
        Life.RunFrameSteps();
        Tasks.ResumeFramePass();
        Life.RunLateSteps();
        for (var i = 0; i < _systems.Count; i++) _systems[i].BeforeDraw();
        Renderer.BeginFrame(Clock.FrameCount);
        for (var i = 0; i < _systems.Count; i++) _systems[i].Draw(Renderer);
        Renderer.EndFrame();
        Clock.InEndOfFrame = true;
        Tasks.ResumeEndOfFramePass();
        Clock.InEndOfFrame = false;
        Destruction.RunEndOfFrame();
        Scenes.RunPendingLoad(Destruction);
        Clock.EndFrame();
    }

    /// <summary>Tells behaviours that the app gained or lost focus.</summary>
    public void SetFocus(bool hasFocus) => Life.SendFocus(hasFocus);

    public void Dispose()
    {
        if (_current != this) return;
        Tasks.Clear();
        Scenes.DestroyAll(Destruction);
        Destruction.Clear();
        Life.Clear();
        foreach (var s in _systems) s.Detach();
        _systems.Clear();
        _current = null;
    }
}

using Engine.App;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Runs the world without a window on a virtual clock that tests step frame by frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultSecondsPerFrame = 1f / 60f;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Options.Apply();
        Renderer = new HeadlessRenderBackend(Options.ScreenWidth, Options.ScreenHeight);
        World = new World(Renderer);
        World.AddSystem(new InputSystem(Input));
        World.AddSystem(new EventSystem());
        World.AddSystem(new TweenSystem());
        World.AddSystem(new DrawSystem());
    }

    /// <summary>Where tests press, move and release pointers and type text.</summary>
    public InjectedInput Input { get; } = new();

    public HostOptions Options { get; }
    public World World { get; }
    public HeadlessRenderBackend Renderer { get; }

    /// <summary>Runs <paramref name="frames"/> frames, each advancing the clock by <paramref name="secondsPerFrame"/>.</summary>
    public void Step(int frames = 1, float secondsPerFrame = DefaultSecondsPerFrame)
    {
        for (var i = 0; i < frames && !AppInfo.QuitRequested; i++) World.RunFrame(secondsPerFrame);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, the app quits or the bound runs out, for
    /// work that waits on real I/O: the I/O gets a moment of real time between frames. False when
    /// the condition did not hold.
    /// </summary>
    public bool StepUntil(Func<bool> done, long maxFrames = 20_000, float secondsPerFrame = DefaultSecondsPerFrame)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (AppInfo.QuitRequested) return done();
            World.RunFrame(secondsPerFrame);
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }

    public void Dispose()
    {
        World.Dispose();
        Preferences.TrySave();
    }
}

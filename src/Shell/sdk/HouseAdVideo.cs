using Engine.Core;
using Engine.Rendering;
using Engine.Video;

namespace Shell.Sdk;

/// <summary>The house ad's video on the engine's video player.</summary>
internal sealed class HouseAdVideo(VideoPlayer player) : IHouseAdVideo
{
    Action<int, int>? _prepared;

    public SceneObject? Holder => player.IsAlive ? player.SceneObject : null;

    public event Action? EndReached;

    public void Prepare(string path, RenderTexture target, Action<int, int> prepared, Action<string> failed)
    {
        _prepared = prepared;
        player.Url = path;
        player.TargetTexture = target;
        player.IsLooping = false;
        player.PrepareCompleted += p =>
        {
            // Only the first preparation starts the video phase; a restart after the end prepares again.
            var first = _prepared;
            _prepared = null;
            first?.Invoke(p.Width, p.Height);
        };
        player.LoopPointReached += _ => EndReached?.Invoke();
        player.ErrorReceived += (_, message) => failed(message);
        player.Prepare();
    }

    public void Play()
    {
        if (player.IsAlive && !player.IsPlaying) player.Play();
    }

    public void Stop()
    {
        if (player.IsAlive) player.Stop();
    }
}

using Engine.Core;
using Engine.Rendering;

namespace Shell.Sdk;

/// <summary>
/// The video of a house ad as <see cref="VitialManager"/> drives it: prepare a file into a render
/// texture, play, stop, and report preparation (with the video's size), its end and errors.
/// </summary>
public interface IHouseAdVideo
{
    /// <summary>Starts preparing the file; one of the two callbacks follows.</summary>
    void Prepare(string path, RenderTexture target, Action<int, int> prepared, Action<string> failed);

    void Play();

    void Stop();

    /// <summary>Called each time the video reaches its end.</summary>
    event Action? EndReached;

    /// <summary>The scene object that holds the player, hidden when the video phase ends.</summary>
    SceneObject? Holder { get; }
}

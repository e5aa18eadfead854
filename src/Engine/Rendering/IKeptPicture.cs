using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A picture a backend keeps between frames: drawn from a recording once, then shown in the
/// frame's drawing as often as asked, looking as the recording's calls would have looked drawn
/// there. Disposing it gives its memory back.
/// </summary>
public interface IKeptPicture : IDisposable
{
    /// <summary>
    /// Draws <paramref name="recording"/> in place of what the picture held, keeping the part inside
    /// <paramref name="area"/> (a rectangle of whole screen pixels).
    /// </summary>
    void Redraw(DrawRecording recording, RectF area);

    /// <summary>Draws the picture into this frame at its area.</summary>
    void Show();
}

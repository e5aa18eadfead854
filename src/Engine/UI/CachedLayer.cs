using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Marks an interface element whose part of the canvas seldom changes (a backdrop, decorations):
/// the element and its children are drawn once into a picture the renderer keeps, and each frame
/// that picture is shown in their place, in the same order. The part is still walked and its draw
/// calls recorded every frame; the picture is drawn again only when they differ from the ones it
/// was drawn from (something moved, was shown or hidden, took another sprite, colour or text, a
/// texture it shows changed, the screen changed size). Pointer rays see the elements as always. A
/// cached layer inside another is drawn as part of the outer one.
/// </summary>
public sealed class CachedLayer : Behaviour
{
    DrawRecording _recording = new();
    DrawRecording _kept = new();
    IKeptPicture? _picture;
    IRenderBackend? _pictureOwner;
    RectF _area;
    bool _current;

    /// <summary>How many times the kept picture was drawn.</summary>
    internal int Redraws { get; private set; }

    /// <summary>Starts this frame's recording of the layer; what the walk draws goes there.</summary>
    internal IRenderBackend BeginRecording(IRenderBackend screen)
    {
        _recording.Start(screen.ScreenWidth, screen.ScreenHeight);
        return _recording;
    }

    /// <summary>Draws the picture again if this frame's recording differs from the kept one, then shows it on <paramref name="screen"/>.</summary>
    internal void EndRecording(IRenderBackend screen)
    {
        if (_pictureOwner != screen) ForgetPicture();
        if (!_current || !_recording.SameAs(_kept))
        {
            (_recording, _kept) = (_kept, _recording);
            _area = PixelArea(_kept.Bounds, screen);
            if (_area.Width > 0 && _area.Height > 0)
            {
                _picture ??= screen.KeepPicture();
                _pictureOwner = screen;
                _picture.Redraw(_kept, _area);
            }
            _current = true;
            Redraws++;
        }
        if (_area.Width > 0 && _area.Height > 0) _picture?.Show();
    }

    /// <summary>The whole screen pixels that hold what the calls cover.</summary>
    static RectF PixelArea(RectF bounds, IRenderBackend screen)
    {
        var min = Math.Max(0f, MathF.Floor(bounds.XMin));
        var top = Math.Max(0f, MathF.Floor(bounds.YMin));
        var max = Math.Min(screen.ScreenWidth, MathF.Ceiling(bounds.XMax));
        var bottom = Math.Min(screen.ScreenHeight, MathF.Ceiling(bounds.YMax));
        return max > min && bottom > top ? new RectF(min, top, max - min, bottom - top) : default;
    }

    void ForgetPicture()
    {
        _picture?.Dispose();
        _picture = null;
        _pictureOwner = null;
        _current = false;
    }

    protected override void OnDisabled() => ForgetPicture();
}

using System.Numerics;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

// Kept pictures are render targets of their area's size. A recording is drawn into one with its
// colours multiplied by their alpha (the alpha itself added up as coverage), and the picture is
// shown with premultiplied blending: the screen gets the colours the calls would have given it.
// Over the whole screen just cleared to black, it is copied instead, and the clear is not needed.
public sealed partial class RaylibRenderBackend
{
    readonly List<RenderTexture2D> _unusedPictures = [];
    Stack<RectF> _pictureClips = new();
    Vector2 _origin;

    public IKeptPicture KeepPicture() => new KeptTarget(this);

    sealed class KeptTarget(RaylibRenderBackend backend) : IKeptPicture
    {
        RenderTexture2D _target;
        RectF _area;

        public void Redraw(DrawRecording recording, RectF area)
        {
            int width = (int)area.Width, height = (int)area.Height;
            if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
            {
                backend.Free(_target);
                _target = LoadColourTarget(width, height);
            }
            _area = area;
            backend.DrawInto(_target, area.Min, recording);
        }

        public void Show()
        {
            if (_target.Id != 0) backend.DrawKept(_target, _area);
        }

        public void Dispose()
        {
            backend.Free(_target);
            _target = default;
        }
    }

    void DrawInto(RenderTexture2D picture, Vector2 origin, DrawRecording recording)
    {
        FlushClear();
        if (_clips.Count > 0) Raylib.EndScissorMode();
        var screenClips = _clips;
        _clips = _pictureClips;
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-origin.X, -origin.Y, 0);
        _origin = origin;
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        recording.Replay(this);
        Raylib.EndBlendMode();
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        _origin = Vector2.Zero;
        _pictureClips = _clips;
        _clips = screenClips;
        Raylib.BeginTextureMode(_target);
        if (_clips.TryPeek(out var clip)) ApplyClip(clip);
    }

    void DrawKept(RenderTexture2D picture, RectF area)
    {
        var texture = picture.Texture;
        // Render targets are stored bottom-up: drawn with a negative source height.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var target = new Rectangle(area.X, area.Y, area.Width, area.Height);
        if (ReplacesClear(area))
        {
            // Over a black screen the premultiplied colours are the screen's colours: copied, not blended.
            _pendingClear = null;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        FlushClear();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
    }

    bool ReplacesClear(RectF area) =>
        _pendingClear is { R: 0, G: 0, B: 0 } && _clips.Count == 0
        && area is { X: 0, Y: 0 } && area.Width == ScreenWidth && area.Height == ScreenHeight;

    // The frame's batch may still sample a picture given up during it: it goes at the next frame's start.
    void Free(RenderTexture2D picture)
    {
        if (picture.Id != 0) _unusedPictures.Add(picture);
    }

    void FreeUnusedPictures()
    {
        foreach (var picture in _unusedPictures) Raylib.UnloadRenderTexture(picture);
        _unusedPictures.Clear();
    }
}

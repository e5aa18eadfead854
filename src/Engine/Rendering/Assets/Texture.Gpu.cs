using Raylib_cs;

namespace Engine.Rendering;

public partial class Texture
{
    static readonly List<Texture> Uploaded = [];
    Texture2D _gpu;
    bool _onGpu;
    int _gpuWidth, _gpuHeight;

    /// <summary>
    /// The GPU copy, made or refreshed now if the pixels changed. Only the window's drawing calls this:
    /// without a window there is no GPU and the answer is false.
    /// </summary>
    internal bool TryGetGpu(out Texture2D gpu)
    {
        gpu = default;
        if (!IsAlive || _pixels is null && _encoded is null && !_onGpu || !Raylib.IsWindowReady()) return false;
        if (PixelsChanged && (_pixels is not null || _encoded is not null)) Upload();
        if (SamplingChanged && _onGpu)
        {
            Raylib.SetTextureWrap(_gpu, _wrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Repeat,
            });
            Raylib.SetTextureFilter(_gpu, _filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SamplingChanged = false;
        }
        gpu = _gpu;
        return _onGpu;
    }

    unsafe void Upload()
    {
        if (_onGpu && (_gpuWidth != Width || _gpuHeight != Height)) UnloadGpu();
        if (_pixels is null && UploadEncoded()) return;
        fixed (byte* data = PixelsForCopy)
        {
            if (_onGpu) Raylib.UpdateTexture(_gpu, data);
            else LoadGpu(new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        PixelsChanged = false;
        // A texture that code may not read needs no main-memory copy once the GPU has it.
        if (_onGpu && !IsReadable && KeepsPixelsAfterUpload is false) _pixels = null;
    }

    void LoadGpu(Image image)
    {
        _gpu = Raylib.LoadTextureFromImage(image);
        _onGpu = _gpu.Id != 0;
        _gpuWidth = Width;
        _gpuHeight = Height;
        SamplingChanged = true;
        if (_onGpu) Uploaded.Add(this);
    }

    /// <summary>
    /// A picture still encoded goes to the GPU straight from its decoded image in the window
    /// library's memory: no copy in main memory at all. False when it did not decode as expected.
    /// </summary>
    unsafe bool UploadEncoded()
    {
        if (_onGpu || ImageCodec.DecodeNative(_encoded) is not { } image) return false;
        try
        {
            if (image.Width != Width || image.Height != Height) return false;
            LoadGpu(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (!_onGpu) return false;
        _encoded = null;
        PixelsChanged = false;
        return true;
    }

    /// <summary>Textures that are rewritten often (render textures, glyph atlases) keep their pixels.</summary>
    private protected virtual bool KeepsPixelsAfterUpload => false;

    void UnloadGpu()
    {
        if (!_onGpu) return;
        Raylib.UnloadTexture(_gpu);
        _onGpu = false;
        Uploaded.Remove(this);
    }

    /// <summary>Frees the GPU copies of released textures; the window's drawing calls it once per frame.</summary>
    internal static void CollectReleased()
    {
        for (var i = Uploaded.Count - 1; i >= 0; i--)
        {
            var t = Uploaded[i];
            if (t.IsAlive) continue;
            Raylib.UnloadTexture(t._gpu);
            t._onGpu = false;
            Uploaded.RemoveAt(i);
        }
    }
}

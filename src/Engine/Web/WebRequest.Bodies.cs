using Engine.Audio;
using Engine.Rendering;

namespace Engine.Web;

// Bodies decoded as a texture or an audio clip, on the worker, so no frame pays for the decoding.
public sealed partial class WebRequest
{
    public const string TextureDecodeError = "The body is not a PNG or JPEG image";
    public const string AudioDecodeError = "The body is not a WAV, OGG or MP3 sound";

    enum BodyKind
    {
        Bytes = 0,
        Texture = 1,
        AudioClip = 2,
    }

    BodyKind _bodyKind;
    bool _readableTexture;
    Texture? _texture;
    AudioClip? _audioClip;
    Texture? _workerTexture;
    AudioClip? _workerClip;

    /// <summary>A GET request whose body is decoded as a texture (PNG or JPEG), readable or not.</summary>
    public static WebRequest GetTexture(string url, bool readable = false) =>
        new(url) { _bodyKind = BodyKind.Texture, _readableTexture = readable };

    /// <summary>A GET request whose body is decoded as an audio clip (WAV, OGG or MP3).</summary>
    public static WebRequest GetAudioClip(string url) => new(url) { _bodyKind = BodyKind.AudioClip };

    /// <summary>The decoded texture once done, for a request made by <see cref="GetTexture"/>; else null.</summary>
    public Texture? Texture => IsDone ? _texture : null;

    /// <summary>The decoded clip once done, for a request made by <see cref="GetAudioClip"/>; else null.</summary>
    public AudioClip? AudioClip => IsDone ? _audioClip : null;

    /// <summary>Worker side: decodes a whole good body; the error text when it cannot be decoded.</summary>
    string? DecodeBody(byte[] body)
    {
        var name = NameFromUrl();
        switch (_bodyKind)
        {
            case BodyKind.Texture:
                var texture = Rendering.Texture.FromEncoded(body, _readableTexture);
                if (texture is null) return TextureDecodeError;
                texture.Name = name;
                lock (_gate) _workerTexture = texture;
                return null;
            case BodyKind.AudioClip:
                var clip = Audio.AudioClip.FromEncoded(body, name);
                if (clip is null) return AudioDecodeError;
                lock (_gate) _workerClip = clip;
                return null;
            default:
                return null;
        }
    }

    /// <summary>Main-thread side: takes over what the worker decoded.</summary>
    void PublishDecoded()
    {
        lock (_gate)
        {
            _texture = _workerTexture;
            _audioClip = _workerClip;
            _workerTexture = null;
            _workerClip = null;
        }
    }

    string NameFromUrl()
    {
        var path = Url;
        var query = path.IndexOfAny(['?', '#']);
        if (query >= 0 && !path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) path = path[..query];
        var slash = path.LastIndexOf('/');
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        return Path.GetFileNameWithoutExtension(file);
    }
}

using System.Collections.Concurrent;
using System.Globalization;

namespace Engine.Video;

/// <summary>
/// Decodes a file's pictures to RGBA frames on a worker. Frames land in a small pool of reused
/// buffers: when all are waiting to be shown the worker waits, so memory stays flat however long
/// the video is.
/// </summary>
internal sealed class VideoFrameReader : DecoderWorker
{
    const int PoolSize = 4;

    /// <summary>A decoded frame; <see cref="StartsPass"/> marks the first frame after the file started over.</summary>
    public readonly record struct Frame(byte[] Pixels, bool StartsPass);

    readonly string _file;
    readonly VideoInfo _info;
    readonly BlockingCollection<byte[]> _free = new(new ConcurrentQueue<byte[]>());
    readonly ConcurrentQueue<Frame> _ready = new();
    bool _passStarts;

    public VideoFrameReader(string ffmpeg, string file, VideoInfo info, bool looping) : base(ffmpeg, looping)
    {
        _file = file;
        _info = info;
        FrameBytes = info.Width * info.Height * 4;
        for (var i = 0; i < PoolSize; i++) _free.Add(new byte[FrameBytes]);
        Start("video decoder");
    }

    public int FrameBytes { get; }

    /// <summary>Whether a decoded frame waits to be shown.</summary>
    public bool HasFrame => !_ready.IsEmpty;

    public bool TryPeek(out Frame frame) => _ready.TryPeek(out frame);

    public bool TryTake(out Frame frame) => _ready.TryDequeue(out frame);

    /// <summary>Gives a shown frame's buffer back to the pool.</summary>
    public void Return(byte[] pixels) => _free.Add(pixels);

    protected override IEnumerable<string> Arguments() =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error",
        "-i", _file,
        "-map", "0:v:0", "-an", "-sn",
        "-f", "rawvideo", "-pix_fmt", "rgba",
        // A constant rate, so frame N is always due at N / rate seconds.
        "-r", _info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
        "pipe:1",
    ];

    protected override (long Units, bool Torn) ReadPass(Stream output, CancellationToken cancel)
    {
        long frames = 0;
        while (true)
        {
            var buffer = _free.Take(cancel);
            var read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read < buffer.Length)
            {
                _free.Add(buffer);
                return (frames, read > 0);
            }
            _ready.Enqueue(new Frame(buffer, _passStarts));
            _passStarts = false;
            frames++;
        }
    }

    protected override void PassEnded() => _passStarts = true;
}

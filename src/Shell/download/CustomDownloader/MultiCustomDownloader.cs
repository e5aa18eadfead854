using System.Globalization;
using Engine.App;
using Engine.Web;
using Shell.Download;

namespace CustomDownloader;

/// <summary>
/// Receives one part of a ranged download and writes it into its own region of the shared file;
/// the part's length stays its share, whatever length the answer announces, and the part stops its
/// transfer once its share is written.
/// </summary>
public sealed class MultiCustomDownloader : FileReceiver
{
    readonly long _partStart;
    long _start;
    long _skip = -1;

    /// <summary>A part of <paramref name="total"/> bytes starting at file offset <paramref name="start"/>.</summary>
    public MultiCustomDownloader(FileStream fileStream, long start, long total, byte[] buffer) : base(fileStream, buffer, total)
    {
        _partStart = start;
        _start = start;
        Log.Info("   start:" + start.ToString(CultureInfo.InvariantCulture) + "  total:" + total.ToString(CultureInfo.InvariantCulture));
    }

    protected override void ReceiveContentLength(long contentLength) { }

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data is null || data.Length == 0) return false;
        // NOTE: a server that ignores the range answers 200 with the file from byte 0; the part skips
        // to its own start so that it never writes another region's bytes at its offsets.
        if (_skip < 0) _skip = AnswerStatus == 200 ? _partStart : 0;
        var skipped = (int)Math.Min(_skip, dataLength);
        _skip -= skipped;
        var count = (int)Math.Min(dataLength - skipped, _total - ReceivedLength);
        if (count > 0 && !Take(data, skipped, count)) return false;
        // Its share written, the part ends its own transfer: the rest of the answer is other parts' bytes.
        return !IsComplete;
    }

    // The parts write on their own workers at once: each at its own offset, never through the shared position.
    protected override void Write(byte[] data, int offset, int count)
    {
        RandomAccess.Write(_fs!.SafeFileHandle, data.AsSpan(offset, count), _start);
        _start += count;
    }
}

using System.Globalization;
using Engine.Web;

namespace Shell.Download;

/// <summary>
/// Writes the answer to a resumed GET onto the bytes already in the file. The answer's head
/// decides, before the first byte is written: a 206 that starts where the file ends continues it;
/// a 200 (the server refused the range, or the file changed) starts the file over; anything else
/// leaves the file as it was and stops the transfer.
/// </summary>
internal sealed class ResumingReceiver(FileStream fileStream, byte[] buffer, long totalSize, ResumePoint resume)
    : FileReceiver(fileStream, buffer, totalSize, stopPastTotal: true)
{
    bool _decided;
    bool _refused;

    /// <summary>True once the answer was found to neither continue nor replace the file.</summary>
    public bool Refused => _decided && _refused;

    /// <summary>True once the server answered with the whole file instead of the rest.</summary>
    public bool Restarted { get; private set; }

    /// <summary>Called once the answer is taken, on the transfer's worker, with its header lookup (to record its validator).</summary>
    public Action<Func<string, string?>>? Accepted { get; init; }

    protected override void ReceiveContentLength(long contentLength)
    {
        if (!TryDecide() || contentLength < 0) return;
        // The length of the whole file, whichever part of it this answer carries.
        base.ReceiveContentLength(Restarted ? contentLength : resume.Offset + contentLength);
    }

    protected override void Write(byte[] data, int offset, int count)
    {
        if (!TryDecide()) throw new IOException("the answer does not continue the partial file (status " + AnswerStatus + ")");
        base.Write(data, offset, count);
    }

    // False for an answer that neither continues nor replaces the file; its body is not written.
    bool TryDecide()
    {
        if (_decided) return !_refused;
        _decided = true;
        var status = AnswerStatus;
        if (status == 206 && StartsAt(AnswerHeader("Content-Range"), resume.Offset))
        {
            Volatile.Write(ref _receivedLen, resume.Offset);
        }
        else if (status == 200)
        {
            _fs!.SetLength(0);
            _fs.Position = 0;
            Volatile.Write(ref _receivedLen, 0);
            Restarted = true;
        }
        else
        {
            _refused = true;
            return false;
        }
        Accepted?.Invoke(AnswerHeader);
        return true;
    }

    /// <summary>"bytes START-END/LENGTH" whose start is <paramref name="offset"/>.</summary>
    static bool StartsAt(string? contentRange, long offset)
    {
        if (contentRange is null || !contentRange.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        var dash = contentRange.IndexOf('-', 6);
        return dash > 6 && long.TryParse(contentRange.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out var start) && start == offset;
    }
}

using System.ComponentModel;

namespace Engine.Video;

internal enum DecoderState
{
    Running = 0,
    Ended = 1,
    Failed = 2,
}

/// <summary>
/// Runs ffmpeg on a worker thread and reads what it streams, pass after pass while looping. The
/// main thread only reads the state and the decoded output, so no frame waits on the decoder. A
/// decoder that is killed, crashes or tears its output ends in <see cref="DecoderState.Failed"/>.
/// </summary>
internal abstract class DecoderWorker : IDisposable
{
    readonly string _ffmpeg;
    readonly CancellationTokenSource _cancel = new();
    readonly object _gate = new();
    FfmpegProcess? _process;
    volatile DecoderState _state;
    volatile string? _error;
    volatile bool _looping;

    protected DecoderWorker(string ffmpeg, bool looping)
    {
        _ffmpeg = ffmpeg;
        _looping = looping;
    }

    /// <summary>Whether the decoder starts over at the end of the file.</summary>
    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    public DecoderState State => _state;

    /// <summary>Why the decoder failed; only valid in <see cref="DecoderState.Failed"/>.</summary>
    public string? Error => _error;

    /// <summary>The running ffmpeg's process id, or null between passes and after the end.</summary>
    internal int? ProcessId
    {
        get
        {
            lock (_gate) return _process?.Id;
        }
    }

    protected void Start(string threadName) => new Thread(Run) { IsBackground = true, Name = threadName }.Start();

    /// <summary>The ffmpeg arguments of one pass over the file.</summary>
    protected abstract IEnumerable<string> Arguments();

    /// <summary>Reads one pass's output to its end; how much came, and whether it ended inside a unit.</summary>
    protected abstract (long Units, bool Torn) ReadPass(Stream output, CancellationToken cancel);

    /// <summary>Called on the worker when a pass ended well and the next one starts.</summary>
    protected virtual void PassEnded() { }

    void Run()
    {
        var cancel = _cancel.Token;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                using var process = FfmpegProcess.Start(_ffmpeg, Arguments());
                lock (_gate)
                {
                    if (cancel.IsCancellationRequested) return;
                    _process = process;
                }
                var (units, torn) = ReadPass(process.Output, cancel);
                var code = process.WaitForExit();
                lock (_gate) _process = null;
                if (cancel.IsCancellationRequested) return;
                if (code != 0) Fail($"the decoder ended with code {code}" + Detail(process.ErrorTail));
                else if (torn) Fail("the decoder's output ended inside a frame");
                else if (units == 0) Fail("the decoder gave no output" + Detail(process.ErrorTail));
                else if (!_looping) _state = DecoderState.Ended;
                else
                {
                    PassEnded();
                    continue;
                }
                return;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped by the player.
        }
        catch (Exception e) when (e is IOException or Win32Exception or InvalidOperationException)
        {
            if (!cancel.IsCancellationRequested) Fail("the decoder could not run: " + e.Message);
        }
        finally
        {
            lock (_gate) _process = null;
        }
    }

    static string Detail(string errorTail) => errorTail.Length > 0 ? " (" + errorTail + ")" : "";

    void Fail(string message)
    {
        _error = message;
        _state = DecoderState.Failed;
    }

    /// <summary>Stops the decoder: the process is killed now, and reaped by the worker as it leaves.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _cancel.Cancel();
            _process?.Kill();
        }
    }
}

using System.Collections;
using Engine.App;
using Engine.Tasks;

namespace Shell.Update;

/// <summary>
/// Unpacks an archive on a worker thread while a frame task waits frame by frame. A failed unpack
/// deletes the archive. The worker writes the completion flag, the main thread reads it; a cancel
/// stops the worker between blocks, so nothing goes on writing into the data directory.
/// </summary>
internal sealed class UnzipJob
{
    readonly CancellationTokenSource _cancel = new();
    int _done;

    /// <summary>Valid once <see cref="IsDone"/> is true.</summary>
    public bool Succeeded { get; private set; }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    /// <summary>Starts the worker and returns the frame task that waits for it.</summary>
    public IEnumerator Run(string archive, string targetFolder, PackageRules? rules = null)
    {
        var cancel = _cancel.Token;
        OtherThread.RunAsync(() =>
        {
            try
            {
                Succeeded = ArchiveExtractor.Extract(archive, targetFolder, cancel, rules);
                if (!Succeeded && !cancel.IsCancellationRequested) FileOperations.Delete(archive);
            }
            finally
            {
                Volatile.Write(ref _done, 1);
            }
        });
        while (!IsDone) yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Asks the worker to stop at its next block; the staged files it wrote are removed.</summary>
    public void Cancel() => _cancel.Cancel();
}

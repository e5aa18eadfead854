using System.Collections;
using Engine.Tasks;

namespace Shell.Update;

/// <summary>
/// Unpacks an archive on a worker thread while a frame task waits frame by frame. A failed unpack
/// deletes the archive. The worker writes the completion flag, the main thread reads it.
/// </summary>
internal sealed class UnzipJob
{
    int _done;

    /// <summary>Valid once <see cref="IsDone"/> is true.</summary>
    public bool Succeeded { get; private set; }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    /// <summary>Starts the worker and returns the frame task that waits for it.</summary>
    public IEnumerator Run(string archive, string targetFolder)
    {
        OtherThread.RunAsync(() =>
        {
            try
            {
                Succeeded = ArchiveExtractor.Extract(archive, targetFolder);
                if (!Succeeded && File.Exists(archive)) File.Delete(archive);
            }
            finally
            {
                Volatile.Write(ref _done, 1);
            }
        });
        while (!IsDone) yield return WaitEndOfFrame.Instance;
    }
}

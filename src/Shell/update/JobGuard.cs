using System.Collections;
using Engine.App;

namespace Shell.Update;

/// <summary>
/// Runs a content job so that an error anywhere inside it (a full or read-only data directory, a
/// file that vanished) ends the job through its failure path with the error logged, instead of the
/// frame loop dropping the task and the caller waiting for a callback that never comes. Steps the
/// job waits on are guarded with it: once one fails, the job is not resumed past it. Other errors
/// (a fault in a caller's handler) go on to the frame loop's own log as before.
/// </summary>
internal static class JobGuard
{
    public static IEnumerator Run(IEnumerator job, string logPrefix, Action onFailure) =>
        new Guarded(job, new Shared(logPrefix, onFailure));

    sealed class Shared(string logPrefix, Action onFailure)
    {
        bool _failed;

        public bool Failed => _failed;

        public void Fail(Exception e)
        {
            if (_failed) return;
            _failed = true;
            Log.Error(logPrefix + "job failed: " + e.GetType().Name + ": " + e.Message);
            onFailure();
        }
    }

    sealed class Guarded(IEnumerator inner, Shared shared) : IEnumerator
    {
        object? _current;

        public object? Current => _current;

        public bool MoveNext()
        {
            if (shared.Failed) return false;
            try
            {
                if (!inner.MoveNext()) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
            {
                shared.Fail(e);
                return false;
            }
            _current = inner.Current is IEnumerator nested and not Guarded ? new Guarded(nested, shared) : inner.Current;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

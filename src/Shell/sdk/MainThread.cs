using System.Collections;
using Engine.Core;
using Engine.Tasks;

namespace Shell.Sdk;

/// <summary>Runs the continuation of a platform service's task on the main thread, in the frame after it ends.</summary>
internal static class MainThread
{
    public static void ContinueWith<T>(T task, Action<T> continuation) where T : Task =>
        World.Current.StartTask(WaitThenRun(task, continuation));

    static IEnumerator WaitThenRun<T>(T task, Action<T> continuation) where T : Task
    {
        yield return new WaitUntil(() => task.IsCompleted);
        continuation(task);
    }
}

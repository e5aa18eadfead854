using Engine.Web;

namespace Shell.Update;

/// <summary>
/// The GET of a job's small text bodies (file lists, version files, meta files): under the same
/// real-time watchdog as the transfers, and refused past a size no such file comes near, so a
/// stalled or endless answer ends the job instead of holding it or filling memory.
/// </summary>
internal static class TextRequest
{
    /// <summary>Most bytes a file list, version file or meta file may have.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    public static WebRequest Send(string address, float stallSeconds) => new WebRequest(address)
    {
        IdleTimeoutSeconds = stallSeconds,
        MaxBodyBytes = MaxBytes,
    }.Send();
}

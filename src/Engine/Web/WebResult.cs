namespace Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Not sent yet, or still transferring.</summary>
    InProgress = 0,

    /// <summary>The whole body arrived with a status below 400 (or the file was read).</summary>
    Success = 1,

    /// <summary>No answer: refused, unreachable, missing file, aborted or timed out.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or more; the body still arrived.</summary>
    ProtocolError = 3,

    /// <summary>The streaming receiver stopped the transfer before the body ended.</summary>
    DataProcessingError = 4,
}

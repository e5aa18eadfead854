using Shell.Download;

/// <summary>A download request offered to game code that a frame task waits on; read <see cref="FileDownloadRequest.IsError"/> after <see cref="FileDownloadRequest.Dispose"/>.</summary>
public abstract class BaseWebRequest : FileDownloadRequest;

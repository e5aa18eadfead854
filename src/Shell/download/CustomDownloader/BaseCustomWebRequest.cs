using Shell.Download;

namespace CustomDownloader;

/// <summary>A download request of the content update that a frame task waits on; read <see cref="FileDownloadRequest.IsError"/> after <see cref="FileDownloadRequest.Dispose"/>.</summary>
public abstract class BaseCustomWebRequest : FileDownloadRequest;

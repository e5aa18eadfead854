/*
 * Turns a request path into a file response. RespondAsync refuses other methods, resolves the path
 * through ContentPath, then lets ByteRange choose between 200, 206 and 416. Headers and log status
 * are set before BodySender writes, because the first flush sends the headers. The fault rule
 * matters here for the announced length and is otherwise passed on to BodySender.
 */
using Microsoft.AspNetCore.StaticFiles;

namespace ContentServer;

/// <summary>Answers GET and HEAD for files of the served tree, with single byte ranges and no compression.</summary>
internal sealed class FileResponder(string rootFullPath)
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public async Task RespondAsync(HttpContext context, RequestLog.Entry entry, FaultRule? fault, CancellationToken cancel)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.Headers.Allow = "GET, HEAD";
            Answers.Empty(context, entry, StatusCodes.Status405MethodNotAllowed);
            return;
        }

        var path = ContentPath.Resolve(rootFullPath, request.Path.Value);
        if (path is null || !File.Exists(path))
        {
            Answers.Empty(context, entry, StatusCodes.Status404NotFound);
            return;
        }

        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
            FileOptions.Asynchronous | FileOptions.SequentialScan);
        // Measured on the open handle that BodySender later reads, so the range is checked against
        // the same file that is sent.
        var length = RandomAccess.GetLength(file);
        var lastModified = File.GetLastWriteTimeUtc(path).ToString("R");
        // A resume names the version of the bytes it holds; a file changed since then is sent whole.
        var ifRange = request.Headers.IfRange.ToString();
        // If-Range has to equal the Last-Modified text exactly, so an entity tag or another date
        // format leaves the header empty, which ByteRange reads as the whole file.
        var rangeHeader = ifRange.Length == 0 || ifRange == lastModified ? request.Headers.Range.ToString() : "";
        var outcome = ByteRange.Parse(rangeHeader, length, out var range);

        response.Headers.AcceptRanges = "bytes";
        if (outcome == RangeOutcome.Unsatisfiable)
        {
            response.Headers.ContentRange = $"bytes */{length}";
            Answers.Empty(context, entry, StatusCodes.Status416RangeNotSatisfiable);
            return;
        }

        var status = outcome == RangeOutcome.Partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        if (outcome == RangeOutcome.Partial) response.Headers.ContentRange = $"bytes {range.Start}-{range.End}/{length}";
        response.StatusCode = status;
        response.ContentType = ContentTypes.TryGetContentType(path, out var type) ? type : "application/octet-stream";
        response.Headers.LastModified = lastModified;
        response.Headers.CacheControl = CachePolicy.For(Path.GetRelativePath(rootFullPath, path).Replace('\\', '/'));
        // For "bytes=900-" on a 1000-byte file the range is 900-999, length 100; an excess of 50
        // announces 150, and BodySender closes after the real 100.
        response.ContentLength = range.Length + (fault?.ContentLengthExcess ?? 0);
        entry.SetStatus(status);

        // HEAD gets the same headers as GET, any excess length included, but skips the body
        // faults.
        if (HttpMethods.IsHead(request.Method)) return;
        await BodySender.SendAsync(context, file, range, fault, entry, cancel);
    }
}

namespace ContentServer;

/// <summary>
/// Serves the SDK configuration documents below "/sdk/": a ".json" file of the tree with every
/// "{server}" replaced by this server's own address, so the document can name media on the
/// server whatever port it listens on.
/// </summary>
internal sealed class SdkDocumentResponder(string rootFullPath)
{
    public const string Prefix = "/sdk/";
    public const string Placeholder = "{server}";

    public static bool Handles(string path) => path.StartsWith(Prefix, StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>Answers the document; false when the tree has no such file (the file responder answers then).</summary>
    public async Task<bool> TryRespondAsync(HttpContext context, RequestLog.Entry entry)
    {
        var path = ContentPath.Resolve(rootFullPath, context.Request.Path.Value);
        if (path is null || !File.Exists(path) || !HttpMethods.IsGet(context.Request.Method)) return false;
        var request = context.Request;
        var self = request.Scheme + "://" + request.Host.Value + "/";
        var text = (await File.ReadAllTextAsync(path, context.RequestAborted)).Replace(Placeholder, self, StringComparison.Ordinal);
        await Answers.TextAsync(context, entry, StatusCodes.Status200OK, "application/json", text);
        return true;
    }
}

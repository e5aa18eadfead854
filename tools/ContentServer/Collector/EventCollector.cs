/*
 * Keeps accepted event lines in memory and, when a folder is given, also appends them to a file
 * there. A POST is read, split and checked in full before any line is stored; a GET joins a copy
 * of the list. One lock covers the list and the file append, so batches never interleave and both
 * hold them in the same order. The file is never read back here, so a new collector starts with an
 * empty list.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace ContentServer;

/// <summary>
/// The analytics collector: POST appends a batch of JSON lines (one event object a line), GET returns
/// every event received so far. A batch with any line that is not a JSON object is refused whole.
/// </summary>
internal sealed class EventCollector(string? folder)
{
    public const string Path = "/collect";
    public const string FileName = "collected.jsonl";
    private const long MaxBatchBytes = 8 * 1024 * 1024;

    private readonly Lock _lock = new();
    private readonly List<string> _events = [];

    public IReadOnlyList<string> Snapshot()
    {
        lock (_lock) return _events.ToArray();
    }

    public Task HandleAsync(HttpContext context, RequestLog.Entry entry)
    {
        if (HttpMethods.IsPost(context.Request.Method)) return AcceptAsync(context, entry);
        if (HttpMethods.IsGet(context.Request.Method)) return ListAsync(context, entry);

        context.Response.Headers.Allow = "GET, POST";
        Answers.Empty(context, entry, StatusCodes.Status405MethodNotAllowed);
        return Task.CompletedTask;
    }

    private async Task AcceptAsync(HttpContext context, RequestLog.Entry entry)
    {
        // The limit can change only until reading of the body begins, after which the feature is
        // read-only, so this must stay ahead of the reader.
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = MaxBatchBytes;

        string body;
        try
        {
            using var reader = new StreamReader(context.Request.Body);
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException error)
        {
            // A body over the limit fails while it is being read, and the exception carries the
            // status to answer.
            Answers.Empty(context, entry, error.StatusCode);
            return;
        }

        // Trimming drops the "\r" of CRLF input, and blank lines are skipped, so the number
        // reported below counts non-blank lines only: in "{}", a blank line, "x", the bad line is
        // 2. An empty body passes and stores nothing.
        var lines = body.Split('\n').Select(line => line.Trim()).Where(line => line.Length > 0).ToArray();
        var bad = Array.FindIndex(lines, line => !IsJsonObject(line));
        if (bad >= 0)
        {
            await Answers.TextAsync(context, entry, StatusCodes.Status400BadRequest, "text/plain",
                $"line {bad + 1} is not a JSON object\n");
            return;
        }

        lock (_lock)
        {
            _events.AddRange(lines);
            if (folder is not null) File.AppendAllLines(System.IO.Path.Combine(folder, FileName), lines);
        }
        Answers.Empty(context, entry, StatusCodes.Status204NoContent);
    }

    private Task ListAsync(HttpContext context, RequestLog.Entry entry)
    {
        var events = Snapshot();
        var text = events.Count == 0 ? "" : string.Join('\n', events) + "\n";
        return Answers.TextAsync(context, entry, StatusCodes.Status200OK, "application/x-ndjson", text);
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

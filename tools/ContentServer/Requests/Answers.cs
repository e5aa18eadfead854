using System.Text;

namespace ContentServer;

/// <summary>Short answers that carry no file: errors, fault statuses and small texts.</summary>
internal static class Answers
{
    public static void Empty(HttpContext context, RequestLog.Entry entry, int status)
    {
        context.Response.StatusCode = status;
        // A 204 must carry no Content-Length at all.
        if (status != StatusCodes.Status204NoContent) context.Response.ContentLength = 0;
        entry.SetStatus(status);
    }

    public static async Task TextAsync(HttpContext context, RequestLog.Entry entry, int status, string contentType, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        entry.SetStatus(status);
        if (HttpMethods.IsHead(context.Request.Method)) return;
        entry.AddSent(body.Length);
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }
}

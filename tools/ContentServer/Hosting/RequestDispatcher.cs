namespace ContentServer;

/// <summary>
/// Every request passes here: control requests go straight to the control endpoint; all others are
/// logged, meet the fault rule of their path (delay, then a fixed status), and reach the collector or a file.
/// </summary>
internal sealed class RequestDispatcher(
    FaultBook faults,
    RequestLog log,
    FileResponder files,
    EventCollector collector,
    AdServer ads,
    SdkDocumentResponder documents,
    ControlApi? control,
    TimeProvider time,
    CancellationToken stopping)
{
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        if (path.StartsWith(ControlApi.Prefix, StringComparison.Ordinal))
        {
            if (control is null) context.Response.StatusCode = StatusCodes.Status404NotFound;
            else await control.HandleAsync(context);
            return;
        }

        var range = request.Headers.Range.Count == 0 ? null : request.Headers.Range.ToString();
        var entry = log.Begin(request.Method, path, request.QueryString.Value ?? "", range);
        var fault = faults.Take(path);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            await AnswerAsync(context, path, entry, fault, cancel.Token);
            entry.Complete();
        }
        catch (Exception error) when (error is OperationCanceledException or IOException)
        {
            // The client went away, or the server is stopping while a fault holds the request.
            entry.SetState(RequestState.Aborted);
            context.Abort();
        }
        catch
        {
            // The web server answers 500 when it can; the log must not show the request as still running.
            entry.SetState(RequestState.Aborted);
            throw;
        }
    }

    private async Task AnswerAsync(HttpContext context, string path, RequestLog.Entry entry, FaultRule? fault, CancellationToken cancel)
    {
        if (fault is { DelayMs: > 0 })
        {
            // NOTE: the timer is made before the state is shown, so a test that sees Delaying can advance its clock.
            var wait = Task.Delay(TimeSpan.FromMilliseconds(fault.DelayMs), time, cancel);
            entry.SetState(RequestState.Delaying);
            await wait;
        }

        if (fault?.Status is { } status) Answers.Empty(context, entry, status);
        else if (path == EventCollector.Path) await collector.HandleAsync(context, entry);
        else if (path == AdServer.Path) await ads.HandleAsync(context, entry, cancel);
        else if (SdkDocumentResponder.Handles(path) && await documents.TryRespondAsync(context, entry)) return;
        else await files.RespondAsync(context, entry, fault, cancel);
    }
}

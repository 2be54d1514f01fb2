/*
 * Sits in front of the static file server and makes one request fail in the way the fault plan
 * says. InvokeAsync takes the fault and logs the outcome, while Serve picks the method of
 * sabotage. Some faults replace the answer, some edit the request headers before the file server
 * sees them, and those that strike inside the body go through a FaultStream put in place of the
 * response body.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace ContentServing;

/// <summary>Looks up the request's fault, applies it around the static file server and logs the request.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultPlan plan, ConcurrentQueue<ServedRequest> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        // Read before Serve runs, because several faults remove or rewrite this header and the log
        // must show what the client asked for.
        string? range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        // Take uses up one of a limited entry's times, so it must be called once per request.
        var fault = plan.Take(request.Path.Value ?? "/");
        try
        {
            await Serve(context, fault);
        }
        finally
        {
            // In a finally block, so requests whose handling throws are logged too, with the
            // status code as it stands by then.
            log.Enqueue(new ServedRequest(request.Method, request.Path + request.QueryString, range,
                context.Response.StatusCode, fault?.Kind));
        }
    }

    private async Task Serve(HttpContext context, Fault? fault)
    {
        switch (fault?.Kind)
        {
            case null:
                await next(context);
                return;
            case FaultKind.ServerError:
                context.Response.StatusCode = fault.StatusCode;
                await context.Response.WriteAsync("injected server error");
                return;
            case FaultKind.NotFound:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                await context.Response.WriteAsync("injected not found");
                return;
            case FaultKind.IgnoreRange:
                context.Request.Headers.Remove("Range");
                context.Request.Headers.Remove("If-Range");
                await next(context);
                return;
            case FaultKind.RangeFromStart:
                // "bytes=0-" is still a range, so the file server can answer 206 but from byte 0.
                // If-Range goes too, since a validator that does not match would turn the answer
                // into a plain 200.
                if (context.Request.Headers.Range.Count > 0) context.Request.Headers.Range = "bytes=0-";
                context.Request.Headers.Remove("If-Range");
                await next(context);
                return;
            case FaultKind.Overlong:
                await WithExtraBytes(context, fault);
                return;
            // Only a reset at offset 0 ends here, before any response; a positive offset falls
            // through to the default case, where FaultStream counts the bytes.
            case FaultKind.ResetConnection when fault.AfterBytes <= 0:
                context.Abort();
                return;
            case FaultKind.NoContentLength:
                // The file server sets the length itself, so it can only be cleared in this
                // callback, which runs just before the headers go out.
                context.Response.OnStarting(() =>
                {
                    context.Response.ContentLength = null;
                    return Task.CompletedTask;
                });
                await next(context);
                return;
            default:
                await WithFaultyBody(context, fault);
                return;
        }
    }

    private async Task WithExtraBytes(HttpContext context, Fault fault)
    {
        // A HEAD answer has no body to lengthen, and its length is what a client sizes the file by.
        if (HttpMethods.IsHead(context.Request.Method))
        {
            await next(context);
            return;
        }
        if (fault.IgnoringRange)
        {
            context.Request.Headers.Remove("Range");
            context.Request.Headers.Remove("If-Range");
        }
        context.Response.OnStarting(() =>
        {
            context.Response.ContentLength = null;
            return Task.CompletedTask;
        });
        await next(context);
        // Errors and answers without a body, such as 404 or 304, are left as they are.
        if (context.Response.StatusCode is StatusCodes.Status200OK or StatusCodes.Status206PartialContent)
        {
            byte[] extra = new byte[fault.ExtraBytes];
            Array.Fill(extra, (byte)'#');
            await context.Response.Body.WriteAsync(extra, context.RequestAborted);
        }
    }

    private async Task WithFaultyBody(HttpContext context, Fault fault)
    {
        if (fault.Kind == FaultKind.Truncate)
        {
            // A short body that still ends cleanly: drop the length so the client cannot tell it was cut;
            // Content-Range stays, so the answer still looks like the range asked for.
            context.Response.OnStarting(() =>
            {
                context.Response.ContentLength = null;
                return Task.CompletedTask;
            });
        }
        var original = context.Features.Get<IHttpResponseBodyFeature>()!;
        var faulty = new FaultStream(original.Stream, fault, context);
        // Body writes now pass through the faulty stream, including whole-file sends, which this
        // feature copies through its stream; the original feature still handles starting and
        // completing the response.
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(faulty, original));
        try
        {
            await next(context);
        }
        catch (OperationCanceledException)
        {
            // The fault itself aborted the connection, or the client went away during a stall.
        }
        finally
        {
            // Restored even on failure, so that the server finishes the response on its own
            // feature.
            context.Features.Set(original);
        }
    }
}

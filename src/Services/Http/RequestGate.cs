using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Http;

/// <summary>
/// The first step of every request: refuses a query or body over 8 KiB, turns a failure of ours into a
/// JSON 500 without details, and writes one structured log line per request (path, status, time, client;
/// never the query).
/// </summary>
public sealed class RequestGate(RequestDelegate next, ILogger<RequestGate> logger, int maxBytes)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var request = context.Request;
        try
        {
            if (request.QueryString.HasValue && request.QueryString.Value!.Length > maxBytes)
            {
                await JsonAnswers.WriteErrorAsync(context, StatusCodes.Status414UriTooLong, "the query is longer than " + maxBytes + " bytes");
            }
            else if (request.ContentLength > maxBytes || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0))
            {
                // A chunked body has no length to check up front; no request of ours carries a body at all.
                await JsonAnswers.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, "request bodies are limited to " + maxBytes + " bytes");
            }
            else
            {
                await next(context);
            }
        }
        catch (Exception ex) when (!context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted)
        {
            ServiceLog.Failed(logger, ex, request.Method, request.Path.Value ?? "");
            await JsonAnswers.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "internal failure");
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                ServiceLog.Request(logger, request.Method, request.Path.Value ?? "", context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString() ?? "-");
            }
        }
    }
}

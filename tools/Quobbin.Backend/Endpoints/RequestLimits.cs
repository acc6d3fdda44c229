using Microsoft.AspNetCore.Http.Features;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>
/// The first check of every request: a body no larger than its call needs (an event or the user
/// data up to 64 KB, any other call far less), JSON on the Client calls, and a refusal (one log
/// line) for what breaks either, also when the body turns out too long only while it is read.
/// An error nobody expected still gets one line and a 500, never a trace.
/// </summary>
public static partial class RequestLimits
{
    public const long LARGE = 64 * 1024;
    public const long SMALL = 8 * 1024;

    /// <summary>The longest body a request to <paramref name="path"/> may send.</summary>
    public static long BodyLimit(PathString path) => path.Value switch
    {
        "/Client/WritePlayerEvent" or "/Client/WriteTitleEvent" or "/Client/UpdateUserData" => LARGE,
        _ when path.StartsWithSegments("/admin", StringComparison.Ordinal) => 16 * 1024,
        _ => SMALL,
    };

    public static async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var limit = BodyLimit(context.Request.Path);
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        var client = context.Request.Path.StartsWithSegments("/Client", StringComparison.Ordinal);
        if (context.Request.ContentLength > limit)
        {
            await Refuse(context, client, StatusCodes.Status413PayloadTooLarge, $"the body is over {limit} bytes").ConfigureAwait(false);
            return;
        }

        if (client && HttpMethods.IsPost(context.Request.Method) && !context.Request.HasJsonContentType())
        {
            await Refuse(context, client, StatusCodes.Status415UnsupportedMediaType, "a Client call sends Content-Type: application/json").ConfigureAwait(false);
            return;
        }

        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var reason = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"the body is over {limit} bytes" : "a malformed request";
            await Refuse(context, client, e.StatusCode, reason).ConfigureAwait(false);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away: there is nobody to answer, and nothing went wrong here.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            await Refuse(context, client, StatusCodes.Status500InternalServerError, "failed: " + e.GetType().Name).ConfigureAwait(false);
        }
    }

    private static async Task Refuse(HttpContext context, bool client, int status, string reason)
    {
        Refusals.Log(context, status, reason);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        var code = status == StatusCodes.Status500InternalServerError ? BackendErrorCode.ServiceUnavailable : BackendErrorCode.InvalidParams;
        var body = client ? Envelopes.ErrorBody(code, reason) : new Dictionary<string, object> { ["error"] = reason };
        if (client)
        {
            body["code"] = status;
            body["status"] = status switch
            {
                StatusCodes.Status413PayloadTooLarge => "PayloadTooLarge",
                StatusCodes.Status415UnsupportedMediaType => "UnsupportedMediaType",
                StatusCodes.Status500InternalServerError => "InternalServerError",
                _ => "BadRequest",
            };
        }

        await context.Response.WriteAsync(Envelopes.Json(body)).ConfigureAwait(false);
    }
}

/*
 * Builds the JSON answers for Client calls, both success and error. HttpStatus maps a backend
 * error code to an HTTP status, which appears in the response and again in the body. The fault
 * injection uses ErrorBody, Json and HttpStatus directly, so injected errors have the same shape
 * as real ones.
 */
using System.Globalization;
using System.Text.Json;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>The answer envelopes of the Client calls, as the game reads them.</summary>
public static class Envelopes
{
    public static IResult Ok(object data)
        => Results.Json(new Dictionary<string, object> { ["code"] = 200, ["status"] = "OK", ["data"] = data }, ServerJson.Options, statusCode: 200);

    public static IResult Error(BackendErrorCode code, string message)
    {
        var http = HttpStatus(code);
        return Results.Json(ErrorBody(code, message), ServerJson.Options, statusCode: http);
    }

    /// <summary>
    /// For InvalidSessionTicket the body holds code 401 and status "Unauthorized", while errorCode
    /// is the number of the enum member. The errorDetails member is present but empty.
    /// </summary>
    public static Dictionary<string, object> ErrorBody(BackendErrorCode code, string message)
    {
        var http = HttpStatus(code);
        return new Dictionary<string, object>
        {
            ["code"] = http,
            ["status"] = StatusName(http),
            ["error"] = BackendError.NameOf(code, null),
            ["errorCode"] = (int)code,
            ["errorMessage"] = message,
            ["errorDetails"] = new Dictionary<string, string[]>(),
        };
    }

    /// <summary>
    /// The parameter is typed object, so the value is serialized by its runtime type.
    /// </summary>
    public static string Json(object value) => JsonSerializer.Serialize(value, ServerJson.Options);

    /// <summary>
    /// A code without its own case gives 400, so a new error code needs a case here only if it
    /// should answer otherwise.
    /// </summary>
    public static int HttpStatus(BackendErrorCode code) => code switch
    {
        BackendErrorCode.NotAuthenticated or BackendErrorCode.InvalidSessionTicket => 401,
        BackendErrorCode.NotAuthorized or BackendErrorCode.APINotEnabledForGameClientAccess => 403,
        BackendErrorCode.APIClientRequestRateLimitExceeded => 429,
        BackendErrorCode.ServiceUnavailable => 503,
        _ => 400,
    };

    private static string StatusName(int http) => http switch
    {
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        429 => "TooManyRequests",
        503 => "ServiceUnavailable",
        400 => "BadRequest",
        _ => "Error " + http.ToString(CultureInfo.InvariantCulture),
    };
}

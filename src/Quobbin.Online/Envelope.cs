/*
 * Turns a raw backend response into either a typed result or a BackendError, with exactly one of
 * the two set. Read parses the body and sorts it into three cases: an error with an errorCode, a
 * success whose data is deserialized through BackendJson, and everything else, which
 * WithoutEnvelope describes from the HTTP status. The methods are static and share no state.
 */
using System.Globalization;
using System.Text.Json;

namespace Quobbin.Online;

/// <summary>
/// Reads the backend's answer envelope: {"code":200,"status":"OK","data":{...}} on success, or
/// {"code":N,"status":...,"error":"Name","errorCode":1234,"errorMessage":"...","errorDetails":{...}}.
/// Anything else is a transport failure with a plain message.
/// </summary>
public static class Envelope
{
    public static (TResult? Result, BackendError? Error) Read<TResult>(BackendResponse response)
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(response);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(response.Body);
        }
        catch (JsonException)
        {
            return (null, WithoutEnvelope(response));
        }

        // Elements are views into the document, so the data must be deserialized and the error
        // texts copied out before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, WithoutEnvelope(response));
            }

            // Tested before the HTTP status, so an answer that holds both an errorCode and data
            // counts as an error.
            if (root.TryGetProperty("errorCode", out var errorCode) && errorCode.TryGetInt32(out var number))
            {
                return (null, ServiceError(root, number, response.Status));
            }

            // Data must be an object even for results without members: an empty object gives an
            // empty instance, while null falls through to WithoutEnvelope.
            if (response.Status == 200 && Int(root, "code") == 200 && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                try
                {
                    var result = data.Deserialize(BackendJson.Info<TResult>());
                    return result is null ? (null, Unreadable()) : (result, null);
                }
                catch (JsonException)
                {
                    return (null, Unreadable());
                }
            }

            return (null, WithoutEnvelope(response));
        }
    }

    private static BackendError ServiceError(JsonElement root, int number, int status)
    {
        var code = (BackendErrorCode)number;
        var name = BackendError.NameOf(code, Text(root, "error"));
        var message = Text(root, "errorMessage") ?? name;
        return new BackendError(code, name, message, status, Details(root));
    }

    private static BackendError WithoutEnvelope(BackendResponse response)
    {
        if (response.Status == 429)
        {
            var after = response.RetryAfter is { } delay ? ", retry after " + delay.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s" : "";
            return new BackendError(BackendErrorCode.APIClientRequestRateLimitExceeded, nameof(BackendErrorCode.APIClientRequestRateLimitExceeded),
                "too many requests" + after, response.Status);
        }

        // Status 503 gives "the backend sent HTTP 503", while a 200 with an HTML page is reported
        // as not the backend's.
        var what = response.Status is >= 200 and < 300 ? "an answer that is not the backend's" : "HTTP " + response.Status.ToString(CultureInfo.InvariantCulture);
        return BackendError.Transport("the backend sent " + what, response.Status);
    }

    /// <summary>
    /// The fixed 200 holds because Read gets here only after checking that status.
    /// </summary>
    private static BackendError Unreadable()
        => new(BackendErrorCode.JsonParseError, nameof(BackendErrorCode.JsonParseError), "the backend's answer could not be read", 200);

    private static int? Int(JsonElement root, string name)
        => root.TryGetProperty(name, out var value) && value.TryGetInt32(out var number) ? number : null;

    private static string? Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static Dictionary<string, string[]>? Details(JsonElement root)
    {
        if (!root.TryGetProperty("errorDetails", out var details) || details.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var member in details.EnumerateObject())
        {
            // The indexer lets a repeated name replace the earlier one, where Add would throw. An
            // array keeps only its strings, so ["a", 1, "b"] becomes "a" and "b"; any other value
            // becomes an empty array, which keeps the name.
            result[member.Name] = member.Value.ValueKind == JsonValueKind.Array
                ? member.Value.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!).ToArray()
                : [];
        }

        return result;
    }
}

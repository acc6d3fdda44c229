/*
 * Maps the graph's JSON answers to C# in two ways. Answers of a known shape, and the stored token
 * of SocialTokenFile, go through the records registered on SocialJson, whose serializer code is
 * generated at build time. Answers of open shape go through GraphDictionary, which walks a parsed
 * element recursively into plain values, or picks out its error object as a GraphError.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quobbin.Online.Social;

/// <summary>The answer to a device sign-in request.</summary>
internal sealed record DeviceLoginAnswer(
    [property: JsonPropertyName("code")] string? Code,
    [property: JsonPropertyName("user_code")] string? UserCode,
    [property: JsonPropertyName("verification_uri")] string? VerificationUri,
    [property: JsonPropertyName("expires_in")] int ExpiresIn,
    [property: JsonPropertyName("interval")] int Interval);

/// <summary>The answer to a poll of a device sign-in: a token, or an error.</summary>
internal sealed record DeviceStatusAnswer(
    [property: JsonPropertyName("access_token")] string? AccessToken,
    [property: JsonPropertyName("expires_in")] long ExpiresIn,
    [property: JsonPropertyName("error")] GraphError? Error);

/// <summary>
/// Filled either by the serializer, where an absent member leaves null or 0, or by
/// GraphDictionary.ErrorOf, which puts a default text in place of a missing message.
/// </summary>
internal sealed record GraphError(
    [property: JsonPropertyName("message")] string? Message,
    [property: JsonPropertyName("type")] string? Type,
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("error_subcode")] int ErrorSubcode);

internal sealed record GraphErrorEnvelope([property: JsonPropertyName("error")] GraphError? Error);

[JsonSerializable(typeof(DeviceLoginAnswer))]
[JsonSerializable(typeof(DeviceStatusAnswer))]
[JsonSerializable(typeof(GraphErrorEnvelope))]
[JsonSerializable(typeof(SocialTokenFile.StoredToken))]
internal sealed partial class SocialJson : JsonSerializerContext
{
}

/// <summary>Turns a graph answer into the plain dictionary that graph results carry.</summary>
internal static class GraphDictionary
{
    /// <summary>
    /// A root that is an array or a bare value gives the shared empty dictionary, so callers never
    /// get null.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Read(JsonElement root)
        => root.ValueKind == JsonValueKind.Object ? ReadObject(root) : GraphResult.Empty;

    private static Dictionary<string, object?> ReadObject(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // The indexer lets the last of two equal names win, where Add would throw.
            map[property.Name] = ReadValue(property.Value);
        }

        return map;
    }

    /// <summary>
    /// Nested objects become dictionaries again, which lets GraphResult.StringAt walk them key by
    /// key. ToList reads the array now, so the result doesn't depend on the JsonDocument staying
    /// open. JSON null becomes null.
    /// </summary>
    private static object? ReadValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => ReadObject(value),
        JsonValueKind.Array => value.EnumerateArray().Select(ReadValue).ToList(),
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.TryGetInt64(out var whole) ? whole : value.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>The graph's error of an answer, when it carries one.</summary>
    public static GraphError? ErrorOf(JsonElement root)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("error", out var error) || error.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        // An absent code, or a number that doesn't fit an int, becomes 0, which GraphResult takes
        // as no code.
        return new GraphError(
            error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : "graph error",
            error.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            error.TryGetProperty("code", out var c) && c.TryGetInt32(out var code) ? code : 0,
            error.TryGetProperty("error_subcode", out var s) && s.TryGetInt32(out var sub) ? sub : 0);
    }

    /// <summary>
    /// Message "Expired" with code 190 gives "Expired (code 190)".
    /// </summary>
    public static string Describe(GraphError error)
        => (error.Message ?? "graph error") + " (code " + error.Code.ToString(CultureInfo.InvariantCulture) + ")";
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quobbin.Online;

/// <summary>The wire's JSON: members by their own names, absent values left out.</summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };
}

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>
/// The wire's JSON settings for the server, which writes answers of many shapes (the game's client knows
/// only its own wire types and reads them without reflection).
/// </summary>
public static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new(BackendJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
}

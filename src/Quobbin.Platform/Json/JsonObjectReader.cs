using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quobbin.Platform.Json;

/// <summary>
/// Reads a JSON object into a new object of a class by its public instance fields, strictly:
/// <list type="bullet">
/// <item>members match fields by exact name; unknown members are ignored, absent ones keep the
/// constructor's value, and a member given twice in one object fails;</item>
/// <item>numbers must fit the field (integers are integral literals in range), booleans are
/// true/false, null is never accepted;</item>
/// <item>an enumeration is its member name (case-sensitive) or the number of a defined member;</item>
/// <item>a list is an array; a dictionary is an object keyed by member names or an array of
/// {"Key", "Value"} objects (a repeated key keeps the later value); entries go into the dictionary
/// the constructor made, so its defaults survive;</item>
/// <item>an element whose declared type is a base class names its class in a "$type" member;
/// an unknown class fails, a class that is not of the declared type is ignored with a warning, and
/// any warning fails the read;</item>
/// <item>objects that are <see cref="IValidatedResource"/> check their own content once filled.</item>
/// </list>
/// Every failure is a <see cref="ResourceLoadException"/> naming the resource, the line, column and
/// JSON path, and the reason. Type information is cached, so one reader can be shared or made anew.
/// </summary>
public sealed class JsonObjectReader
{
    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/>.</summary>
    /// <param name="resourceName">The name used in error messages (a file or resource path).</param>
    public T Read<T>(string json, string resourceName) where T : class => (T)Read(typeof(T), json, resourceName);

    public object Read(Type type, string json, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(resourceName);

        var contract = JsonContract.For(type);
        if (contract.Kind != JsonValueKind.Object)
        {
            throw new ArgumentException($"{type.Name} is not a class that can be read from a JSON object.", nameof(type));
        }

        // A byte order mark is not JSON; text read from a file has it already stripped.
        var text = json.AsSpan();
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            var session = new JsonReadSession(buffer.AsMemory(0, length), resourceName);
            return session.ReadRoot(contract);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

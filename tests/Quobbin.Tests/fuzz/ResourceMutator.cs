using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quobbin.Tests.Fuzz;

/// <summary>
/// Makes hostile variants of a valid JSON resource, one per call, from a seeded random source:
/// flipped and inserted bytes, a cut-off end, members removed, repeated or given values of the
/// wrong type, huge and negative numbers, deep nesting, long strings and strings the decoder refuses.
/// </summary>
internal sealed class ResourceMutator
{
    // Stand-ins written into the tree and replaced in the text afterwards: the writer cannot emit them itself.
    private const string Placeholder = "__fuzz_placeholder__";

    private static readonly string[] OddValues =
    [
        "\"\\ud800\"", "\"\\udc00\"", "\"x\\ud83d\"", "\"\\u001b]0;title\\u0007\\u001b[2J\"", "\"\\u0000\"", "\"\"", "\"Moves\"",
        "\"Quobbin.Game.Common.Goal\"", "\"Quobbin.Game.Common.BlockTile\"", "\"System.String\"",
        "2147483648", "-2147483649", "9223372036854775808", "1e308", "-1e308", "1.5", "-0", "0", "-1", "-900", "2147483647", "-2147483648",
        "true", "false", "null", "[]", "{}", "[1, 2]", "{\"$type\": \"Quobbin.Game.Common.BlockTile\"}",
    ];

    private readonly Random random;

    public ResourceMutator(int seed) => random = new Random(seed);

    public string Mutate(string json)
    {
        var text = random.Next(7) switch
        {
            0 => FlipBytes(json),
            1 => json[..random.Next(json.Length)],
            2 => Structural(json, RemoveMember),
            3 => Structural(json, RepeatMember),
            4 => Structural(json, node => ReplaceValue(node, OddValues[random.Next(OddValues.Length)])),
            5 => Structural(json, node => ReplaceValue(node, Deep())),
            _ => Structural(json, node => ReplaceValue(node, LongString())),
        };

        // A second change now and then, so that faults meet.
        return random.Next(4) == 0 ? Mutate(text) : text;
    }

    private string FlipBytes(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json).ToList();
        for (var n = random.Next(1, 4); n > 0 && bytes.Count > 0; n--)
        {
            var at = random.Next(bytes.Count);
            var value = (byte)(random.Next(3) switch
            {
                0 => random.Next(256),
                1 => "\"{}[],:\\-0e"[random.Next(11)],
                _ => random.Next(32),
            });
            if (random.Next(2) == 0)
            {
                bytes[at] = value;
            }
            else
            {
                bytes.Insert(at, value);
            }
        }

        // Invalid UTF-8 reaches the loader as the file reader decodes it: with replacement characters.
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>
    /// Applies a change to a random object of the tree. A change that needs text the writer cannot
    /// make puts a placeholder into the tree and returns the raw text for it: a whole member
    /// ("key": value) or a value.
    /// </summary>
    private string Structural(string json, Func<JsonObject, (string? Member, string? Value)> change)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
        {
            return FlipBytes(json);
        }

        // Text an earlier change made may be beyond the tree's reach (a repeated key, a lone surrogate).
        string text;
        string? member;
        string? value;
        try
        {
            var objects = new List<JsonObject>();
            Collect(root, objects);
            if (objects.Count == 0)
            {
                return FlipBytes(json);
            }

            (member, value) = change(objects[random.Next(objects.Count)]);
            text = root!.ToJsonString();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
        {
            return FlipBytes(json);
        }

        var quoted = "\"" + Placeholder + "\"";
        if (member is not null)
        {
            text = text.Replace(quoted + ":" + quoted, member, StringComparison.Ordinal);
        }

        return value is null ? text : text.Replace(quoted, value, StringComparison.Ordinal);
    }

    private (string?, string?) RemoveMember(JsonObject node)
    {
        if (node.Count > 0)
        {
            node.Remove(node.ElementAt(random.Next(node.Count)).Key);
        }

        return (null, null);
    }

    private (string?, string?) RepeatMember(JsonObject node)
    {
        if (node.Count == 0)
        {
            return (null, null);
        }

        var (key, value) = node.ElementAt(random.Next(node.Count));
        var one = JsonSerializer.Serialize(key) + ":" + (value?.ToJsonString() ?? "null");
        node[Placeholder] = Placeholder;
        return (one + "," + one, null);
    }

    private (string?, string?) ReplaceValue(JsonObject node, string raw)
    {
        if (node.Count == 0)
        {
            return (null, null);
        }

        // Now and then the odd text becomes a key instead of a value.
        if (random.Next(5) == 0 && raw.StartsWith('"'))
        {
            node[Placeholder] = Placeholder;
            return (raw + ":1", null);
        }

        node[node.ElementAt(random.Next(node.Count)).Key] = Placeholder;
        return (null, raw);
    }

    private string Deep()
    {
        var depth = random.Next(2) == 0 ? random.Next(60, 70) : random.Next(500, 5000);
        var (open, close) = random.Next(2) == 0 ? ("[", "]") : ("{\"a\":", "}");
        return string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
    }

    private string LongString()
    {
        var length = random.Next(2) == 0 ? random.Next(81, 300) : random.Next(10_000, 60_000);
        var piece = random.Next(3) switch
        {
            0 => "x",
            1 => "\\u001b[31m",
            _ => "\u00e9\u2028\ud83d\ude00",
        };
        var sb = new StringBuilder("\"");
        while (sb.Length < length)
        {
            sb.Append(piece);
        }

        return sb.Append('"').ToString();
    }

    private static void Collect(JsonNode? node, List<JsonObject> objects)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (var (_, child) in o)
                {
                    Collect(child, objects);
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    Collect(child, objects);
                }

                break;
        }
    }
}

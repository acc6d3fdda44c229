/*
 * Checks how JsonObjectReader turns JSON text into objects and how it reports text it cannot
 * accept. Most tests read a small Holder, Box and Shape model declared at the end of the class,
 * and compare the location, reason or message of the ResourceLoadException. Others check that a
 * "$type" cannot create a class that does not fit, and that collections holding value types have a
 * declared factory. The last of these scans the fields of the game and platform assemblies by
 * reflection, so a new field there can fail it.
 */
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Platform.Json;

public class JsonObjectReaderTests
{
    /// <summary>
    /// Reflection joins a nested class to its outer class with "+", so NS + "Square" is the full
    /// name that "$type" needs. Renaming this class or its namespace means changing this text, and
    /// its length is part of the expected column 95.
    /// </summary>
    private const string NS = "Quobbin.Tests.Platform.Json.JsonObjectReaderTests+";

    /// <summary>
    /// Lines and columns count from 1, and a column counts characters, not UTF-8 bytes: in the
    /// "déjà ✓" row the value 1.5 is at column 39, where bytes would give 43. A wrong value is
    /// reported where the value starts, but a problem from Validate at the key: "label" starts at
    /// column 17, its value at 26.
    /// </summary>
    [Theory]
    [InlineData(
        "{\n  \"boxes\": [\n    {},\n    {\"shapes\": [{\"$type\": \"" + NS + "Square\", \"side\": \"wide\"}]}\n  ]\n}",
        "line 4, column 95 ($.boxes[1].shapes[0].side)", "expected an integer")]
    [InlineData("{\n  \"boxes\": [\n    {} {}\n  ]\n}", "line 3, column 8 ($.boxes)", "not valid JSON")]
    [InlineData("{\"boxes\": [{}, {\"label\": \"bad\"}]}", "line 1, column 17 ($.boxes[1].label)", "a label must not be \"bad\"")]
    [InlineData("{\"boxes\": [{\"label\": \"d\u00e9j\u00e0 \u2713\", \"big\": 1.5}]}", "line 1, column 39 ($.boxes[0].big)", "expected a 64-bit integer")]
    [InlineData("{\"boxes\": [{\"shapes\": [{\"size\": 1}]}]}", "line 1, column 24 ($.boxes[0].shapes[0])", "missing \"$type\": Shape is a base class")]
    [InlineData("{\"boxes\": [{\"shapes\": [{\"$type\": \"" + NS + "Tripwire\"}]}]}", "line 1, column 34 ($.boxes[0].shapes[0].$type)", "warning: \"$type\" " + NS + "Tripwire is not a Shape")]
    [InlineData("{\"boxes\": [{\"shapes\": [{\"$type\": \"System.Collections.Generic.List`1[[" + NS + "Square]]\"}]}]}", "line 1, column 34 ($.boxes[0].shapes[0].$type)", "names no known class")]
    [InlineData("{\"boxes\": [{\"handler\": {}}]}", "line 1, column 24 ($.boxes[0].handler)", "cannot be read from JSON")]
    public void A_failure_names_line_column_path_and_reason(string json, string location, string reason)
    {
        var e = Assert.Throws<ResourceLoadException>(() => new JsonObjectReader().Read<Holder>(json, "boxes.json"));

        Assert.Equal("boxes.json", e.Resource);
        Assert.Equal(location, e.Location);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// For a bad value the path ends in its field. For a bad key the column is that of the key, but
    /// the path stops at the object around it, as in $.boxes[0] at column 13.
    /// </summary>
    [Theory]
    [InlineData("{\"boxes\": [{\"label\": \"\\ud800\"}]}", "line 1, column 22 ($.boxes[0].label)")]
    [InlineData("{\"boxes\": [{\"label\": \"\\udc00x\"}]}", "line 1, column 22 ($.boxes[0].label)")]
    [InlineData("{\"boxes\": [{\"\\ud800\": 1}]}", "line 1, column 13 ($.boxes[0])")]
    [InlineData("{\"boxes\": [{\"counts\": {\"\\udfff\": 1}}]}", "line 1, column 24 ($.boxes[0].counts)")]
    [InlineData("{\"boxes\": [{\"shapes\": [{\"$type\": \"\\ud800\"}]}]}", "line 1, column 34 ($.boxes[0].shapes[0].$type)")]
    public void A_lone_surrogate_escape_is_a_load_error_at_its_place(string json, string location)
    {
        var e = Assert.Throws<ResourceLoadException>(() => new JsonObjectReader().Read<Holder>(json, "boxes.json"));

        Assert.Equal(location, e.Location);
        Assert.Contains("lone surrogate", e.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"boxes\": [{\"big\": \"\\u001b]0;pwned\\u0007\\u001b[2J\"}]}", "\\u001B]0;pwned\\u0007\\u001B[2J")]
    [InlineData("{\"boxes\": [{\"big\": \"two\\nlines\\r\\u2028\"}]}", "two\\u000Alines\\u000D\\u2028")]
    [InlineData("{\"boxes\": [{\"\\u001bkey\": 1, \"\\u001bkey\": 2}]}", "duplicate key \"\\u001Bkey\"")]
    public void A_message_shows_control_characters_of_the_file_as_escapes(string json, string shown)
    {
        // The resource name holds an escape character too, so the name must be shown as harmlessly
        // as the content.
        var e = Assert.Throws<ResourceLoadException>(() => new JsonObjectReader().Read<Holder>(json, "boxes\u001b.json"));

        Assert.Contains(shown, e.Message, StringComparison.Ordinal);
        Assert.Contains("boxes\\u001B.json", e.Message, StringComparison.Ordinal);
        // U+2028 is named separately because char.IsControl is false for it, although it separates
        // lines.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u2028');
    }

    [Fact]
    public void A_message_quotes_at_most_80_characters_of_the_file()
    {
        var huge = new string('x', 4000);
        // The long text appears as a wrong value and as a duplicate key, so both kinds of
        // quotation have to be shortened.
        var json = "{\"boxes\": [{\"big\": \"" + huge + "\", \"" + huge + "\": 1, \"" + huge + "\": 2}]}";

        var e = Assert.Throws<ResourceLoadException>(() => new JsonObjectReader().Read<Holder>(json, "boxes.json"));

        Assert.Contains("the string \"" + new string('x', 80) + "…\"", e.Message, StringComparison.Ordinal);
        // The bound covers the whole message, where one unshortened quotation alone would take
        // 4000 characters. The message is passed along so that a failure prints it.
        Assert.True(e.Message.Length < 400, e.Message);
    }

    [Fact]
    public void A_class_named_where_it_does_not_fit_is_never_created()
    {
        // The counter is static and outlives a single test, so it starts again from zero here.
        Tripwire.created = 0;
        // The misfit stands in two places, a list element and a plain field. The first gives the
        // reason and the second is counted as "1 more warning".
        var json = "{\"boxes\": [{\"shapes\": [{\"$type\": \"" + NS + "Tripwire\", \"size\": 1}]}], \"tail\": {\"$type\": \"" + NS + "Tripwire\"}}";

        var e = Assert.Throws<ResourceLoadException>(() => new JsonObjectReader().Read<Holder>(json, "boxes.json"));

        Assert.Contains("(and 1 more warning)", e.Reason, StringComparison.Ordinal);
        Assert.Equal(0, Tripwire.created);
    }

    [Fact]
    public void Reads_long_double_string_keyed_dictionaries_and_a_subclass_of_a_concrete_base()
    {
        var json = $$$"""
            {"boxes": [{"big": 9000000000, "ratio": -0.25, "label": "tab\tand \u00e9",
                        "counts": {"a": 1, "b": 2},
                        "shapes": [{"$type": "{{{NS}}}Shape", "size": 3}, {"side": 4, "$type": "{{{NS}}}Square", "size": 5}]}],
             "tail": {"size": 6}}
            """;

        var holder = new JsonObjectReader().Read<Holder>(json, "boxes.json");

        var box = Assert.Single(holder.boxes);
        Assert.Equal((9000000000L, -0.25, "tab\tand \u00e9"), (box.big, box.ratio, box.label));
        // Entries are added to the dictionary the field initialiser made, so "keep" survives
        // beside "a" and "b".
        Assert.Equal(new Dictionary<string, int> { ["keep"] = 0, ["a"] = 1, ["b"] = 2 }, box.counts);
        Assert.Equal(typeof(Shape), box.shapes[0].GetType());
        var square = Assert.IsType<Square>(box.shapes[1]);
        Assert.Equal((5, 4), (square.size, square.side));
        Assert.Equal(6, holder.tail.size);
    }

    [Fact]
    public void A_collection_of_values_that_nobody_declared_is_refused_by_name()
    {
        // A native build could not make such a list while it runs, so the plain build refuses it too.
        var e = Assert.Throws<NotSupportedException>(() => new JsonObjectReader().Read<Undeclared>("{\"days\": [1]}", "days.json"));

        Assert.Contains("List<DayOfWeek>", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_value_collection_a_game_or_platform_class_holds_is_declared()
    {
        // Keeps the public instance fields that are a List or Dictionary with at least one value
        // type argument, and whose arguments the reader supports. List<int> is checked, a list of
        // strings is not, and a collection of an unsupported type is left out because it could not
        // be read anyway. What remains is listed by name in the failure.
        var missing = new[] { typeof(Quobbin.Game.Common.Level).Assembly, typeof(JsonObjectReader).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            .Select(f => f.FieldType)
            .Where(t => t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
            .Where(t => t.GetGenericArguments().Any(a => a.IsValueType))
            .Where(t => t.GetGenericArguments().All(a => JsonContract.For(a).Kind != Quobbin.Platform.Json.JsonValueKind.Unsupported))
            .Distinct()
            .Where(t => !Creates(t))
            .Select(t => t.ToString())
            .ToList();

        Assert.Empty(missing);
    }

    /// <summary>
    /// True when the declared factory makes exactly this collection type. Only
    /// NotSupportedException counts as "not declared"; another exception passes through and fails
    /// the test.
    /// </summary>
    private static bool Creates(Type collection)
    {
        try
        {
            return JsonCollections.FactoryFor(collection)().GetType() == collection;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    public class Undeclared
    {
        public List<DayOfWeek> days = new();
    }

    public class Holder
    {
        public List<Box> boxes = new();

        // A field whose type has no subclasses reads without "$type".
        public Leaf tail = new();
    }

    /// <summary>
    /// Covers the field kinds the tests need: a list of a base class, a long, a double, a string, a
    /// dictionary with a starting entry, and a delegate that JSON cannot fill.
    /// </summary>
    public class Box : IValidatedResource
    {
        public List<Shape> shapes = new();
        public long big;
        public double ratio;
        public string label = "";
        public Dictionary<string, int> counts = new() { ["keep"] = 0 };
        public Action? handler;

        public void Validate(ResourceValidation validation)
        {
            if (label == "bad")
            {
                // The field name given here becomes the end of the reported path, as in
                // $.boxes[1].label.
                validation.Report(nameof(label), "a label must not be \"bad\"");
            }
        }
    }

    /// <summary>
    /// Shape can be created itself but also has a subclass, so its JSON must carry "$type" even for
    /// a plain Shape.
    /// </summary>
    public class Shape
    {
        public int size;
    }

    public class Square : Shape
    {
        public int side;
    }

    public sealed class Leaf
    {
        public int size;
    }

    /// <summary>Counts its creations: a file must not be able to make one where a Shape belongs.</summary>
    public class Tripwire
    {
        public static int created;

        public int size;

        public Tripwire() => created++;
    }
}

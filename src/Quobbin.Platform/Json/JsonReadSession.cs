/*
 * Turns one UTF-8 JSON text into an object graph by walking a forward-only reader, with a contract
 * for each type choosing how its value is read. ReadRoot starts the walk and ReadValue dispatches
 * each value; lists, dictionaries and objects call back into ReadValue for their contents, so
 * nesting in the text becomes recursion here. The reader is passed by reference, and each step
 * leaves it on the last token of the value it consumed, which the enclosing loop relies on. The
 * current path and the collected warnings are shared by the whole walk. Failures are thrown as
 * ResourceLoadException built from a byte offset and that path, while warnings are held back until
 * the walk has ended.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Quobbin.Platform.Json;

/// <summary>One read of one text: the reader's state, the current JSON path and the warnings so far.</summary>
internal sealed class JsonReadSession
{
    /// <summary>
    /// MaxDepth is left at its default, which for Utf8JsonReader is 64 levels. Deeper nesting ends
    /// in a JsonException, and that also bounds the recursion of the read methods.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// Shared by the two places that catch a failed string decode, ReadRoot and FindTypeTag, so
    /// both word it alike.
    /// </summary>
    private const string NOT_TEXT = "a string holds an escape that is not text (a lone surrogate such as \\ud800)";

    /// <summary>
    /// Marks a value that was skipped with a warning. It is recognised by reference, so whoever
    /// calls ReadValue must compare with it before storing the result in a list, dictionary or
    /// field.
    /// </summary>
    private static readonly object Ignored = new();
    /// <summary>
    /// One box for each truth value, so reading booleans does not allocate a new one each time.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>
    /// Error offsets are byte positions in this memory, counted from its start.
    /// </summary>
    private readonly ReadOnlyMemory<byte> utf8;
    private readonly string resource;
    /// <summary>
    /// A segment is added before its value is read and removed afterwards. A failure leaves the
    /// segments in place, so the message names the spot where reading stopped; a session is
    /// therefore of no use after a throw.
    /// </summary>
    private readonly List<PathSegment> path = new();
    /// <summary>
    /// The path is stored as finished text because the live path has moved on by the time the
    /// warning is reported.
    /// </summary>
    private readonly List<(long Offset, string Path, string Reason)> warnings = new();

    /// <summary>
    /// The memory is only borrowed: JsonObjectReader rents it from a pool and returns it after
    /// ReadRoot, so a session must not outlive that call.
    /// </summary>
    public JsonReadSession(ReadOnlyMemory<byte> utf8, string resource)
    {
        this.utf8 = utf8;
        this.resource = resource;
    }

    public object ReadRoot(JsonContract contract)
    {
        // This can be the Ignored marker when the root's own "$type" names an unrelated class.
        // That case also adds a warning, so the check below throws before the marker could reach
        // the caller.
        object? result;
        var reader = new Utf8JsonReader(utf8.Span, ReaderOptions);
        try
        {
            // An empty text does not get past this call: the reader throws a JsonException, which
            // is reported as invalid JSON.
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw Fail(reader.TokenStartIndex, $"expected a JSON object at the top level, found {Describe(ref reader)}");
            }

            result = ReadObject(ref reader, contract, root: true);

            // The reader itself rejects anything but white space after the top-level value.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw InvalidJson(e);
        }
        catch (InvalidOperationException e)
        {
            // The reader refuses to decode some strings it accepted while scanning: an escaped
            // lone surrogate ("\ud800") in a value or a key.
            throw Fail(reader.TokenStartIndex, reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName
                ? NOT_TEXT
                : "cannot be read: " + e.Message);
        }

        // Only the first warning is spelled out, the rest are counted: three warnings give the
        // first reason followed by "(and 2 more warnings)".
        if (warnings.Count > 0)
        {
            var (offset, where, reason) = warnings[0];
            var more = warnings.Count switch
            {
                1 => "",
                2 => " (and 1 more warning)",
                _ => $" (and {warnings.Count - 1} more warnings)",
            };
            throw new ResourceLoadException(resource, Location(offset, where), "warning: " + reason + more);
        }

        return result!;
    }

    /// <summary>
    /// Expects the reader on the first token of the value and leaves it on the last one: the same
    /// token for a scalar, the closing bracket for a container. The existing value matters to
    /// dictionaries alone, which are filled in place; other kinds are built anew.
    /// </summary>
    private object? ReadValue(ref Utf8JsonReader reader, JsonContract contract, object? existing)
    {
        // Refused before the kind is looked at, so no case below has to deal with null, and
        // GetString on a string token yields real text.
        if (reader.TokenType == JsonTokenType.Null)
        {
            throw Fail(reader.TokenStartIndex, $"null is not allowed; expected {Expected(contract)}");
        }

        switch (contract.Kind)
        {
            case JsonValueKind.Int32:
                // The token type is tested first because TryGetInt32 throws on a token that is not
                // a number. It returns false for 2147483648, which is out of range, and for 1.0,
                // which is not written as an integer.
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i32))
                {
                    return i32;
                }

                throw Mismatch(ref reader, contract);
            case JsonValueKind.Int64:
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var i64))
                {
                    return i64;
                }

                throw Mismatch(ref reader, contract);
            case JsonValueKind.Single:
                // A literal too large for the type can parse as infinity instead of failing: 1e39
                // exceeds the float range, and the IsFinite test is what rejects it.
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    return f;
                }

                throw Mismatch(ref reader, contract);
            case JsonValueKind.Double:
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    return d;
                }

                throw Mismatch(ref reader, contract);
            case JsonValueKind.Boolean:
                return reader.TokenType switch
                {
                    JsonTokenType.True => BoxedTrue,
                    JsonTokenType.False => BoxedFalse,
                    _ => throw Mismatch(ref reader, contract),
                };
            case JsonValueKind.String:
                return reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Mismatch(ref reader, contract);
            case JsonValueKind.Enum:
                return ReadEnum(ref reader, contract).Boxed;
            case JsonValueKind.List:
                return ReadList(ref reader, contract);
            case JsonValueKind.Dictionary:
                return ReadDictionary(ref reader, contract, existing as IDictionary);
            case JsonValueKind.Object:
                // ReadObject takes its start offset and depth from the current token, so the
                // opening brace has to be confirmed here.
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    throw Mismatch(ref reader, contract);
                }

                return ReadObject(ref reader, contract, root: false);
            default:
                throw Fail(reader.TokenStartIndex, $"a field of type {contract.Name} cannot be read from JSON");
        }
    }

    /// <summary>
    /// Accepts a name or a number. ValueTextEquals compares the decoded text with the stored UTF-8
    /// name exactly, without creating a string; a string is made only for the error message.
    /// </summary>
    private JsonEnumMember ReadEnum(ref Utf8JsonReader reader, JsonContract contract)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            foreach (var m in contract.Members)
            {
                if (reader.ValueTextEquals(m.Utf8))
                {
                    return m;
                }
            }

            throw Fail(reader.TokenStartIndex, $"{QuotedString(ref reader)} is not a member of {contract.Name} (expected one of {contract.MemberList()})");
        }

        if (reader.TokenType == JsonTokenType.Number)
        {
            // A fraction, a number beyond 64 bits and an integer without a matching member all end
            // in the same failure, which quotes the number as written.
            if (reader.TryGetInt64(out var value) && contract.FindMember(value) is { } member)
            {
                return member;
            }

            throw Fail(reader.TokenStartIndex, $"{RawText(ref reader)} is not the value of a member of {contract.Name}");
        }

        throw Mismatch(ref reader, contract);
    }

    private IList ReadList(ref Utf8JsonReader reader, JsonContract contract)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch(ref reader, contract);
        }

        var list = (IList)contract.NewCollection();
        var item = contract.Item;
        var index = 0;
        // A text that ends inside the array makes Read throw, so the loop ends normally only at
        // the closing bracket. Brackets of nested arrays are consumed by ReadValue and are not
        // seen here.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The index counts elements of the JSON array, including ignored ones. If element 1 is
            // ignored, the next is still reported as [2] although it lands at position 1 of the
            // list.
            path.Add(new PathSegment(null, index++));
            var value = ReadValue(ref reader, item, null);
            if (value != Ignored)
            {
                list.Add(value);
            }

            path.RemoveAt(path.Count - 1);
        }

        return list;
    }

    /// <summary>
    /// Entries are written into the dictionary passed in, so keys the text does not mention keep
    /// their values. A new one is made only when there is none.
    /// </summary>
    private IDictionary ReadDictionary(ref Utf8JsonReader reader, JsonContract contract, IDictionary? dictionary)
    {
        dictionary ??= (IDictionary)contract.NewCollection();
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            ReadDictionaryObject(ref reader, contract, dictionary);
        }
        else if (reader.TokenType == JsonTokenType.StartArray)
        {
            ReadDictionaryPairs(ref reader, contract, dictionary);
        }
        else
        {
            throw Mismatch(ref reader, contract);
        }

        return dictionary;
    }

    // {"HorizontalBomb": true, ...}: the keys are member names; each may occur once.
    private void ReadDictionaryObject(ref Utf8JsonReader reader, JsonContract contract, IDictionary dictionary)
    {
        var keyContract = contract.Key;
        // Tracks the keys of this JSON object apart from the dictionary's contents. A key that the
        // constructor already put there can thus be overwritten, while one given twice in the text
        // fails.
        var seen = new HashSet<object>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var keyOffset = reader.TokenStartIndex;
            object key;
            if (keyContract.Kind == JsonValueKind.Enum)
            {
                // Property names are matched against member names only, so a numeric key such as
                // "1" fails here unless a member has that name, although the Key/Value form
                // accepts numbers through ReadEnum.
                var member = FindMember(ref reader, keyContract)
                    ?? throw Fail(keyOffset, $"{QuotedString(ref reader)} is not a member of {keyContract.Name} (expected one of {keyContract.MemberList()})");
                key = member.Boxed;
                path.Add(new PathSegment(member.Name, 0));
            }
            else
            {
                var name = reader.GetString()!;
                key = name;
                path.Add(new PathSegment(name, 0));
            }

            if (!seen.Add(key))
            {
                throw Fail(keyOffset, $"duplicate key \"{PrintableText.Quote(key.ToString())}\"");
            }

            // Moves from the property name to its value, where ReadValue expects the reader to be.
            reader.Read();
            var value = ReadValue(ref reader, contract.Item, null);
            if (value != Ignored)
            {
                dictionary[key] = value;
            }

            path.RemoveAt(path.Count - 1);
        }
    }

    // [{"Key": "Dynamite", "Value": true}, ...]: a key given again overwrites the earlier entry.
    private void ReadDictionaryPairs(ref Utf8JsonReader reader, JsonContract contract, IDictionary dictionary)
    {
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            path.Add(new PathSegment(null, index++));
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw Fail(reader.TokenStartIndex, $"expected an object with \"Key\" and \"Value\", found {Describe(ref reader)}");
            }

            var start = reader.TokenStartIndex;
            // Null serves as "no Key yet". That works because ReadValue refuses a JSON null, so a
            // key that was read is not null.
            object? key = null;
            object? value = null;
            var hasValue = false;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var memberOffset = reader.TokenStartIndex;
                // The two members may come in either order; the entry is stored only after the
                // whole object has been read.
                if (reader.ValueTextEquals("Key"u8))
                {
                    path.Add(new PathSegment("Key", 0));
                    if (key is not null)
                    {
                        throw Fail(memberOffset, "duplicate key \"Key\"");
                    }

                    reader.Read();
                    key = ReadValue(ref reader, contract.Key, null);
                }
                else if (reader.ValueTextEquals("Value"u8))
                {
                    path.Add(new PathSegment("Value", 0));
                    if (hasValue)
                    {
                        throw Fail(memberOffset, "duplicate key \"Value\"");
                    }

                    reader.Read();
                    value = ReadValue(ref reader, contract.Item, null);
                    hasValue = true;
                }
                else
                {
                    // On a property name, Skip moves on to the value and passes over all of it. No
                    // path segment was added for this member, so the removal at the end of the
                    // loop must be bypassed.
                    reader.Skip();
                    continue;
                }

                path.RemoveAt(path.Count - 1);
            }

            // Reported at the opening brace, since there is no token for what is absent. An empty
            // object is reported as missing "Key", and an object with only a key as missing
            // "Value".
            if (key is null || !hasValue)
            {
                throw Fail(start, key is null ? "missing \"Key\"" : "missing \"Value\"");
            }

            if (value != Ignored)
            {
                dictionary[key] = value;
            }

            path.RemoveAt(path.Count - 1);
        }
    }

    /// <summary>
    /// Starts on the opening brace and returns on the matching closing one, also when it gives up
    /// on the object and returns Ignored. It settles the class, creates the instance, sets fields
    /// in the order of the text and then validates. Nested objects finish first, so they are
    /// validated before the object that holds them.
    /// </summary>
    private object? ReadObject(ref Utf8JsonReader reader, JsonContract declared, bool root)
    {
        var start = reader.TokenStartIndex;
        var depth = reader.CurrentDepth;
        var actual = declared;
        var tagChecked = false;
        long tagOffset = -1;

        if (declared.NeedsTypeTag)
        {
            // The class must be known before the first field is set; "$type" is usually first.
            var tag = FindTypeTag(reader, out tagOffset);
            if (tag is not null)
            {
                // Tells the loop below that "$type" has been resolved, so when the reader meets it
                // there, its value is only stepped over.
                tagChecked = true;
                var named = ResolveTag(tag, tagOffset, declared);
                if (named is null)
                {
                    // Moves from the opening brace to its closing one, so the caller's loop
                    // carries on with the next element.
                    reader.Skip();
                    return Ignored;
                }

                actual = named;
            }
            else if (!root)
            {
                throw Fail(start, $"missing \"$type\": {declared.Name} is a base class, so each element names its class");
            }
        }

        // A root without a tag falls back to its declared class, which may be abstract; that is
        // caught here. The error points at the tag if there was one, otherwise at the opening
        // brace.
        if (!actual.CanCreate)
        {
            throw Fail(tagOffset >= 0 ? tagOffset : start, $"{actual.Name} cannot be created (it is abstract or has no public parameterless constructor)");
        }

        var obj = Create(actual, start);
        var fields = actual.Fields;
        // Runs parallel to fields, index for index. Because this method recurses, the stack is
        // used only up to 64 flags and larger classes take an array from the heap.
        Span<bool> seen = fields.Length <= 64 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        // Key positions are kept only for classes that validate themselves, so that Validate can
        // point at the offending member.
        var offsets = actual.IsValidated ? new long[fields.Length] : null;
        // Unknown members are ignored but must still be unique, so their names are collected, in a
        // set made when the first one turns up.
        HashSet<string>? otherKeys = null;
        var seenTag = false;

        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var keyOffset = reader.TokenStartIndex;
            if (reader.ValueTextEquals("$type"u8))
            {
                path.Add(new PathSegment("$type", 0));
                if (seenTag)
                {
                    throw Fail(keyOffset, "duplicate key \"$type\"");
                }

                seenTag = true;
                reader.Read();
                if (!tagChecked)
                {
                    // A class without subclasses: "$type" may only confirm it.
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        throw Fail(reader.TokenStartIndex, $"\"$type\" must be a string naming a class, found {Describe(ref reader)}");
                    }

                    if (ResolveTag(reader.GetString()!, reader.TokenStartIndex, declared) is null)
                    {
                        // The reader is on the tag's string inside the object, where Skip would
                        // not leave the object. The remaining members are passed over and the
                        // instance, with any fields already set, is dropped.
                        SkipToEndOfObject(ref reader, depth);
                        path.RemoveAt(path.Count - 1);
                        return Ignored;
                    }
                }

                path.RemoveAt(path.Count - 1);
                continue;
            }

            var index = FindField(ref reader, fields);
            if (index < 0)
            {
                // The name has to be taken before Skip moves the reader off it.
                var name = reader.GetString()!;
                otherKeys ??= new HashSet<string>(StringComparer.Ordinal);
                if (!otherKeys.Add(name))
                {
                    path.Add(new PathSegment(name, 0));
                    throw Fail(keyOffset, $"duplicate key \"{PrintableText.Quote(name)}\"");
                }

                reader.Skip();
                continue;
            }

            var field = fields[index];
            path.Add(new PathSegment(field.Name, 0));
            if (seen[index])
            {
                throw Fail(keyOffset, $"duplicate key \"{field.Name}\"");
            }

            seen[index] = true;
            if (offsets is not null)
            {
                offsets[index] = keyOffset;
            }

            reader.Read();
            var contract = field.Contract;
            // Only a dictionary's current value is fetched, so the text adds to what the
            // constructor put there. A field that holds null gets a new dictionary from
            // ReadDictionary.
            var existing = contract.Kind == JsonValueKind.Dictionary ? field.Info.GetValue(obj) : null;
            var value = ReadValue(ref reader, contract, existing);
            // An ignored value leaves the field as the constructor set it.
            if (value != Ignored)
            {
                field.Info.SetValue(obj, value);
            }

            path.RemoveAt(path.Count - 1);
        }

        // Content rules are only worth checking on a read that has not already failed.
        if (offsets is not null && warnings.Count == 0)
        {
            Validate((IValidatedResource)obj, fields, seen, offsets, start);
        }

        return obj;
    }

    /// <summary>
    /// Lets the object check itself and turns the first problem into a failure, with the others
    /// only counted: three problems end in "(and 2 more)". The position is that of the member's
    /// key, or the object's opening brace if the text did not give that member.
    /// </summary>
    private void Validate(IValidatedResource obj, JsonField[] fields, ReadOnlySpan<bool> seen, long[] offsets, long start)
    {
        var validation = new ResourceValidation();
        obj.Validate(validation);
        if (!validation.HasProblems)
        {
            return;
        }

        var (member, reason) = validation.Problems[0];
        var offset = start;
        for (var i = 0; i < fields.Length; i++)
        {
            if (fields[i].Name == member && seen[i])
            {
                offset = offsets[i];
            }
        }

        var more = validation.Problems.Count > 1 ? $" (and {validation.Problems.Count - 1} more)" : "";
        path.Add(new PathSegment(member, 0));
        throw Fail(offset, reason + more);
    }

    /// <summary>Looks for "$type" on a copy of the reader, so the real one stays at the object's start.</summary>
    private string? FindTypeTag(Utf8JsonReader probe, out long offset)
    {
        var depth = probe.CurrentDepth;
        // Stops at the brace that closes this object, which has the same depth as the opening one.
        // Skip at the end of each round passes nested values whole, so a "$type" inside a child
        // object is not mistaken for this one's.
        while (probe.Read() && !(probe.TokenType == JsonTokenType.EndObject && probe.CurrentDepth == depth))
        {
            if (probe.ValueTextEquals("$type"u8))
            {
                probe.Read();
                offset = probe.TokenStartIndex;
                if (probe.TokenType != JsonTokenType.String)
                {
                    path.Add(new PathSegment("$type", 0));
                    throw Fail(offset, $"\"$type\" must be a string naming a class, found {Describe(ref probe)}");
                }

                // Caught here and not left to ReadRoot, whose reader still stands on the object's
                // opening brace and would report the wrong position and reason.
                try
                {
                    return probe.GetString();
                }
                catch (InvalidOperationException)
                {
                    path.Add(new PathSegment("$type", 0));
                    throw Fail(offset, NOT_TEXT);
                }
            }

            probe.Skip();
        }

        // A negative offset tells ReadObject that there is no tag to point an error at.
        offset = -1;
        return null;
    }

    /// <summary>The contract of the class that "$type" names, or null (with a warning) when it is not of the declared type.</summary>
    private JsonContract? ResolveTag(string tag, long offset, JsonContract declared)
    {
        // Added so that both the failure and the warning name "$type" in their path. Both normal
        // exits must remove it again.
        path.Add(new PathSegment("$type", 0));
        var type = JsonTypeIndex.Find(tag) ?? throw Fail(offset, $"\"$type\" \"{PrintableText.Quote(tag)}\" names no known class");
        // The declared class itself passes this test as well as its subclasses.
        if (!declared.Type.IsAssignableFrom(type))
        {
            warnings.Add((offset, FormatPath(), $"\"$type\" {PrintableText.Quote(tag)} is not a {declared.Name}; the element is ignored"));
            path.RemoveAt(path.Count - 1);
            return null;
        }

        path.RemoveAt(path.Count - 1);
        return JsonContract.For(type);
    }

    /// <summary>
    /// An exception thrown by the constructor arrives wrapped in a TargetInvocationException; the
    /// inner message is the one that explains the failure, so it is the one reported.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = WholeAssemblies.Kept)]
    private object Create(JsonContract contract, long offset)
    {
        try
        {
            return Activator.CreateInstance(contract.Type)!;
        }
        catch (TargetInvocationException e)
        {
            throw Fail(offset, $"creating {contract.Name} failed: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>
    /// The depth must be the one read at the object's opening brace. Each round starts on a
    /// property name and skips its value, so closing braces of nested objects are not taken for the
    /// end.
    /// </summary>
    private static void SkipToEndOfObject(ref Utf8JsonReader reader, int depth)
    {
        while (reader.Read() && !(reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth))
        {
            reader.Skip();
        }
    }

    /// <summary>
    /// Compares the current property name with each field's UTF-8 name, escapes decoded and case
    /// respected. It returns -1 for an unknown member, which the caller treats as ignorable.
    /// </summary>
    private static int FindField(ref Utf8JsonReader reader, JsonField[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (reader.ValueTextEquals(fields[i].Utf8))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns null instead of throwing, so the caller can word the failure and place it at the
    /// key.
    /// </summary>
    private static JsonEnumMember? FindMember(ref Utf8JsonReader reader, JsonContract contract)
    {
        foreach (var m in contract.Members)
        {
            if (reader.ValueTextEquals(m.Utf8))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, so the compiler can see that the
    /// calling branch ends there.
    /// </summary>
    private ResourceLoadException Mismatch(ref Utf8JsonReader reader, JsonContract contract)
        => Fail(reader.TokenStartIndex, $"expected {Expected(contract)}, found {Describe(ref reader)}");

    private static string Expected(JsonContract contract) => contract.Kind switch
    {
        JsonValueKind.Int32 => "an integer from " + int.MinValue.ToString(CultureInfo.InvariantCulture) + " to " + int.MaxValue.ToString(CultureInfo.InvariantCulture),
        JsonValueKind.Int64 => "a 64-bit integer",
        JsonValueKind.Single or JsonValueKind.Double => "a number",
        JsonValueKind.Boolean => "true or false",
        JsonValueKind.String => "a string",
        JsonValueKind.Enum => $"a {contract.Name} name ({contract.MemberList()}) or value",
        JsonValueKind.List => "an array",
        JsonValueKind.Dictionary => "an object or an array of Key/Value objects",
        JsonValueKind.Object => $"an object ({contract.Name})",
        _ => contract.Name,
    };

    /// <summary>
    /// Quoting a string token decodes it, which can itself throw for a lone surrogate; ReadRoot
    /// turns that into the NOT_TEXT failure.
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "the string " + QuotedString(ref reader),
        JsonTokenType.Number => "the number " + RawText(ref reader),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => reader.TokenType.ToString(),
    };

    /// <summary>
    /// Shows a number as it was written, so 1.0 is not reported as 1. ValueSpan holds the whole
    /// token because the reader runs over one contiguous span.
    /// </summary>
    private static string RawText(ref Utf8JsonReader reader) => PrintableText.Quote(Encoding.UTF8.GetString(reader.ValueSpan));

    /// <summary>The current string token in quotes, cut and escaped for a message.</summary>
    private static string QuotedString(ref Utf8JsonReader reader) => "\"" + PrintableText.Quote(reader.GetString()) + "\"";

    private ResourceLoadException Fail(long offset, string reason) => new(resource, Location(offset, FormatPath()), reason);

    private ResourceLoadException InvalidJson(JsonException e)
    {
        // The parser counts lines and bytes from zero; turn them into an offset in the text.
        var span = utf8.Span;
        var offset = 0L;
        var line = e.LineNumber ?? 0;
        for (var i = 0; i < span.Length && line > 0; i++)
        {
            if (span[i] == (byte)'\n')
            {
                line--;
                offset = i + 1;
            }
        }

        offset = Math.Min(span.Length, offset + (e.BytePositionInLine ?? 0));
        var message = e.Message;
        // The parser appends its own zero-based position to the message. It is cut off because
        // Location already gives the position counted from one.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        return new ResourceLoadException(resource, Location(offset, FormatPath()), "not valid JSON: " + CutQuotedText(message));
    }

    /// <summary>The parser quotes the text it stumbled on between single quotes, up to kilobytes of it; cut that to a short quote.</summary>
    private static string CutQuotedText(string message)
    {
        var first = message.IndexOf('\'', StringComparison.Ordinal);
        var last = message.LastIndexOf('\'');
        // With no quote, or only one, the computed length is -1 and the message is returned
        // unchanged.
        return last - first - 1 <= PrintableText.MAX_QUOTED
            ? message
            : string.Concat(message.AsSpan(0, first + 1), PrintableText.Quote(message[(first + 1)..last]), message.AsSpan(last));
    }

    /// <summary>
    /// Turns a byte offset into a line and column, both counted from one, by scanning from the
    /// start of the text. That cost is paid only when an error is built. An offset past the end is
    /// taken as the end.
    /// </summary>
    private string Location(long offset, string jsonPath)
    {
        var span = utf8.Span[..(int)Math.Min(offset, utf8.Length)];
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        // Columns count characters: every byte that does not continue a UTF-8 sequence.
        var column = 1;
        for (var i = lineStart; i < span.Length; i++)
        {
            // The two bytes of "é", C3 A9, advance the column once: C3 masks to C0 and counts, A9
            // masks to 80 and does not.
            if ((span[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column} ({jsonPath})");
    }

    /// <summary>
    /// Writes the path from the root "$": a field Items, its element 2 and that element's Name give
    /// $.Items[2].Name. An empty path is just "$".
    /// </summary>
    private string FormatPath()
    {
        var sb = new StringBuilder("$");
        foreach (var segment in path)
        {
            if (segment.Name is null)
            {
                sb.Append('[').Append(segment.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else if (IsPlainName(segment.Name))
            {
                sb.Append('.').Append(segment.Name);
            }
            else
            {
                // Names that would be ambiguous after a dot go in brackets: a key "a b" becomes
                // ['a b'], with single quotes escaped so that the end of the name stays clear.
                sb.Append("['").Append(PrintableText.Quote(segment.Name).Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Decides whether a name can follow a dot. The empty name cannot, since nothing would show
    /// after the dot; "$" is allowed so that "$type" prints plainly.
    /// </summary>
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '$')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Either a named member or an array position. A null Name selects the index; for named
    /// segments Index is 0 and is not printed.
    /// </summary>
    private readonly record struct PathSegment(string? Name, int Index);
}

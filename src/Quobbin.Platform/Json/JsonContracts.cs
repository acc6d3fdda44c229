/*
 * Works out by reflection how a .NET type is read from JSON, and remembers the answer for the life
 * of the process. Callers enter through JsonContract.For, whose constructor classifies the type
 * with KindOf and then fills in just the properties that kind uses. Links to other types (Item,
 * Key and the contract of a field) are looked up through For on first use, so a class that
 * contains itself does not recurse while its contract is built. The field list, the type-tag
 * answer and the collection factory are likewise worked out on demand and kept.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Quobbin.Platform.Json;

internal enum JsonValueKind
{
    /// <summary>
    /// Also given to decimal, structs, nullable values and dictionaries with int keys. Such a
    /// contract is still built and cached without an exception.
    /// </summary>
    Unsupported,
    Int32,
    Int64,
    Single,
    Double,
    Boolean,
    String,
    Enum,
    List,
    Dictionary,
    Object,
}

/// <summary>What the reader knows about one type; built once per type and shared by every read.</summary>
internal sealed class JsonContract
{
    private static readonly ConcurrentDictionary<Type, JsonContract> Cache = new();

    private JsonContract? item;
    private JsonContract? key;
    private JsonField[]? fields;
    /// <summary>
    /// Null means not worked out yet, which is distinct from a computed false.
    /// </summary>
    private bool? needsTypeTag;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = WholeAssemblies.Kept)]
    private JsonContract(Type type)
    {
        Type = type;
        Name = type.Name;
        Kind = KindOf(type);
        if (Kind == JsonValueKind.Enum)
        {
            var names = Enum.GetNames(type);
            Members = new JsonEnumMember[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                var boxed = Enum.Parse(type, names[i]);
                // Aliases of one value get an entry each. A ulong-backed member above
                // long.MaxValue makes the conversion throw, so no contract is made for that enum.
                Members[i] = new JsonEnumMember(names[i], Encoding.UTF8.GetBytes(names[i]), boxed, Convert.ToInt64(boxed, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        else if (Kind == JsonValueKind.List)
        {
            ItemType = type.GetGenericArguments()[0];
        }
        else if (Kind == JsonValueKind.Dictionary)
        {
            var args = type.GetGenericArguments();
            KeyType = args[0];
            ItemType = args[1];
        }
        else if (Kind == JsonValueKind.Object)
        {
            // GetConstructor finds public constructors here, so a class whose parameterless
            // constructor is private or internal gives false.
            CanCreate = !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) is not null;
            IsValidated = typeof(IValidatedResource).IsAssignableFrom(type);
        }
    }

    public Type Type { get; }

    public string Name { get; }

    public JsonValueKind Kind { get; }

    public JsonEnumMember[] Members { get; } = [];

    /// <summary>
    /// Null unless the kind is List or Dictionary; check Kind before reading Item, because For
    /// throws on null.
    /// </summary>
    public Type? ItemType { get; }

    public Type? KeyType { get; }

    public bool CanCreate { get; }

    public bool IsValidated { get; }

    /// <summary>The element type of a list, the value type of a dictionary.</summary>
    public JsonContract Item => item ??= For(ItemType!);

    public JsonContract Key => key ??= For(KeyType!);

    /// <summary>Public instance fields that the reader may set, most derived declaration first.</summary>
    public JsonField[] Fields => fields ??= BuildFields();

    /// <summary>
    /// An abstract class or interface, or a class that others derive from: its elements must say
    /// which class they are.
    /// </summary>
    public bool NeedsTypeTag => needsTypeTag ??= Type.IsInterface || Type.IsAbstract || (!Type.IsSealed && JsonTypeIndex.HasSubclass(Type));

    /// <summary>
    /// Set on the first NewCollection call, so an undeclared value-type collection throws there and
    /// not when its contract is built. Nothing is stored on a throw, and the next call tries again.
    /// </summary>
    private Func<object>? newCollection;

    /// <summary>A new empty list or dictionary of this contract's type.</summary>
    public object NewCollection() => (newCollection ??= JsonCollections.FactoryFor(Type))();

    /// <summary>
    /// Threads that race on a new type may each run the constructor, but GetOrAdd hands all of them
    /// the one stored instance.
    /// </summary>
    public static JsonContract For(Type type) => Cache.GetOrAdd(type, static t => new JsonContract(t));

    /// <summary>
    /// Needs an exact match: with members 1 and 2, the value 3 gives null even on a flags enum.
    /// Among aliases the first in Members wins.
    /// </summary>
    public JsonEnumMember? FindMember(long value)
    {
        foreach (var m in Members)
        {
            if (m.Value == value)
            {
                return m;
            }
        }

        return null;
    }

    public string MemberList() => string.Join(", ", Members.Select(m => m.Name));

    private static JsonValueKind KindOf(Type type)
    {
        if (type.IsEnum)
        {
            return JsonValueKind.Enum;
        }

        if (type == typeof(int))
        {
            return JsonValueKind.Int32;
        }

        if (type == typeof(long))
        {
            return JsonValueKind.Int64;
        }

        if (type == typeof(float))
        {
            return JsonValueKind.Single;
        }

        if (type == typeof(double))
        {
            return JsonValueKind.Double;
        }

        if (type == typeof(bool))
        {
            return JsonValueKind.Boolean;
        }

        // String, List and Dictionary must be tested before the general class check below, which
        // would otherwise make them Object.
        if (type == typeof(string))
        {
            return JsonValueKind.String;
        }

        // Matches List itself; a class derived from it, or IList, falls through to Object.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return JsonValueKind.List;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var keyType = type.GetGenericArguments()[0];
            return keyType.IsEnum || keyType == typeof(string) ? JsonValueKind.Dictionary : JsonValueKind.Unsupported;
        }

        // "object" would let a file pick any class at all; delegates and structs are not data here.
        if ((type.IsClass || type.IsInterface) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type))
        {
            return JsonValueKind.Object;
        }

        return JsonValueKind.Unsupported;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = WholeAssemblies.Kept)]
    private JsonField[] BuildFields()
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral)
            {
                continue;
            }

            // A field hidden with "new" by a derived class: the derived one is the one the name means.
            if (!byName.TryGetValue(f.Name, out var known) || known.DeclaringType!.IsAssignableFrom(f.DeclaringType))
            {
                // The result does not depend on reflection order: a derived field replaces its
                // base's, while a base field met second fails the IsAssignableFrom test.
                byName[f.Name] = f;
            }
        }

        return byName.Values.Select(f => new JsonField(f)).ToArray();
    }
}

/// <summary>
/// One enum name in the forms needed for matching and assigning: LogLevel.Error gives "Error", its
/// five UTF-8 bytes, the boxed LogLevel and 2.
/// </summary>
internal sealed class JsonEnumMember
{
    public JsonEnumMember(string name, byte[] utf8, object boxed, long value)
    {
        Name = name;
        Utf8 = utf8;
        Boxed = boxed;
        Value = value;
    }

    public string Name { get; }

    public byte[] Utf8 { get; }

    public object Boxed { get; }

    public long Value { get; }
}

internal sealed class JsonField
{
    private JsonContract? contract;

    public JsonField(FieldInfo info)
    {
        Info = info;
        Name = info.Name;
        Utf8 = Encoding.UTF8.GetBytes(info.Name);
    }

    public FieldInfo Info { get; }

    public string Name { get; }

    public byte[] Utf8 { get; }

    public JsonContract Contract => contract ??= JsonContract.For(Info.FieldType);
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quobbin.Platform.Json;

/// <summary>
/// Declares a list or dictionary type with a value-type argument (a list of ints, a dictionary keyed by
/// an enum) that the reader may have to create. A natively compiled program cannot make code for a new
/// value-type instantiation while it runs, so each such type is named here, where the compiler sees it.
/// Collections of classes need no declaration: one compiled body serves them all.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class JsonCollectionAttribute : Attribute
{
    public JsonCollectionAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
        => Type = type;

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Type { get; }
}

/// <summary>Makes the empty lists and dictionaries the reader fills, the same way with or without a JIT.</summary>
internal static class JsonCollections
{
    private static readonly MethodInfo NewListMethod = typeof(JsonCollections).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo NewDictionaryMethod = typeof(JsonCollections).GetMethod(nameof(NewDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A maker of empty <paramref name="type"/>s: a <see cref="List{T}"/> or a <see cref="Dictionary{TKey, TValue}"/>.</summary>
    public static Func<object> FactoryFor(Type type)
    {
        var arguments = type.GetGenericArguments();
        if (arguments.All(a => !a.IsValueType))
        {
            var maker = type.GetGenericTypeDefinition() == typeof(List<>) ? NewListMethod : NewDictionaryMethod;
            return Shared(maker, arguments);
        }

        return Declared(type)
            ?? throw new NotSupportedException($"{Describe(type)} must be declared with [assembly: JsonCollection(typeof(...))] before it can be read");
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reference-type arguments come here, and those share one compiled body.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "List and dictionary put no demands on their type arguments.")]
    private static Func<object> Shared(MethodInfo maker, Type[] arguments) => maker.MakeGenericMethod(arguments).CreateDelegate<Func<object>>();

    private static Func<object>? Declared(Type type)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var declared in assembly.GetCustomAttributes<JsonCollectionAttribute>())
            {
                if (declared.Type == type)
                {
                    return () => Activator.CreateInstance(declared.Type)!;
                }
            }
        }

        return null;
    }

    private static string Describe(Type type)
        => type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";

    private static object NewList<T>() => new List<T>();

    private static object NewDictionary<TKey, TValue>()
        where TKey : notnull => new Dictionary<TKey, TValue>();
}

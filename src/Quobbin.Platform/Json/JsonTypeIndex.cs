using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quobbin.Platform.Json;

/// <summary>
/// Public classes of the assemblies already loaded. "$type" names are looked up here only, and
/// names that could make the runtime load an assembly or build a generic type are refused, so a
/// file can never bring in code that was not already there.
/// </summary>
internal static class JsonTypeIndex
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, Type[]> ClassesOf = new();

    // Assembly-qualified names, generic arguments, pointers and references.
    private static readonly char[] Refused = [',', '[', ']', '&', '*'];

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = WholeAssemblies.Kept)]
    public static Type? Find(string fullName)
    {
        if (ByName.TryGetValue(fullName, out var known))
        {
            return known;
        }

        if (fullName.Length == 0 || fullName.IndexOfAny(Refused) >= 0)
        {
            return null;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            if (assembly.GetType(fullName, throwOnError: false, ignoreCase: false) is { } type && IsCandidate(type))
            {
                return ByName.GetOrAdd(fullName, type);
            }
        }

        return null;
    }

    /// <summary>Whether any public class of a loaded assembly derives from <paramref name="type"/>.</summary>
    public static bool HasSubclass(Type type)
    {
        var home = type.Assembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only the type's own assembly and those that reference it can hold a subclass.
            if (assembly.IsDynamic
                || (assembly != type.Assembly && !References(assembly, home)))
            {
                continue;
            }

            foreach (var c in ClassesOf.GetOrAdd(assembly, PublicClasses))
            {
                if (c != type && type.IsAssignableFrom(c))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A natively compiled program keeps no assembly references; every assembly may then hold one.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = WholeAssemblies.Kept)]
    private static bool References(Assembly assembly, string? home)
    {
        try
        {
            return assembly.GetReferencedAssemblies().Any(a => a.Name == home);
        }
        catch (PlatformNotSupportedException)
        {
            return true;
        }
    }

    private static bool IsCandidate(Type t) => t is { IsClass: true, IsVisible: true, IsGenericTypeDefinition: false };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = WholeAssemblies.Kept)]
    private static Type[] PublicClasses(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        return types.Where(t => t is not null && IsCandidate(t)).Select(t => t!).ToArray();
    }
}

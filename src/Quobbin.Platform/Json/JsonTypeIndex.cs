using System.Reflection;

namespace Quobbin.Platform.Json;

/// <summary>
/// The public classes of the assemblies already loaded, by full name. "$type" names are resolved
/// here only, so a file can never make the process load an assembly or build a generic type.
/// </summary>
internal static class JsonTypeIndex
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Indexed = new();
    private static readonly List<Type> Classes = new();

    public static Type? Find(string fullName)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(fullName, out var type))
            {
                return type;
            }

            // A miss may be a class of an assembly loaded since the last look.
            Refresh();
            return ByName.GetValueOrDefault(fullName);
        }
    }

    /// <summary>Whether any known public class derives from <paramref name="type"/>.</summary>
    public static bool HasSubclass(Type type)
    {
        lock (Gate)
        {
            Refresh();
            foreach (var c in Classes)
            {
                if (c != type && type.IsAssignableFrom(c))
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static void Refresh()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !Indexed.Add(assembly))
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t is { IsClass: true, IsVisible: true, IsGenericTypeDefinition: false, FullName: { } name })
                {
                    Classes.Add(t);
                    ByName.TryAdd(name, t);
                }
            }
        }
    }
}

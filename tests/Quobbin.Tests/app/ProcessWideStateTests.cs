using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Quobbin.Online;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.App;

/// <summary>
/// What the game's assemblies keep for the whole process rather than per engine: fields that can
/// be written, properties that can be set, events, and mutable collections or flow-local slots in
/// read-only fields. Everything else belongs to an engine and its app, so engines side by side
/// (tests in parallel) never see each other.
/// </summary>
public class ProcessWideStateTests
{
    /// <summary>The most process-wide state the three assemblies may hold, each piece with a comment saying why.</summary>
    private const int MAX_PROCESS_WIDE = 5;

    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
        typeof(ConditionalWeakTable<,>), typeof(StringBuilder), typeof(AsyncLocal<>), typeof(ThreadLocal<>),
    ];

    private static readonly string[] Assemblies = ["Quobbin", "Quobbin.Platform", "Quobbin.Online"];

    private static Assembly Load(string name) => name switch
    {
        "Quobbin" => typeof(GameApp).Assembly,
        "Quobbin.Platform" => typeof(Engine).Assembly,
        "Quobbin.Online" => typeof(BackendClient).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>The process-wide pieces of one assembly, as "Type.member (what)".</summary>
    internal static List<string> ProcessWide(Assembly assembly)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // Closures' caches of lambdas and the compiler's own tables are not state of the program.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<'))
            {
                continue;
            }

            foreach (var e in type.GetEvents(statics))
            {
                found.Add($"{type.FullName}.{e.Name} (event)");
            }

            foreach (var p in type.GetProperties(statics))
            {
                if (p.SetMethod is not null)
                {
                    found.Add($"{type.FullName}.{p.Name} (settable property)");
                }
            }

            foreach (var f in type.GetFields(statics))
            {
                // Backing fields are counted as their property or event.
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) || type.GetEvent(f.Name, statics) is not null)
                {
                    continue;
                }

                if (!f.IsInitOnly)
                {
                    found.Add($"{type.FullName}.{f.Name} (field)");
                }
                else if (IsMutableCollection(f.FieldType))
                {
                    found.Add($"{type.FullName}.{f.Name} (shared {f.FieldType.Name})");
                }
            }
        }

        return found;
    }

    private static bool IsMutableCollection(Type type)
    {
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        return Array.IndexOf(MutableCollections, definition) >= 0;
    }

    [Fact]
    public void The_three_assemblies_keep_at_most_five_pieces_of_process_wide_state()
    {
        var all = Assemblies.SelectMany(a => ProcessWide(Load(a))).ToList();
        Assert.True(all.Count <= MAX_PROCESS_WIDE, $"{all.Count} pieces of process-wide state:\n" + string.Join('\n', all));
    }

    [Fact]
    public void The_count_sees_each_kind_of_process_wide_state()
    {
        var found = ProcessWide(typeof(ProcessWideStateTests).Assembly);
        Assert.Contains(found, f => f.EndsWith($"{nameof(Probe)}.{nameof(Probe.Field)} (field)", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith($"{nameof(Probe)}.{nameof(Probe.Settable)} (settable property)", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith($"{nameof(Probe)}.{nameof(Probe.Happened)} (event)", StringComparison.Ordinal));
        Assert.Contains(found, f => f.Contains($"{nameof(Probe)}.Buffer (shared List`1)", StringComparison.Ordinal));
        Assert.DoesNotContain(found, f => f.Contains($"{nameof(Probe)}.{nameof(Probe.ReadOnlyView)}", StringComparison.Ordinal));
        Assert.DoesNotContain(found, f => f.Contains($"{nameof(Probe)}.{nameof(Probe.Constant)}", StringComparison.Ordinal));
    }

#pragma warning disable CA2211, CA1051, CS0067, CS0649, IDE0052, CA1823, S1144, S2223
    private static class Probe
    {
        public const int Constant = 1;

        public static int Field;

        private static readonly List<int> Buffer = new();

        public static int Settable { get; set; }

        public static int ReadOnlyView => Field + Buffer.Count;

        public static event Action? Happened;
    }
#pragma warning restore CA2211, CA1051, CS0067, CS0649, IDE0052, CA1823, S1144, S2223
}

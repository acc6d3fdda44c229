using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Quobbin.Bench;

/// <summary>
/// Runs every benchmark's set-up and each benchmark a few times, without measuring: a benchmark
/// that no longer runs as shipped (a level it needs has changed, a set-up that throws) fails CI
/// at once instead of on the next measuring day.
/// </summary>
internal static class BenchmarkCheck
{
    public static int Run(TextWriter output)
    {
        var failures = 0;
        var classes = typeof(BenchmarkCheck).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var type in classes)
        {
            foreach (var benchmark in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            {
                try
                {
                    var instance = Activator.CreateInstance(type)!;
                    foreach (var setup in type.GetMethods().Where(m => m.GetCustomAttribute<GlobalSetupAttribute>() is not null))
                    {
                        setup.Invoke(instance, null);
                    }

                    for (var i = 0; i < 3; i++)
                    {
                        benchmark.Invoke(instance, null);
                    }

                    output.WriteLine($"ok      {type.Name}.{benchmark.Name}");
                }
                catch (TargetInvocationException e)
                {
                    failures++;
                    output.WriteLine($"FAILED  {type.Name}.{benchmark.Name}: {e.InnerException?.Message}");
                }
            }
        }

        return failures == 0 ? 0 : 1;
    }
}

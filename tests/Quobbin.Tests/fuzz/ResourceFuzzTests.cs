/*
 * Mutated copies of eight levels and the game configuration go through FileUtils.LoadJsonFile, and
 * each outcome is counted as loaded or rejected. ResourceMutator makes each variant, which is
 * stored in memory under its original's path, where the loader then finds it. Accepted values must
 * still pass a basic range check, and rejections must carry a short printable message. The sample
 * list, the environment settings and the resource lookup also serve AcceptedMutantPlayTests.
 */
using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Fuzz;

/// <summary>
/// Hostile variants of the shipped level and configuration files through the game's loader: each
/// loads or fails with a one-line, printable <see cref="ResourceLoadException"/>, never anything
/// else. A fixed seed and a few thousand cases here; QUOBBIN_FUZZ_CASES and QUOBBIN_FUZZ_SEED run more.
/// </summary>
public class ResourceFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// At this count the closing check asks for more than 60 loads and more than 1500 rejections;
    /// both bounds scale with the number of cases.
    /// </summary>
    private const int DEFAULT_CASES = 3000;

    // Shipped files of different shapes: early, ice, stones and collectables, time limits, the last.
    internal static readonly int[] SampleLevels = [1, 7, 23, 48, 95, 150, 222, 300];

    [Fact]
    public void Every_mutant_of_a_shipped_file_loads_or_is_rejected_with_a_printable_line()
    {
        var cases = Setting("QUOBBIN_FUZZ_CASES", DEFAULT_CASES);
        var seed = Setting("QUOBBIN_FUZZ_SEED", 20261224);
        // Each pair holds the path the loader is asked for and the original text; the path also
        // decides which type is loaded.
        var originals = SampleLevels.Select(n => ("Levels/" + n, File.ReadAllText(Path.Combine(ResourcesDir(), "Levels", n + ".json"))))
            .Append(("game_configuration", File.ReadAllText(Path.Combine(ResourcesDir(), "game_configuration.json"))))
            .ToArray();
        var texts = new MemoryTextResources();
        // The engine object itself is not needed, but it must be built before the first load:
        // LoadJsonFile is given only a reader and a path, and the engine is what receives the
        // in-memory texts.
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1, Log = new RecordingLogSink() });
        var reader = new JsonObjectReader();
        var mutator = new ResourceMutator(seed);
        var (loaded, rejected) = (0, 0);

        for (var i = 0; i < cases; i++)
        {
            // The nine originals take turns, so case 9 is back at the first level. Mutations start
            // from the original text, not from the previous mutant.
            var (path, original) = originals[i % originals.Length];
            var mutant = mutator.Mutate(original);
            texts[path] = mutant;
            try
            {
                if (path.StartsWith("Levels/", StringComparison.Ordinal))
                {
                    var level = FileUtils.LoadJsonFile<Level>(reader, path);
                    // A failed assertion throws as well, so it ends in the general catch below and
                    // is reported with the seed and the mutant.
                    Assert.True(level.limit > 0, $"case {i}: an accepted level with limit {level.limit}");
                }
                else
                {
                    var config = FileUtils.LoadJsonFile<GameConfiguration>(reader, path);
                    Assert.True(config.maxLives > 0 && config.timeToNextLife > 0, $"case {i}: an accepted configuration without lives");
                }

                loaded++;
            }
            catch (ResourceLoadException e)
            {
                rejected++;
                Assert.True(IsPrintableLine(e.Message), $"case {i} ({path}): the message is not one printable line: {Shown(e.Message)}");
                Assert.True(e.Message.Length < 1000, $"case {i} ({path}): a message of {e.Message.Length} characters: {PrintableText.Escape(e.Message)}");
            }
            catch (Exception e)
            {
                // Seed, case number and mutant are printed so that a failure can be replayed: the
                // same seed and order of calls give the same mutants.
                Assert.Fail($"case {i} (seed {seed}, {path}): {e.GetType().Name} instead of a load error: {Shown(e.Message)}\nmutant: {Shown(mutant)}");
            }
        }

        output.WriteLine($"seed {seed}: {cases} cases, {loaded} loaded, {rejected} rejected with a load error, 0 other exceptions");

        // Both outcomes occur, or the mutations have stopped reaching the loader's rules.
        Assert.True(loaded > cases / 50 && rejected > cases / 2, $"{loaded} loaded, {rejected} rejected of {cases}");
    }

    /// <summary>No control character, line or paragraph separator, nor half of a surrogate pair.</summary>
    private static bool IsPrintableLine(string message)
    {
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                // A high surrogate followed by a low one is a whole character, so its second half
                // is stepped over; alone, either half is refused.
                i++;
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                return false;
            }
        }

        return true;
    }

    private static string Shown(string text) => PrintableText.Quote(text);

    /// <summary>
    /// An unset variable, text that is no integer or a number beyond the int range gives the
    /// fallback. Negative numbers and zero are taken as they are.
    /// </summary>
    internal static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    internal static string ResourcesDir()
    {
        // The search climbs from the test's output directory to the drive's root and takes the
        // nearest match, so it does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var resources = Path.Combine(dir.FullName, "src", "Quobbin", "resources");
            if (Directory.Exists(resources))
            {
                return resources;
            }
        }

        throw new DirectoryNotFoundException("src/Quobbin/resources not found above " + AppContext.BaseDirectory);
    }
}

using Quobbin.Game.Common;
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Fuzz;

/// <summary>
/// Level mutants that the loader accepts are played by the bot on the headless host until the
/// level is decided: none may leave a board that never ends. QUOBBIN_FUZZ_PLAYS plays more.
/// </summary>
public class AcceptedMutantPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int DEFAULT_PLAYS = 12;

    // Enough for the bot to spend a sane limit and every continue it can buy.
    private const float MAX_GAME_SECONDS = 900f;

    // Limits above this could take the bot longer than the cap while being endable; they are left out.
    private const int MAX_PLAYED_LIMIT = 200;

    [Fact]
    public void Every_accepted_level_mutant_ends_won_or_lost()
    {
        var plays = ResourceFuzzTests.Setting("QUOBBIN_FUZZ_PLAYS", DEFAULT_PLAYS);
        var mutator = new ResourceMutator(4711);
        var originals = ResourceFuzzTests.SampleLevels.Select(l => File.ReadAllText(Path.Combine(ResourceFuzzTests.ResourcesDir(), "Levels", l + ".json"))).ToArray();
        var played = 0;
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; played < plays && i < plays * 200; i++)
        {
            var mutant = mutator.Mutate(originals[i % originals.Length]);
            if (Accepted(mutant) is not { } level || level.limit > MAX_PLAYED_LIMIT)
            {
                continue;
            }

            played++;
            var outcome = Play(mutant, level.id);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            Assert.True(outcome != "never ended", $"mutant {i} did not end in {MAX_GAME_SECONDS} s of play:\n{PrintableText.Quote(mutant)}");
        }

        output.WriteLine($"{played} accepted mutants played: " + string.Join(", ", outcomes.Select(o => $"{o.Value} {o.Key}")));
        Assert.Equal(plays, played);
    }

    private static Level? Accepted(string json)
    {
        var texts = new MemoryTextResources { ["Levels/1"] = json };
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1, Log = new RecordingLogSink() });
        try
        {
            return FileUtils.LoadJsonFile<Level>(new JsonObjectReader(), "Levels/1");
        }
        catch (ResourceLoadException)
        {
            return null;
        }
    }

    private static string Play(string json, int id)
    {
        var world = new GameWorld();
        world.AddLevel(id, json);
        var scene = world.StartLevel(id);
        var bot = new Autoplay(7);
        var won = false;
        var lost = false;
        void OnWon(int level, int score, int limit) => won = true;
        global::Quobbin.GameApp.Current.Events.LevelWon += OnWon;
        try
        {
            var end = world.Host.GameTime + MAX_GAME_SECONDS;
            while (world.Host.GameTime < end && !won)
            {
                bot.Apply(world.Host.Engine);
                world.Host.Step();
                if (scene.HasPopup() && scene.currentPopups.Peek().GetComponent<global::Quobbin.Game.Popups.LosePopup>() is not null)
                {
                    lost = true;
                    break;
                }
            }
        }
        finally
        {
            global::Quobbin.GameApp.Current.Events.LevelWon -= OnWon;
        }

        return won ? "won" : lost ? "lost" : "never ended";
    }
}

/*
 * Checks the life of the app root: one object serves across scene loads, a second one gives way to
 * it, the first start fills in missing preferences, and a broken configuration stops the start.
 * Each test builds its own headless world. The level has to be registered before StartLevel, and
 * PuzzleMatchManager.instance is read only after it, since starting the level creates the root.
 * The configuration test calls GameApp.Install directly and needs no level, because it throws.
 */
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public class AppRootTests
{
    [Fact]
    public void A_scene_with_a_loader_creates_the_app_root_once_and_it_survives_later_loads()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"]));
        world.StartLevel(1);
        var root = PuzzleMatchManager.instance!;
        Assert.Equal(5, root.gameConfig.maxLives);
        Assert.NotNull(root.livesSystem);
        Assert.NotNull(root.coinsSystem);

        world.Host.Engine.LoadScene(SceneTemplates.GAME_SCENE);
        world.Host.Step(2);

        Assert.Same(root, PuzzleMatchManager.instance);
        Assert.False(root.IsDestroyed);
        // The instance check above would miss a stray second root made by the load, so the
        // engine's roots are counted as well.
        Assert.Single(world.Host.Engine.Roots, r => r.GetComponent<PuzzleMatchManager>() is not null);
        Assert.Equal(1, root.lastSelectedLevel);
    }

    [Fact]
    public void A_second_app_root_destroys_itself_and_the_first_stays()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"]));
        world.StartLevel(1);
        var first = PuzzleMatchManager.instance!;

        // The copy is made while the first root is alive; its destruction is checked after one
        // frame.
        var copy = GameObject.Instantiate(SceneTemplates.AppRoot());
        world.Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, PuzzleMatchManager.instance);
    }

    [Fact]
    public void First_start_writes_only_the_missing_starting_values()
    {
        var store = new MemoryPreferenceStore();
        // Both presets differ from what a first start would write. The 0 matters most: code that
        // took a zero for a missing key would switch the music back on.
        store.SetInt(PrefKeys.NUM_COINS, 37);
        store.SetInt(PrefKeys.MUSIC_ENABLED, 0);
        var world = new GameWorld(store: store);
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"]));
        world.StartLevel(1);

        Assert.Equal(37, store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(0, store.GetInt(PrefKeys.MUSIC_ENABLED));
        Assert.Equal(5, store.GetInt(PrefKeys.NUM_LIVES));
        Assert.Equal(1, store.GetInt(PrefKeys.SOUND_ENABLED));
        Assert.Equal(1, store.GetInt(PrefKeys.NOTIFICATIONS_ENABLED));
        Assert.False(store.HasKey(PrefKeys.NEXT_LEVEL));

        // Besides the starting values, only the lives' first due time, 10 s ahead of the first start, and the
        // games service's sign-in to the local profile (no backend in this world).
        Assert.True(store.HasKey(PrefKeys.NEXT_LIFE_TIME));
        Assert.Equal((1, 0), (store.GetInt(PrefKeys.GOOGLE), store.GetInt(PrefKeys.GOOGLE_BLOCK)));
        // Two presets, three values filled in (lives, sound, notifications), one due time and two
        // sign-in keys make 8; any further key written at start fails here.
        Assert.Equal(2 + 3 + 1 + 2, store.Count);
    }

    [Fact]
    public void A_configuration_that_cannot_be_read_stops_the_start_with_an_error_naming_it()
    {
        var world = new GameWorld();
        // The JSON is well formed apart from the repeated key, so the refusal must come from the
        // duplicate, and the message has to name both resource and key.
        world.Resources["game_configuration"] = "{\"maxLives\": 5, \"maxLives\": 6}";
        var error = Assert.Throws<ResourceLoadException>(() => GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1 }));
        Assert.Contains("game_configuration", error.Message, StringComparison.Ordinal);
        Assert.Contains("maxLives", error.Message, StringComparison.Ordinal);
    }
}

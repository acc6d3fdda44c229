using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin.Tests.Game.Common;

/// <summary>
/// The app root alone on the headless host, with the sound manager and a scene for popups: a
/// manual local clock, a memory store that a test may fill before the root starts, and recorded sounds.
/// A period of 1800 s between lives, 5 lives at most, a refill for 100 coins.
/// </summary>
internal sealed class EconomyWorld
{
    public const int MAX_LIVES = 5;
    public const int PERIOD = 1800;
    public const int REFILL_COST = 100;

    public EconomyWorld(Action<EconomyWorld>? before = null, float frameTime = 0.25f, int period = PERIOD)
    {
        var resources = new MemoryTextResources
        {
            ["game_configuration"] = GameWorld.Configuration.Replace("\"timeToNextLife\": 600", "\"timeToNextLife\": " + period.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
        };
        Host = new HeadlessHost(new EngineOptions { Seed = 1, DataPath = TestFolders.New(), TextResources = resources, Preferences = Store, LocalClock = Clock, Audio = Audio, Log = new RecordingLogSink() }, frameTime);
        before?.Invoke(this);
        SoundTemplates.AddSoundManager();
        Root = GameObject.Instantiate(SceneTemplates.AppRoot()).GetComponent<PuzzleMatchManager>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ManualLocalClock Clock { get; } = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local));

    public MemoryPreferenceStore Store { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public PuzzleMatchManager Root { get; }

    public LivesSystem Lives => Root.livesSystem!;

    public CoinsSystem Coins => Root.coinsSystem!;

    public int StoredLives => Store.GetInt(PrefKeys.NUM_LIVES);

    public int StoredCoins => Store.GetInt(PrefKeys.NUM_COINS);

    /// <summary>Seconds from the clock's now to the stored due time of the next life.</summary>
    public double DueIn => (new DateTime(long.Parse(Store.GetString(PrefKeys.NEXT_LIFE_TIME), CultureInfo.InvariantCulture), DateTimeKind.Local) - Clock.Now).TotalSeconds;

    public IEnumerable<string> SoundsPlayed => Audio.Voices.Select(v => v.Clip.name);

    /// <summary>The due-time text of a moment <paramref name="seconds"/> from the clock's now.</summary>
    public string DueText(double seconds) => Clock.Now.AddSeconds(seconds).Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>A scene with a canvas, for popups, with the economy popups registered.</summary>
    public BaseScene Scene()
    {
        EconomyTemplates.Register(Host.Engine.Resources);
        var canvas = Canvas.Create("Canvas");
        var obj = new GameObject("Scene");
        obj.SetActive(false);
        var scene = obj.AddComponent<BaseScene>();
        scene.canvas = canvas;
        obj.SetActive(true);
        Host.Step();
        return scene;
    }

    /// <summary>Runs frames until the open-popup routine has pushed a popup and it has started.</summary>
    public T OpenedPopup<T>(BaseScene scene) where T : Popup
    {
        Host.Step(2);
        return scene.currentPopups.Peek().GetComponent<T>()!;
    }
}

/*
 * Checks the sound effects, the music and their on/off switches against a recording audio backend,
 * which keeps a voice for each sound played, so nothing needs to be heard. World stores the
 * switches first, then builds the host, the player pool and the background music, and steps once.
 * Tests play clips through SoundFx, PlaySound or SoundManager and look at the recorded voices, the
 * stored settings and the pool. The last part examines the samples of the generated clips
 * themselves.
 */
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.Storage;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Core;

public class SoundTests
{
    /// <summary>
    /// Compared after sorting, so the order here is free, but a name missing, added or repeated on
    /// either side fails the test.
    /// </summary>
    private static readonly string[] TableNames =
    [
        "CubePress", "Ball", "Stone", "CubePressError", "IceBreak", "Collectable", "Bomb", "ColorBomb",
        "Dynamite", "BoosterAward", "ReachedGoal", "CoinsPopButton", "BuyPopButton", "Button",
    ];

    private sealed class World
    {
        /// <summary>
        /// A null switch leaves its key out of the store, so the test sees the default. The keys
        /// are written before the host exists, so the game finds them from its first frame.
        /// </summary>
        public World(int? sound, int? music, float frameTime = 0.01f)
        {
            if (sound is { } s)
            {
                Store.SetInt(PrefKeys.SOUND_ENABLED, s);
            }

            if (music is { } m)
            {
                Store.SetInt(PrefKeys.MUSIC_ENABLED, m);
            }

            Host = new HeadlessHost(new EngineOptions { Seed = 1, Preferences = Store, Audio = Audio, Log = new RecordingLogSink() }, frameTime);
            Pool = SoundTemplates.AddSoundPool(new GameObject("Pool"));
            // With no players made up front, createdCount and instances count only the players
            // that the test's own sounds needed.
            Pool.initialSize = 0;
            Music = SoundTemplates.AddBackgroundMusic();
            Host.Step();
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Property initializers run before the constructor body, so the store is ready when the
        /// constructor writes the switches to it.
        /// </summary>
        public MemoryPreferenceStore Store { get; } = new();

        public RecordingAudioBackend Audio { get; } = new();

        public ObjectPool Pool { get; }

        public BackgroundMusic Music { get; }

        /// <summary>
        /// Finding the voice is itself a check: Assert.Single fails if the tune has no voice or was
        /// started on a second one.
        /// </summary>
        public RecordingAudioBackend.RecordedVoice MusicVoice => Assert.Single(Audio.Voices, v => v.Clip == Sounds.Music);

        public IEnumerable<RecordingAudioBackend.RecordedVoice> Effects => Audio.Voices.Where(v => v.Clip != Sounds.Music);
    }

    /// <summary>
    /// Silent clip at 1000 samples a second, so 0.2 s is 200 samples. Only its name and length
    /// matter to the tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, () => new float[(int)(seconds * 1000)]);

    /// <summary>
    /// The last row stores neither switch and expects silence: a missing setting counts as off.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(null, null, false, false)]
    public void Effects_play_only_while_their_switch_is_on_and_the_music_is_muted_by_its_own(int? sound, int? music, bool effectPlays, bool musicHeard)
    {
        var world = new World(sound, music);

        var player = SoundFx.PlayPooled(world.Pool, Sounds.Button);

        // PlayPooled returns null when effects are off, so callers must be ready to get no player.
        Assert.Equal(effectPlays, player is not null);
        Assert.Equal(effectPlays ? ["Button"] : [], world.Effects.Select(v => v.Clip.name));
        // Muted music still runs and loops; only its volume is 0. That is what lets it resume in
        // place.
        Assert.True(world.MusicVoice.Loop && world.MusicVoice.IsPlaying);
        Assert.Equal(musicHeard ? SoundTemplates.MUSIC_VOLUME : 0f, world.MusicVoice.Volume);
    }

    [Fact]
    public void Switching_music_off_and_on_mutes_the_running_tune_and_resumes_it_without_a_restart()
    {
        var world = new World(1, 1);
        var voice = world.MusicVoice;

        SoundSwitches.ToggleMusic();
        // No frame is stepped between the toggle and this check, so the setting and the volume
        // must both change within the call.
        Assert.Equal((0, 0f), (world.Store.GetInt(PrefKeys.MUSIC_ENABLED), voice.Volume));
        SoundSwitches.ToggleMusic();
        Assert.Equal((1, SoundTemplates.MUSIC_VOLUME), (world.Store.GetInt(PrefKeys.MUSIC_ENABLED), voice.Volume));
        SoundSwitches.SetMusicEnabled(false);
        Assert.Equal((0, 0f), (world.Store.GetInt(PrefKeys.MUSIC_ENABLED), voice.Volume));
        SoundSwitches.SetMusicEnabled(true);

        // The same voice object after four changes shows that the tune was never stopped and
        // started on a new one.
        Assert.Same(voice, world.MusicVoice);
        Assert.True(voice.IsPlaying);
        Assert.Equal(SoundTemplates.MUSIC_VOLUME, voice.Volume);
    }

    [Fact]
    public void Switching_effects_off_lets_a_playing_effect_finish_and_silences_the_next()
    {
        var world = new World(1, 1);
        var first = SoundFx.PlayPooled(world.Pool, Clip("Long", 1f))!;

        SoundSwitches.ToggleSound();
        Assert.Equal(0, world.Store.GetInt(PrefKeys.SOUND_ENABLED));
        Assert.Null(SoundFx.PlayPooled(world.Pool, Clip("Next", 0.1f)));
        // The switch is looked at when a sound starts, so one already playing is left alone.
        Assert.True(first.audioSource!.isPlaying);
        Assert.Equal(SoundTemplates.MUSIC_VOLUME, world.MusicVoice.Volume);

        SoundSwitches.ToggleSound();
        Assert.Equal(1, world.Store.GetInt(PrefKeys.SOUND_ENABLED));
        SoundSwitches.SetSoundEnabled(false);
        Assert.Equal(0, world.Store.GetInt(PrefKeys.SOUND_ENABLED));
    }

    [Fact]
    public void Sounds_of_one_frame_play_on_two_players_that_go_back_to_the_pool_a_tenth_after_their_clip()
    {
        var world = new World(1, 1);
        var shortOne = SoundFx.PlayPooled(world.Pool, Clip("Short", 0.2f))!;
        // A looping voice has no end of its own, so this player can only go back by the length of
        // its clip.
        var longOne = SoundFx.PlayPooled(world.Pool, Clip("Long", 0.5f), loop: true)!;
        Assert.NotSame(shortOne, longOne);
        Assert.Equal(["Short", "Long"], world.Effects.Select(v => v.Clip.name));
        var looped = world.Effects.Last();

        // Players go back at clip length + 0.1 s: the short one at 0.3 s, the long one at 0.6 s.
        // The checks fall at 0.28, 0.32 and 0.62 s, a few 0.01 s frames to either side.
        world.Host.Advance(0.28f);
        Assert.True(shortOne.gameObject.activeSelf && longOne.gameObject.activeSelf);
        world.Host.Advance(0.04f);
        Assert.False(shortOne.gameObject.activeSelf);
        Assert.True(longOne.gameObject.activeSelf);
        world.Host.Advance(0.3f);
        Assert.False(longOne.gameObject.activeSelf);
        // Going back to the pool must also stop the voice, or the loop would play on from an
        // inactive player.
        Assert.False(looped.IsPlaying);
        Assert.Equal(2, world.Pool.instances.Count);

        // Once the pool has grown to the overlap, playing takes players back from it.
        SoundFx.PlayPooled(world.Pool, Clip("Again", 0.1f));
        SoundFx.PlayPooled(world.Pool, Clip("Again", 0.1f));
        // Still 2 after four sounds: the last two reused the players that had gone back.
        Assert.Equal(2, world.Pool.createdCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_mute_sound_component_mutes_its_source_while_effects_are_off(int sound, bool muted)
    {
        var world = new World(sound, 1);
        var obj = new GameObject("Jingle");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        // Starts in the opposite state, so the check passes only if the component sets mute
        // itself, in both directions.
        source.mute = !muted;
        obj.AddComponent<MuteSound>().audioSource = source;
        obj.SetActive(true);
        world.Host.Step();

        Assert.Equal(muted, source.mute);
    }

    [Fact]
    public void A_second_music_player_destroys_itself_without_starting_the_tune_again()
    {
        var world = new World(1, 1);
        var copy = SoundTemplates.AddBackgroundMusic();
        world.Host.Step(2);

        Assert.True(copy.IsDestroyed);
        Assert.Same(world.Music, BackgroundMusic.instance);
        // MusicVoice also asserts that there is one voice for the tune, so the copy cannot have
        // opened another before it was destroyed.
        Assert.True(world.MusicVoice.IsPlaying);
    }

    [Fact]
    public void A_play_sound_component_plays_registered_names_and_nothing_for_others()
    {
        var world = new World(1, 1);
        SoundTemplates.AddSoundManager();
        var obj = new GameObject("Button");
        var play = obj.AddComponent<PlaySound>();
        world.Host.Step();

        play.Play("Button");
        // An unknown name is ignored without an exception, and the check below finds no voice for
        // it.
        play.Play("NoSuchSound");

        Assert.Equal(["Button"], world.Effects.Select(v => v.Clip.name));
    }

    [Fact]
    public void Every_sound_of_the_table_is_made_by_the_program_short_and_without_clicks()
    {
        var all = Sounds.AppSounds.Concat(Sounds.GameSounds).ToList();
        Assert.Equal(TableNames.Order(), all.Select(c => c.name).Order());
        foreach (var clip in all)
        {
            var s = clip.Samples;
            var peak = s.Max(MathF.Abs);
            Assert.True(clip.SampleRate == Sounds.SAMPLE_RATE, clip.name);
            Assert.True(clip.length is > 0.1f and < 1.2f, $"{clip.name} lasts {clip.length:F2} s");
            // A peak above 1 would be clipped on output; one of 0.5 or less would be too quiet
            // beside the others.
            Assert.True(peak is > 0.5f and <= 1f, $"{clip.name} peaks at {peak:F2}");
            // A wave that begins or ends away from zero makes the speaker jump, which is heard as
            // a click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{clip.name} starts or ends with a click");
        }

        // Each name has a sound of its own, not a copy of another recipe.
        for (var i = 0; i < all.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a clip with itself.
            for (var j = i + 1; j < all.Count; j++)
            {
                Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), $"{all[i].name} and {all[j].name} are the same sound");
            }
        }
    }

    [Fact]
    public void The_game_scene_registers_its_sounds_while_it_exists_and_the_app_sounds_stay()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2", "2 3 1", "3 1 2"]));
        var scene = world.StartLevel(1);
        var manager = SoundManager.instance!;
        Assert.True(manager.HasSound("CubePress") && manager.HasSound("Button"));

        // One sound from each list: Button belongs to the app and CubePress to the game scene.
        manager.PlaySound("Button");
        manager.PlaySound("CubePress");
        Assert.Equal(["Button", "CubePress"], world.SoundsPlayed);
        Assert.Single(world.Audio.Voices, v => v.Clip == Sounds.Music && v.Loop);

        // The step after Destroy lets the scene go and take its sounds with it. The manager
        // outlives it, so the same reference is used below.
        GameObject.Destroy(scene.gameObject);
        world.Host.Step();
        // Played after its removal, the name must do nothing: SoundsPlayed stays at the two
        // earlier entries.
        manager.PlaySound("CubePress");
        Assert.False(manager.HasSound("CubePress"));
        Assert.True(manager.HasSound("Button"));
        Assert.Equal(["Button", "CubePress"], world.SoundsPlayed);
    }

    [Fact]
    public void A_name_registered_by_two_lists_is_refused()
    {
        // The variable is not needed, but the engine it starts is: the sound manager is created
        // inside it.
        _ = new World(1, 1);
        var manager = SoundTemplates.AddSoundManager();
        manager.AddSounds([Clip("Twice", 0.1f)]);

        // A different clip object with the same name is refused too, because sounds are looked up
        // by name.
        Assert.Throws<InvalidOperationException>(() => manager.AddSounds([Clip("Twice", 0.1f)]));
    }

    [Fact]
    public void The_music_is_a_few_bars_that_loop_without_a_seam()
    {
        var music = Sounds.Music;
        var s = music.Samples;
        Assert.Equal(Sounds.SAMPLE_RATE, music.SampleRate);
        // Four beats to a bar and 60 / tempo seconds to a beat: at a tempo of 120, for example, a
        // bar would last 2 s.
        Assert.Equal(Sounds.MUSIC_BARS * 4 * 60f / Sounds.MUSIC_TEMPO, music.length, 3);

        // The largest jump between neighbouring samples is the yardstick for the seam, where the
        // last sample is followed by the first.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, "the loop point jumps further than any step inside the tune");

        // Every bar sounds: no silent stretch in the loop.
        var bar = s.Length / Sounds.MUSIC_BARS;
        for (var b = 0; b < Sounds.MUSIC_BARS; b++)
        {
            // The slice is exactly one window long, so Loudness returns a single value, the level
            // of the whole bar.
            Assert.True(Loudness(s[(b * bar)..((b + 1) * bar)], bar)[0] > 0.05f, $"bar {b + 1} is nearly silent");
        }
    }

    /// <summary>
    /// Root mean square level of each full window. Samples left over at the end are dropped: 10
    /// samples with a window of 4 give 2 values. Input shorter than one window still gives one
    /// value, divided by the full window, so it reads lower.
    /// </summary>
    private static float[] Loudness(float[] samples, int window)
    {
        var curve = new float[Math.Max(1, samples.Length / window)];
        for (var w = 0; w < curve.Length; w++)
        {
            var sum = 0.0;
            // The upper bound is cut to the array only for input shorter than one window;
            // otherwise each window fits.
            for (var i = w * window; i < Math.Min(samples.Length, (w + 1) * window); i++)
            {
                sum += samples[i] * samples[i];
            }

            curve[w] = (float)Math.Sqrt(sum / window);
        }

        return curve;
    }
}

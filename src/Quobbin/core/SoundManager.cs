using Quobbin.Platform;
using Quobbin.Platform.Audio;

namespace Quobbin.Core;

/// <summary>
/// The app-wide sound manager: plays short effects by name on pooled players and holds the two
/// sound switches. Scenes register their own clips while they exist. The first copy survives scene
/// loads; later copies destroy themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The sound manager of the current engine's app.</summary>
    public static SoundManager? instance => GameApp.CurrentOrNone?.soundManager;

    /// <summary>The app-wide clips, registered under their names when the manager starts.</summary>
    public readonly List<AudioClip> sounds = new();

    public ObjectPool? soundPool;

    public BackgroundMusic? bgMusic;

    public readonly Dictionary<string, AudioClip> nameToSound = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (AppWide.Claim(ref GameApp.Current.soundManager, this))
        {
            soundPool = GetComponent<ObjectPool>();
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        AddSounds(sounds);
        bgMusic = GameObject.Find(BackgroundMusic.OBJECT_NAME)?.GetComponent<BackgroundMusic>();
    }

    protected override void OnDestroy()
    {
        if (GameApp.CurrentOrNone is { } app && app.soundManager == this)
        {
            app.soundManager = null;
        }
    }

    /// <summary>Registers clips under their names; a name is registered by one list only.</summary>
    public void AddSounds(IEnumerable<AudioClip> soundsToAdd)
    {
        ArgumentNullException.ThrowIfNull(soundsToAdd);
        foreach (var clip in soundsToAdd)
        {
            if (!nameToSound.TryAdd(clip.name, clip) && nameToSound[clip.name] != clip)
            {
                throw new InvalidOperationException($"The sound name '{clip.name}' is registered twice.");
            }
        }
    }

    public void RemoveSounds(IEnumerable<AudioClip> soundsToAdd)
    {
        ArgumentNullException.ThrowIfNull(soundsToAdd);
        foreach (var clip in soundsToAdd)
        {
            // Only the clip that was registered goes: a newer scene's copy of the name stays.
            if (nameToSound.TryGetValue(clip.name, out var registered) && registered == clip)
            {
                nameToSound.Remove(clip.name);
            }
        }
    }

    public bool HasSound(string soundName) => nameToSound.ContainsKey(soundName);

    /// <summary>Plays the clip registered under <paramref name="soundName"/>; an unknown name plays nothing.</summary>
    public void PlaySound(string soundName, bool loop = false)
    {
        if (nameToSound.TryGetValue(soundName, out var clip))
        {
            PlaySound(clip, loop);
        }
    }

    /// <summary>Plays <paramref name="clip"/> on a pooled player while sound effects are on.</summary>
    public void PlaySound(AudioClip? clip, bool loop = false) => SoundFx.PlayPooled(soundPool, clip, loop);

    public void SetSoundEnabled(bool soundEnabled) => SoundSwitches.SetSoundEnabled(soundEnabled);

    public void SetMusicEnabled(bool musicEnabled) => SoundSwitches.SetMusicEnabled(musicEnabled, bgMusic);

    public void ToggleSound() => SoundSwitches.ToggleSound();

    public void ToggleMusic() => SoundSwitches.ToggleMusic(bgMusic);

    public static void MuteAudioSource(AudioSource audioSource) => SoundSwitches.MuteAudioSource(audioSource);
}

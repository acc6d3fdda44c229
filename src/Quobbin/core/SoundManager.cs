using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Storage;

namespace Quobbin.Core;

/// <summary>
/// The app-wide sound manager: scenes register their sound effects by name and anyone plays
/// them by name. The first copy survives scene loads; later copies destroy themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);

    public static SoundManager? instance;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            GameObject.Destroy(gameObject);
        }
    }

    public void AddSounds(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            sounds[clip.name] = clip;
        }
    }

    public void RemoveSounds(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            sounds.Remove(clip.name);
        }
    }

    public bool HasSound(string soundName) => sounds.ContainsKey(soundName);

    /// <summary>Plays the clip registered under <paramref name="soundName"/> while sound effects are on; an unknown name plays nothing.</summary>
    public void PlaySound(string soundName)
    {
        if (PlayerPrefs.GetInt(PrefKeys.SOUND_ENABLED) != 1 || !sounds.TryGetValue(soundName, out var clip))
        {
            return;
        }

        Engine.Current.Audio.Play(clip, 1f, false);
    }
}

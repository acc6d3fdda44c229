using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.Audio;

namespace Quobbin.Templates;

/// <summary>The app-wide sound objects: the sound manager with its pool of players and the music player.</summary>
public static class SoundTemplates
{
    /// <summary>Players made when the pool starts; it grows past this when more sounds overlap.</summary>
    public const int SOUND_POOL_SIZE = 8;

    /// <summary>The music sits under the effects.</summary>
    public const float MUSIC_VOLUME = 0.7f;

    /// <summary>One pooled sound player.</summary>
    public static Prefab SoundPlayer() => new("SoundFx", obj =>
    {
        obj.AddComponent<AudioSource>();
        obj.AddComponent<SoundFx>();
    });

    /// <summary>A pool of sound players on <paramref name="obj"/>.</summary>
    public static ObjectPool AddSoundPool(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pool = obj.AddComponent<ObjectPool>();
        pool.template = SoundPlayer();
        pool.initialSize = SOUND_POOL_SIZE;
        return pool;
    }

    /// <summary>The sound manager with its pool and the app-wide clips; a copy beyond the first destroys itself.</summary>
    public static SoundManager AddSoundManager()
    {
        var obj = new GameObject("SoundManager");
        obj.SetActive(false);
        AddSoundPool(obj);
        var manager = obj.AddComponent<SoundManager>();
        manager.sounds.AddRange(Sounds.AppSounds);
        obj.SetActive(true);
        return manager;
    }

    /// <summary>The music player with the looped tune; a copy beyond the first destroys itself.</summary>
    public static BackgroundMusic AddBackgroundMusic()
    {
        var obj = new GameObject(BackgroundMusic.OBJECT_NAME);
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = Sounds.Music;
        source.loop = true;
        source.volume = MUSIC_VOLUME;
        var music = obj.AddComponent<BackgroundMusic>();
        obj.SetActive(true);
        return music;
    }

    /// <summary>The sound manager and the music player every scene brings along.</summary>
    public static void AddSoundObjects()
    {
        AddSoundManager();
        AddBackgroundMusic();
    }
}

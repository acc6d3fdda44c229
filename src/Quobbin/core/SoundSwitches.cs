using Quobbin.Game.Common;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Storage;

namespace Quobbin.Core;

/// <summary>
/// The two stored sound switches: "sound_enabled" gates every sound effect, "music_enabled" mutes
/// the music. A missing key reads as 0, that is off; the app root writes both on the first start.
/// </summary>
public static class SoundSwitches
{
    public static bool SoundEnabled => PlayerPrefs.GetInt(PrefKeys.SOUND_ENABLED) == 1;

    public static bool MusicEnabled => PlayerPrefs.GetInt(PrefKeys.MUSIC_ENABLED) == 1;

    /// <summary>Only the stored value changes; effects already playing finish.</summary>
    public static void SetSoundEnabled(bool soundEnabled) => PlayerPrefs.SetInt(PrefKeys.SOUND_ENABLED, soundEnabled ? 1 : 0);

    /// <summary>Stores the switch and mutes or unmutes the music at once; muted music keeps its place.</summary>
    public static void SetMusicEnabled(bool musicEnabled, BackgroundMusic? music = null)
    {
        PlayerPrefs.SetInt(PrefKeys.MUSIC_ENABLED, musicEnabled ? 1 : 0);
        (music ?? BackgroundMusic.instance)?.SetMuted(!musicEnabled);
    }

    public static void ToggleSound() => SetSoundEnabled(!SoundEnabled);

    public static void ToggleMusic(BackgroundMusic? music = null) => SetMusicEnabled(!MusicEnabled, music);

    /// <summary>Mutes <paramref name="audioSource"/> while sound effects are off and unmutes it otherwise.</summary>
    public static void MuteAudioSource(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        audioSource.mute = !SoundEnabled;
    }
}

using Quobbin.Platform;
using Quobbin.Platform.Audio;

namespace Quobbin.Core;

/// <summary>Lets buttons and popups play a registered sound from their configured callbacks.</summary>
public sealed class PlaySound : Behaviour
{
    public void Play(string soundName) => SoundManager.instance?.PlaySound(soundName);
}

/// <summary>Mutes an audio source of its object while sound effects are off.</summary>
public sealed class MuteSound : Behaviour
{
    public AudioSource? audioSource;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            SoundSwitches.MuteAudioSource(audioSource);
        }
    }
}

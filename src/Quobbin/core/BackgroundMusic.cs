using Quobbin.Platform;
using Quobbin.Platform.Audio;

namespace Quobbin.Core;

/// <summary>
/// The app-wide music player on the object named "BackgroundMusic". Its audio source carries the
/// looped clip; the music starts once, with the first copy, and mutes rather than stops.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public const string OBJECT_NAME = "BackgroundMusic";

    /// <summary>The music player of the current engine's app.</summary>
    public static BackgroundMusic? instance => GameApp.CurrentOrNone?.backgroundMusic;

    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (AppWide.Claim(ref GameApp.Current.backgroundMusic, this))
        {
            audioSource = GetComponent<AudioSource>();
        }
    }

    protected override void Start()
    {
        // A later copy is already on its way out; it must not start a second tune.
        if (instance != this || audioSource is null)
        {
            return;
        }

        audioSource.mute = !SoundSwitches.MusicEnabled;
        audioSource.Play();
    }

    protected override void OnDestroy()
    {
        if (GameApp.CurrentOrNone is { } app && app.backgroundMusic == this)
        {
            app.backgroundMusic = null;
        }
    }

    public void SetMuted(bool muted)
    {
        if (audioSource is not null)
        {
            audioSource.mute = muted;
        }
    }
}

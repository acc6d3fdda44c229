using Quobbin.Platform;
using Quobbin.Platform.Audio;

namespace Quobbin.Core;

/// <summary>
/// One pooled sound player. It plays a clip once and goes back to its pool 0.1 s after the clip's
/// length; a looping clip is cut at the same moment. Players come from the sound manager's pool,
/// so any number of effects overlap and playing creates no objects once the pool has grown.
/// </summary>
public sealed class SoundFx : Behaviour
{
    /// <summary>Time a player stays out after its clip ends.</summary>
    public const float RETURN_DELAY = 0.1f;

    public AudioSource? audioSource;

    /// <summary>Game time left until the player returns; below 0 while it is idle.</summary>
    private float timeLeft = -1f;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable() => timeLeft = -1f;

    /// <summary>
    /// Plays <paramref name="clip"/> on a player from <paramref name="pool"/> while sound effects are
    /// on; returns the player, or null when nothing plays.
    /// </summary>
    public static SoundFx? PlayPooled(ObjectPool? pool, AudioClip? clip, bool loop = false)
    {
        if (!SoundSwitches.SoundEnabled || clip is null || pool is null)
        {
            return null;
        }

        var player = pool.GetObject().GetComponent<SoundFx>();
        player?.Play(clip, loop);
        return player;
    }

    public void Play(AudioClip? clip, bool loop)
    {
        if (clip is null || audioSource is null)
        {
            return;
        }

        audioSource.clip = clip;
        audioSource.loop = loop;
        audioSource.Play();
        timeLeft = clip.length + RETURN_DELAY;
    }

    /// <summary>Switches the player off and hands it back to its pool.</summary>
    public void DisableSoundFx()
    {
        timeLeft = -1f;
        if (GetComponent<PooledObject>() is { pool: { } pool })
        {
            pool.ReturnObject(gameObject);
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>The end of the sound, when the object goes back to its pool.</summary>
    protected override double SecondsUntilRedraw => timeLeft < 0f ? double.PositiveInfinity : timeLeft;

    protected override void Update()
    {
        if (timeLeft < 0f)
        {
            return;
        }

        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0f)
        {
            DisableSoundFx();
        }
    }
}

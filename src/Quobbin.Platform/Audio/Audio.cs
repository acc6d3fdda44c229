namespace Quobbin.Platform.Audio;

/// <summary>A sound: mono samples in [-1, 1] at a sample rate, made when first needed.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]> make;
    private float[]? samples;

    public AudioClip(string name, int sampleRate, Func<float[]> make)
    {
        this.name = name;
        SampleRate = sampleRate;
        this.make = make;
    }

    public string name { get; }

    public int SampleRate { get; }

    public float[] Samples => samples ??= make();

    public float length => Samples.Length / (float)SampleRate;
}

/// <summary>A sound being played by the backend.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    void Stop();
}

/// <summary>Where sounds go: a sound device, a recorder in tests, or nowhere.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once a frame so that streamed sounds can be fed.</summary>
    void Update();
}

/// <summary>Plays nothing; every voice is over at once.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => SilentVoice.Instance;

    public void Update()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public bool IsPlaying => false;

        public float Volume { get; set; }

        public void Stop()
        {
        }
    }
}

/// <summary>Remembers every sound asked for; for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordedVoice> voices = new();

    public bool IsAvailable => true;

    public IReadOnlyList<RecordedVoice> Voices => voices;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new RecordedVoice(clip, volume, loop);
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
    }

    public sealed class RecordedVoice : IAudioVoice
    {
        internal RecordedVoice(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            Loop = loop;
            IsPlaying = true;
        }

        public AudioClip Clip { get; }

        public bool Loop { get; }

        public bool IsPlaying { get; private set; }

        public float Volume { get; set; }

        public void Stop() => IsPlaying = false;
    }
}

/// <summary>
/// A component that plays a clip through the engine's audio backend. Muting silences the voice
/// without stopping it, so that unmuting goes on from the place the clip has reached.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? voice;
    private float baseVolume = 1f;
    private bool muted;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => baseVolume;
        set
        {
            baseVolume = value;
            ApplyVolume();
        }
    }

    public bool loop { get; set; }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    public bool isPlaying => voice?.IsPlaying ?? false;

    private float EffectiveVolume => muted ? 0f : baseVolume;

    /// <summary>Starts the clip from its beginning; a muted source plays it silently.</summary>
    public void Play()
    {
        Stop();
        if (clip is not null)
        {
            voice = Engine.Current.Audio.Play(clip, EffectiveVolume, loop);
        }
    }

    public void PlayOneShot(AudioClip oneShot, float scale = 1f)
    {
        if (!muted)
        {
            Engine.Current.Audio.Play(oneShot, baseVolume * scale, false);
        }
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnDisable() => Stop();

    private void ApplyVolume()
    {
        if (voice is not null)
        {
            voice.Volume = EffectiveVolume;
        }
    }
}

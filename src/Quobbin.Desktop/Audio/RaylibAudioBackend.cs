using System.Runtime.InteropServices;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Raylib_cs;

namespace Quobbin.Desktop.Audio;

/// <summary>
/// Plays the game's clips on the sound device. Each clip becomes a sound once; overlapping plays
/// of it use aliases of that sound (a few per clip, the oldest is taken over when all are busy).
/// Looped clips are streamed from an in-memory WAV so that they loop without a gap. Without a
/// device it says so once in the log and plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "audio: no output device, the game runs silent";

    private const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Seconds of sound a music stream holds in each half of its buffer: the library's own choice
    /// (a thirtieth of a second) runs dry while a still window sleeps between frames.
    /// </summary>
    private const float StreamBufferSeconds = 0.5f;

    /// <summary>How often a still window feeds playing music, well inside one half of its buffer.</summary>
    public const double FeedInterval = StreamBufferSeconds / 2;

    private readonly Dictionary<AudioClip, SoundSet> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<LoopStream>> streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopStream> playingStreams = new();
    private readonly SilentAudioBackend silent = new();
    private readonly Task<bool> opening;
    private bool closed;

    /// <summary>
    /// Starts looking for the sound device on the thread pool (with no device that takes a few
    /// hundredths of a second, beside the window opening); the first call that needs it waits for it.
    /// What the library itself says about the search shows only at the level it was given to print.
    /// </summary>
    public RaylibAudioBackend(ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        opening = Task.Run(() => OpenDevice(log));
    }

    public bool IsAvailable => open;

    /// <summary>True while music plays and must be fed every <see cref="FeedInterval"/>.</summary>
    public bool Streaming => playingStreams.Count > 0;

    private bool open => !closed && opening.Result;

    private static bool OpenDevice(ILogSink log)
    {
        // The sound system's own library complains about every device it tries; the line below says all that matters.
        AlsaErrorHandler.Quiet(true);
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            AlsaErrorHandler.Quiet(false);
        }

        if (!ready)
        {
            log.Write(LogLevel.Info, NoDeviceMessage);
        }

        return ready;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!open)
        {
            return silent.Play(clip, volume, loop);
        }

        return loop ? PlayStream(clip, volume) : PlaySound(clip, volume);
    }

    public void Update()
    {
        for (var i = playingStreams.Count - 1; i >= 0; i--)
        {
            var s = playingStreams[i];
            if (s.Owner is null)
            {
                playingStreams.RemoveAt(i);
                continue;
            }

            Raylib.UpdateMusicStream(s.Music);
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        foreach (var set in sounds.Values)
        {
            for (var i = 1; i < set.Instances.Count; i++)
            {
                Raylib.UnloadSoundAlias(set.Instances[i].Sound);
            }

            if (set.Instances.Count > 0)
            {
                Raylib.UnloadSound(set.Instances[0].Sound);
            }
        }

        foreach (var list in streams.Values)
        {
            foreach (var s in list)
            {
                Raylib.UnloadMusicStream(s.Music);
                NativeMemory.Free(s.Data);
            }
        }

        sounds.Clear();
        streams.Clear();
        playingStreams.Clear();
        Raylib.CloseAudioDevice();
        closed = true;
    }

    private IAudioVoice PlaySound(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            set = new SoundSet();
            if (LoadSound(clip) is { } sound)
            {
                set.Instances.Add(new SoundInstance(sound));
            }

            sounds[clip] = set;
        }

        if (set.Instances.Count == 0)
        {
            return silent.Play(clip, volume, false);
        }

        var instance = FreeInstance(set);
        var voice = new SoundVoice(instance, volume);
        instance.Owner = voice;
        Raylib.StopSound(instance.Sound);
        Raylib.SetSoundVolume(instance.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(instance.Sound);
        return voice;
    }

    private static SoundInstance FreeInstance(SoundSet set)
    {
        foreach (var instance in set.Instances)
        {
            if (!Raylib.IsSoundPlaying(instance.Sound))
            {
                return instance;
            }
        }

        if (set.Instances.Count < MaxVoicesPerClip)
        {
            var alias = new SoundInstance(Raylib.LoadSoundAlias(set.Instances[0].Sound));
            set.Instances.Add(alias);
            return alias;
        }

        // Every voice of the clip is busy: the one started longest ago gives way.
        var oldest = set.Instances[set.NextToTake];
        set.NextToTake = (set.NextToTake + 1) % set.Instances.Count;
        return oldest;
    }

    private static Sound? LoadSound(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            return null;
        }

        var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                data[i] = ToPcm16(samples[i]);
            }

            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound keeps its own copy of the samples.
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private IAudioVoice PlayStream(AudioClip clip, float volume)
    {
        if (!streams.TryGetValue(clip, out var list))
        {
            list = new List<LoopStream>();
            streams[clip] = list;
        }

        LoopStream? stream = null;
        foreach (var s in list)
        {
            if (s.Owner is null)
            {
                stream = s;
                break;
            }
        }

        if (stream is null)
        {
            if (list.Count >= MaxVoicesPerClip || LoadStream(clip) is not { } loaded)
            {
                return silent.Play(clip, volume, true);
            }

            stream = loaded;
            list.Add(stream);
        }

        var voice = new StreamVoice(stream, volume);
        stream.Owner = voice;
        Raylib.SetMusicVolume(stream.Music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(stream.Music);
        if (!playingStreams.Contains(stream))
        {
            playingStreams.Add(stream);
        }

        return voice;
    }

    private static LoopStream? LoadStream(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            return null;
        }

        // The stream reads its WAV from this memory for as long as it is loaded.
        var size = 44 + (samples.Length * 2);
        var data = (byte*)NativeMemory.Alloc((nuint)size);
        WriteWav(new Span<byte>(data, size), samples, clip.SampleRate);
        Span<byte> type = [(byte)'.', (byte)'w', (byte)'a', (byte)'v', 0];
        Music music;
        Raylib.SetAudioStreamBufferSizeDefault((int)(clip.SampleRate * StreamBufferSeconds));
        fixed (byte* t = type)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, data, size);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }

        music.Looping = true;
        return new LoopStream(music, data);
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    internal static void WriteWav(Span<byte> target, float[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(target);
        BitConverterLe(target[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(target[8..]);
        "fmt "u8.CopyTo(target[12..]);
        BitConverterLe(target[16..], 16);
        BitConverterLe16(target[20..], 1);
        BitConverterLe16(target[22..], 1);
        BitConverterLe(target[24..], sampleRate);
        BitConverterLe(target[28..], sampleRate * 2);
        BitConverterLe16(target[32..], 2);
        BitConverterLe16(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BitConverterLe(target[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BitConverterLe16(target[(44 + (i * 2))..], ToPcm16(samples[i]));
        }
    }

    private static void BitConverterLe(Span<byte> at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(at, value);

    private static void BitConverterLe16(Span<byte> at, short value) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(at, value);

    private static short ToPcm16(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);

    private sealed class SoundSet
    {
        public List<SoundInstance> Instances { get; } = new();

        public int NextToTake { get; set; }
    }

    private sealed class SoundInstance
    {
        public SoundInstance(Sound sound) => Sound = sound;

        public Sound Sound { get; }

        public SoundVoice? Owner { get; set; }
    }

    private sealed class LoopStream
    {
        public LoopStream(Music music, byte* data)
        {
            Music = music;
            Data = data;
        }

        public Music Music { get; }

        public byte* Data { get; }

        public StreamVoice? Owner { get; set; }
    }

    /// <summary>One play of a clip; it loses control of its sound once another play takes the sound over.</summary>
    private sealed class SoundVoice : IAudioVoice
    {
        private readonly SoundInstance instance;
        private float volume;
        private bool stopped;

        public SoundVoice(SoundInstance instance, float volume)
        {
            this.instance = instance;
            this.volume = volume;
        }

        public bool IsPlaying => !stopped && instance.Owner == this && Raylib.IsSoundPlaying(instance.Sound);

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                if (instance.Owner == this)
                {
                    Raylib.SetSoundVolume(instance.Sound, Math.Clamp(value, 0f, 1f));
                }
            }
        }

        public void Stop()
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            if (instance.Owner == this)
            {
                Raylib.StopSound(instance.Sound);
                instance.Owner = null;
            }
        }
    }

    private sealed class StreamVoice : IAudioVoice
    {
        private readonly LoopStream stream;
        private float volume;

        public StreamVoice(LoopStream stream, float volume)
        {
            this.stream = stream;
            this.volume = volume;
        }

        public bool IsPlaying => stream.Owner == this;

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                if (stream.Owner == this)
                {
                    Raylib.SetMusicVolume(stream.Music, Math.Clamp(value, 0f, 1f));
                }
            }
        }

        public void Stop()
        {
            if (stream.Owner == this)
            {
                Raylib.StopMusicStream(stream.Music);
                stream.Owner = null;
            }
        }
    }
}

/// <summary>
/// The ALSA library prints every failed device probe to the terminal; while the sound device is
/// being looked for, a handler that ignores them is installed (Linux only, if the library is there).
/// </summary>
internal static unsafe class AlsaErrorHandler
{
    // Process-wide: the sound library's error handler is one native hook for the whole process.
    private static delegate* unmanaged[Cdecl]<nint, int> setHandler;
    private static bool looked;

    public static void Quiet(bool quiet)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            {
                setHandler = (delegate* unmanaged[Cdecl]<nint, int>)fn;
            }
        }

        if (setHandler is null)
        {
            return;
        }

        // A null handler puts the library's own printer back.
        setHandler(quiet ? (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore : 0);
    }

    // The C handler is variadic; the fixed leading arguments are all it needs to accept.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using Quobbin.Platform.Audio;
using Kinds = Quobbin.Rules.Piece;

namespace Quobbin.Art;

/// <summary>
/// Every sound of the game, synthesised from tones, filtered noise and envelopes. A clip makes its
/// samples the first time a backend asks for them, so a silent or headless run never synthesises.
/// </summary>
public static class Sounds
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>Beats per minute of the music; at 120 a beat is exactly 11025 samples.</summary>
    public const int MUSIC_TEMPO = 120;

    public const int MUSIC_BARS = 8;

    /// <summary>A plain pop: a block group is blasted.</summary>
    public static AudioClip CubePress { get; } = Effect("CubePress", t =>
    {
        t.Tone(0f, 0.12f, 720f, 260f, Wave.Sine, 1f, 0.002f, 0.035f);
        t.Tone(0f, 0.06f, 1500f, 700f, Wave.Sine, 0.25f, 0.001f, 0.015f);
        t.Noise(0f, 0.02f, 0.3f, 0.0005f, 0.006f, Filter.Band, 3000f, 3000f, 11);
    });

    /// <summary>A rubbery pop that bends upwards.</summary>
    public static AudioClip Ball { get; } = Effect("Ball", t =>
    {
        t.Tone(0f, 0.22f, 300f, 540f, Wave.Triangle, 0.9f, 0.003f, 0.07f);
        t.Tone(0f, 0.08f, 900f, 400f, Wave.Sine, 0.3f, 0.001f, 0.02f);
    });

    /// <summary>A dull crunch of rock.</summary>
    public static AudioClip Stone { get; } = Effect("Stone", t =>
    {
        t.Noise(0f, 0.25f, 1f, 0.001f, 0.05f, Filter.Low, 1800f, 600f, 21);
        t.Noise(0.03f, 0.15f, 0.6f, 0.001f, 0.03f, Filter.Band, 900f, 700f, 22);
        t.Tone(0f, 0.2f, 140f, 60f, Wave.Sine, 0.8f, 0.002f, 0.06f);
    });

    /// <summary>A low double bonk: the tapped block has no partner.</summary>
    public static AudioClip CubePressError { get; } = Effect("CubePressError", t =>
    {
        t.Tone(0f, 0.11f, 220f, 200f, Wave.SoftSquare, 0.6f, 0.004f, 0.05f);
        t.Tone(0.12f, 0.16f, 175f, 160f, Wave.SoftSquare, 0.6f, 0.004f, 0.06f);
    });

    /// <summary>Glass: bright noise with a few high pings.</summary>
    public static AudioClip IceBreak { get; } = Effect("IceBreak", t =>
    {
        t.Noise(0f, 0.35f, 0.7f, 0.001f, 0.06f, Filter.High, 2500f, 3500f, 31);
        t.Tone(0f, 0.2f, 2637f, 2637f, Wave.Sine, 0.35f, 0.001f, 0.06f);
        t.Tone(0.03f, 0.2f, 3520f, 3520f, Wave.Sine, 0.3f, 0.001f, 0.05f);
        t.Tone(0.07f, 0.25f, 3136f, 3136f, Wave.Sine, 0.3f, 0.001f, 0.07f);
        t.Tone(0.12f, 0.25f, 4186f, 4186f, Wave.Sine, 0.25f, 0.001f, 0.06f);
    });

    /// <summary>A two-note chime, rising.</summary>
    public static AudioClip Collectable { get; } = Effect("Collectable", t =>
    {
        t.Tone(0f, 0.3f, Note(88), Note(88), Wave.Bell, 0.6f, 0.002f, 0.12f);
        t.Tone(0.08f, 0.4f, Note(95), Note(95), Wave.Bell, 0.6f, 0.002f, 0.18f);
    });

    /// <summary>A whoosh: noise through a band that sweeps up, with a little body below.</summary>
    public static AudioClip Bomb { get; } = Effect("Bomb", t =>
    {
        t.Noise(0f, 0.5f, 1f, 0.12f, 0.16f, Filter.Band, 400f, 2600f, 41);
        t.Tone(0f, 0.3f, 120f, 60f, Wave.Sine, 0.3f, 0.01f, 0.1f);
    });

    /// <summary>Shimmer: a rising sweep under many short high pings.</summary>
    public static AudioClip ColorBomb { get; } = Effect("ColorBomb", t =>
    {
        t.Tone(0f, 0.5f, 600f, 2400f, Wave.Sine, 0.25f, 0.01f, 0.2f);
        float[] pentatonic = [Note(96), Note(98), Note(100), Note(103), Note(105), Note(108)];
        var random = new NoiseSource(51);
        for (var i = 0; i < 14; i++)
        {
            var start = i * 0.05f + (random.Next01() * 0.03f);
            var pitch = pentatonic[(int)(random.Next01() * pentatonic.Length) % pentatonic.Length];
            t.Tone(start, 0.18f, pitch, pitch, Wave.Sine, 0.25f + (random.Next01() * 0.15f), 0.001f, 0.05f);
        }
    });

    /// <summary>A boom: a falling low tone, dark noise and a crack, softly saturated.</summary>
    public static AudioClip Dynamite { get; } = Effect("Dynamite", t =>
    {
        t.Tone(0f, 0.9f, 90f, 38f, Wave.Sine, 1f, 0.003f, 0.25f);
        t.Noise(0f, 0.8f, 0.9f, 0.002f, 0.15f, Filter.Low, 1200f, 150f, 61);
        t.Noise(0f, 0.05f, 0.5f, 0.0005f, 0.01f, Filter.Band, 2500f, 2500f, 62);
        t.Saturate(1.6f);
    });

    /// <summary>A quick rising arpeggio: a booster lands on the board.</summary>
    public static AudioClip BoosterAward { get; } = Effect("BoosterAward", t =>
    {
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            t.Tone(i * 0.06f, last ? 0.3f : 0.12f, Note(notes[i]), Note(notes[i]), Wave.Triangle, 0.6f, 0.002f, last ? 0.15f : 0.06f);
        }
    });

    /// <summary>A bright chord of bells crowned by the octave: a goal is reached.</summary>
    public static AudioClip ReachedGoal { get; } = Effect("ReachedGoal", t =>
    {
        t.Tone(0f, 0.6f, Note(84), Note(84), Wave.Bell, 0.45f, 0.002f, 0.25f);
        t.Tone(0.05f, 0.6f, Note(88), Note(88), Wave.Bell, 0.4f, 0.002f, 0.25f);
        t.Tone(0.1f, 0.6f, Note(91), Note(91), Wave.Bell, 0.4f, 0.002f, 0.25f);
        t.Tone(0.18f, 0.7f, Note(96), Note(96), Wave.Bell, 0.45f, 0.002f, 0.35f);
    });

    /// <summary>The coin: a short note and a longer one a fourth above.</summary>
    public static AudioClip CoinsPopButton { get; } = Effect("CoinsPopButton", t =>
    {
        t.Tone(0f, 0.08f, Note(83), Note(83), Wave.SoftSquare, 0.5f, 0.002f, 0f);
        t.Tone(0.08f, 0.37f, Note(88), Note(88), Wave.SoftSquare, 0.5f, 0.002f, 0.12f);
    });

    /// <summary>Coins for a purchase: four rising bells and two sparkles.</summary>
    public static AudioClip BuyPopButton { get; } = Effect("BuyPopButton", t =>
    {
        int[] notes = [79, 84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            t.Tone(i * 0.07f, last ? 0.38f : 0.15f, Note(notes[i]), Note(notes[i]), Wave.Bell, 0.5f, 0.002f, last ? 0.25f : 0.1f);
        }

        t.Tone(0.26f, 0.15f, Note(103), Note(103), Wave.Sine, 0.2f, 0.001f, 0.04f);
        t.Tone(0.32f, 0.15f, Note(108), Note(108), Wave.Sine, 0.15f, 0.001f, 0.04f);
    });

    /// <summary>A gentle single chime for a press.</summary>
    public static AudioClip Button { get; } = Effect("Button", t =>
    {
        t.Tone(0f, 0.18f, Note(81), Note(81), Wave.Bell, 0.6f, 0.002f, 0.06f);
        t.Tone(0f, 0.08f, Note(93), Note(93), Wave.Sine, 0.2f, 0.001f, 0.03f);
    });

    /// <summary>The looped tune: eight bars of I-V-vi-IV, then I-V-IV-V back to the start.</summary>
    public static AudioClip Music { get; } = new("Music", SAMPLE_RATE, MakeMusic);

    /// <summary>The clips the app-wide sound manager holds: sounds of the economy and the screens.</summary>
    public static IReadOnlyList<AudioClip> AppSounds { get; } = [CoinsPopButton, BuyPopButton, Button];

    /// <summary>The clips the game scene registers while it exists: sounds of the board.</summary>
    public static IReadOnlyList<AudioClip> GameSounds { get; } =
        [CubePress, Ball, Stone, CubePressError, IceBreak, Collectable, Bomb, ColorBomb, Dynamite, BoosterAward, ReachedGoal];

    /// <summary>
    /// The sound of a kind of piece of the rules' table, by its byte: a booster's as it fires, a
    /// ball's or a stone's whenever it breaks; null for a block that pops with <see cref="CubePress"/>
    /// when its removal asks for sound. A new kind adds its clip here (and to <see cref="GameSounds"/>).
    /// </summary>
    public static AudioClip? Of(byte kind) => kind switch
    {
        Kinds.Ball => Ball,
        Kinds.Stone => Stone,
        Kinds.HorizontalBomb or Kinds.VerticalBomb => Bomb,
        Kinds.Dynamite => Dynamite,
        Kinds.ColorBomb => ColorBomb,
        _ => null,
    };

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static AudioClip Effect(string name, Action<Track> compose) => new(name, SAMPLE_RATE, () =>
    {
        var track = new Track(wrap: false);
        compose(track);
        return track.Finish(peak: 0.85f, fadeEdges: true);
    });

    private static float[] MakeMusic()
    {
        const float beat = 60f / MUSIC_TEMPO;
        const float bar = beat * 4f;
        var t = new Track(wrap: true, length: (int)(bar * MUSIC_BARS * SAMPLE_RATE));

        // Roots of the bass and the four notes of each bar's arpeggio.
        (int Root, int[] Arp)[] chords =
        [
            (48, [60, 64, 67, 72]), (43, [55, 59, 62, 67]), (45, [57, 60, 64, 69]), (41, [53, 57, 60, 65]),
            (48, [60, 64, 67, 72]), (43, [55, 59, 62, 67]), (41, [53, 57, 60, 65]), (43, [55, 59, 62, 67]),
        ];

        // The tune: (beat in bar, length in beats, note) for each bar.
        (float At, float Beats, int Midi)[][] melody =
        [
            [(0f, 1f, 76), (1f, 0.5f, 79), (1.5f, 0.5f, 81), (2f, 1f, 79), (3f, 1f, 76)],
            [(0f, 1.5f, 74), (1.5f, 0.5f, 71), (2f, 1f, 74), (3f, 1f, 79)],
            [(0f, 1f, 72), (1f, 0.5f, 76), (1.5f, 0.5f, 79), (2f, 1.5f, 81), (3.5f, 0.5f, 79)],
            [(0f, 1f, 77), (1f, 1f, 76), (2f, 1f, 74), (3f, 1f, 72)],
            [(0f, 0.5f, 76), (0.5f, 0.5f, 79), (1f, 1f, 84), (2f, 0.5f, 81), (2.5f, 0.5f, 79), (3f, 1f, 76)],
            [(0f, 1f, 74), (1f, 0.5f, 76), (1.5f, 0.5f, 74), (2f, 1f, 71), (3f, 1f, 67)],
            [(0f, 1f, 69), (1f, 0.5f, 72), (1.5f, 0.5f, 77), (2f, 1f, 81), (3f, 1f, 79)],
            [(0f, 1.5f, 74), (1.5f, 0.5f, 77), (2f, 1f, 79), (3f, 0.5f, 74), (3.5f, 0.5f, 71)],
        ];

        int[] arpOrder = [0, 1, 2, 1, 3, 2, 1, 2];
        for (var b = 0; b < MUSIC_BARS; b++)
        {
            var start = b * bar;
            var (root, arp) = chords[b];

            // Bass: root, octave, fifth, octave.
            (float At, float Beats, int Midi)[] bass = [(0f, 0.9f, root), (1f, 0.4f, root + 12), (2f, 0.9f, root + 7), (3f, 0.4f, root + 12)];
            foreach (var (at, beats, midi) in bass)
            {
                t.Tone(start + (at * beat), beats * beat, Note(midi), Note(midi), Wave.Triangle, 0.35f, 0.005f, 0.3f);
            }

            for (var i = 0; i < arpOrder.Length; i++)
            {
                var pitch = Note(arp[arpOrder[i]]);
                t.Tone(start + (i * beat / 2f), beat * 0.9f, pitch, pitch, Wave.Triangle, 0.16f, 0.003f, 0.12f);
            }

            foreach (var (at, beats, midi) in melody[b])
            {
                t.Tone(start + (at * beat), beats * beat * 0.95f, Note(midi), Note(midi), Wave.SoftSquare, 0.17f, 0.006f, 0.35f);
            }

            // Drums: kick on 1 and 3, a soft clap on 2 and 4, a hat on every off-beat.
            for (var k = 0; k < 4; k++)
            {
                var at = start + (k * beat);
                if (k % 2 == 0)
                {
                    t.Tone(at, 0.2f, 110f, 45f, Wave.Sine, 0.45f, 0.002f, 0.08f);
                }
                else
                {
                    t.Noise(at, 0.15f, 0.15f, 0.001f, 0.05f, Filter.Band, 1800f, 1500f, (uint)(100 + (b * 4) + k));
                }

                t.Noise(at + (beat / 2f), 0.05f, 0.06f, 0.0005f, 0.015f, Filter.High, 6000f, 6000f, (uint)(200 + (b * 4) + k));
            }
        }

        return t.Finish(peak: 0.6f, fadeEdges: false);
    }

    private enum Wave
    {
        Sine,
        Triangle,

        /// <summary>The first three odd harmonics of a square: hollow but not harsh.</summary>
        SoftSquare,

        /// <summary>A sine with an inharmonic partial at 2.76 times the pitch.</summary>
        Bell,
    }

    private enum Filter
    {
        Low,
        Band,
        High,
    }

    /// <summary>A deterministic white-noise source (xorshift), so that every run makes the same sounds.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;

        public float Next01()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 16777216f;
        }

        public float Next() => (Next01() * 2f) - 1f;
    }

    /// <summary>
    /// Samples being mixed. A wrapping track folds what runs past its end back onto its start, so
    /// that a loop of it has no seam; a plain track grows to fit the longest sound.
    /// </summary>
    private sealed class Track(bool wrap, int length = 0)
    {
        private float[] samples = new float[Math.Max(length, 1)];
        private int used = length;

        public void Tone(float start, float duration, float fromHz, float toHz, Wave wave, float amplitude, float attack, float decay)
        {
            var first = (int)(start * SAMPLE_RATE);
            var count = (int)(duration * SAMPLE_RATE);
            var phase = 0.0;
            for (var n = 0; n < count; n++)
            {
                var time = n / (float)SAMPLE_RATE;
                var hz = fromHz * MathF.Pow(toHz / fromHz, n / (float)count);
                phase += hz / SAMPLE_RATE;
                var x = (float)(phase % 1.0) * MathF.Tau;
                var value = wave switch
                {
                    Wave.Triangle => 1f - (4f * MathF.Abs(((float)((phase + 0.25) % 1.0)) - 0.5f)),
                    Wave.SoftSquare => 0.9f * (MathF.Sin(x) + (MathF.Sin(3f * x) / 3f) + (MathF.Sin(5f * x) / 5f)),
                    Wave.Bell => (0.75f * MathF.Sin(x)) + (0.3f * MathF.Sin((float)(phase * 2.76 % 1.0) * MathF.Tau)),
                    _ => MathF.Sin(x),
                };
                Add(first + n, value * amplitude * Envelope(time, duration, attack, decay));
            }
        }

        /// <summary>Noise through a state-variable filter whose centre moves exponentially from one frequency to the other.</summary>
        public void Noise(float start, float duration, float amplitude, float attack, float decay, Filter filter, float fromHz, float toHz, uint seed)
        {
            var first = (int)(start * SAMPLE_RATE);
            var count = (int)(duration * SAMPLE_RATE);
            var source = new NoiseSource(seed);
            float low = 0f, band = 0f;
            const float damping = 0.9f;
            for (var n = 0; n < count; n++)
            {
                var time = n / (float)SAMPLE_RATE;
                var hz = fromHz * MathF.Pow(toHz / fromHz, n / (float)count);
                var f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, SAMPLE_RATE / 6f) / SAMPLE_RATE);
                var input = source.Next();
                low += f * band;
                var high = input - low - (damping * band);
                band += f * high;
                var value = filter switch
                {
                    Filter.Low => low,
                    Filter.High => high,
                    _ => band,
                };
                Add(first + n, value * amplitude * Envelope(time, duration, attack, decay));
            }
        }

        /// <summary>Soft clipping that thickens a loud sound without hard edges.</summary>
        public void Saturate(float drive)
        {
            for (var i = 0; i < used; i++)
            {
                samples[i] = MathF.Tanh(samples[i] * drive);
            }
        }

        /// <summary>Scales the mix to <paramref name="peak"/>; a one-shot also gets short fades so that it starts and ends at rest.</summary>
        public float[] Finish(float peak, bool fadeEdges)
        {
            var result = samples.AsSpan(0, used).ToArray();
            var max = 0f;
            foreach (var s in result)
            {
                max = MathF.Max(max, MathF.Abs(s));
            }

            var gain = max > 0f ? peak / max : 0f;
            for (var i = 0; i < result.Length; i++)
            {
                result[i] *= gain;
            }

            if (fadeEdges)
            {
                var fadeIn = Math.Min(result.Length, SAMPLE_RATE / 500);
                var fadeOut = Math.Min(result.Length, SAMPLE_RATE / 100);
                for (var i = 0; i < fadeIn; i++)
                {
                    result[i] *= i / (float)fadeIn;
                }

                for (var i = 0; i < fadeOut; i++)
                {
                    result[result.Length - 1 - i] *= i / (float)fadeOut;
                }
            }

            return result;
        }

        // Attack, exponential decay (none when decay is 0) and a short release at the end of the note.
        private static float Envelope(float time, float duration, float attack, float decay)
        {
            var rise = attack > 0f ? MathF.Min(1f, time / attack) : 1f;
            var fall = decay > 0f ? MathF.Exp(-time / decay) : 1f;
            var releaseTime = MathF.Min(0.005f, duration / 4f);
            var release = MathF.Min(1f, (duration - time) / releaseTime);
            return rise * fall * MathF.Max(0f, release);
        }

        private void Add(int index, float value)
        {
            if (wrap)
            {
                samples[index % samples.Length] += value;
                return;
            }

            if (index >= samples.Length)
            {
                Array.Resize(ref samples, Math.Max(index + 1, samples.Length * 2));
            }

            samples[index] += value;
            used = Math.Max(used, index + 1);
        }
    }
}

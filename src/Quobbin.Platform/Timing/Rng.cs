namespace Quobbin.Platform;

/// <summary>
/// The generator itself (PCG32), as a value type: a copy carries the stream on from where it was,
/// which is how a simulated board is copied whole. Its draws are the same on every machine.
/// </summary>
public struct Pcg32
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong state;
    private readonly ulong increment;

    public Pcg32(int seed, int stream)
    {
        increment = ((ulong)(uint)stream << 1) | 1UL;
        state = 0;
        NextUInt();
        state += (ulong)(uint)seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = state;
        state = unchecked((old * Multiplier) + increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A uniform integer in [0, span); 0 for an empty span.</summary>
    public uint Below(uint span)
    {
        if (span == 0)
        {
            return 0;
        }

        // Rejection keeps the draw uniform for spans that do not divide 2^32.
        var limit = uint.MaxValue - (uint.MaxValue % span);
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);
        return r % span;
    }

    /// <summary>A uniform integer in [0, count); 0 when the range is empty.</summary>
    public int Below(int count) => count <= 0 ? 0 : (int)Below((uint)count);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);
}

/// <summary>A small, fast, seedable random source shared by its users (one stream of <see cref="Pcg32"/>).</summary>
public sealed class RandomSource
{
    private Pcg32 core;

    public RandomSource(int seed, int stream = 0) => core = new Pcg32(seed, stream);

    public uint NextUInt() => core.NextUInt();

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)core.Below((uint)(maxExclusive - minInclusive));

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * (core.NextUInt() >> 8) * (1f / 16777216f));

    public float Value => Range(0f, 1f);
}

/// <summary>
/// The random streams of a run, all derived from one seed: gameplay (the board's draws), idle
/// (hint and dead-board searches, so that waiting cannot shift the board's draws) and cosmetic
/// (particles and other looks).
/// </summary>
public sealed class RandomStreams
{
    public RandomStreams(int seed)
    {
        Seed = seed;
        Gameplay = new RandomSource(seed, 1);
        Idle = new RandomSource(seed, 2);
        Cosmetic = new RandomSource(seed, 3);
    }

    public int Seed { get; }

    public RandomSource Gameplay { get; }

    public RandomSource Idle { get; }

    public RandomSource Cosmetic { get; }
}

/// <summary>The running engine's random streams.</summary>
public static class Rng
{
    public static RandomSource Gameplay => Engine.Current.Rng.Gameplay;

    public static RandomSource Idle => Engine.Current.Rng.Idle;

    public static RandomSource Cosmetic => Engine.Current.Rng.Cosmetic;
}

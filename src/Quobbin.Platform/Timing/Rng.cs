using Quobbin.Rules;

namespace Quobbin.Platform;

/// <summary>A small, fast, seedable random source shared by its users (one stream of <see cref="Pcg32"/>).</summary>
public sealed class RandomSource
{
    private Pcg32 core;

    public RandomSource(int seed, int stream = 0) => core = new Pcg32(seed, stream);

    /// <summary>The generator itself, for the rules that draw on this stream.</summary>
    public ref Pcg32 Generator => ref core;

    public uint NextUInt() => core.NextUInt();

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)core.Below((uint)(maxExclusive - minInclusive));

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => core.Range(min, max);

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

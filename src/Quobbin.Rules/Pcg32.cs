namespace Quobbin.Rules;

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

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * (NextUInt() >> 8) * (1f / 16777216f));

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);
}

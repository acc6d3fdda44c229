namespace Quobbin.LevelDesigner.Model;

/// <summary>
/// The game's random source (a 32-bit permuted congruential generator) as a value type, so that a
/// copy of a board carries its stream with it. Seeded alike, it draws what the game's source
/// draws; the board's cross-check against the game holds it to that.
/// </summary>
internal struct Pcg
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong state;
    private ulong increment;

    public Pcg(int seed, int stream)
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

    /// <summary>A uniform integer in [0, count); 0 when the range is empty.</summary>
    public int Below(int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        var span = (uint)count;
        var limit = uint.MaxValue - (uint.MaxValue % span);
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);
        return (int)(r % span);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);
}

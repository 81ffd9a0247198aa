namespace AddonPacker;

/// <summary>A tiny seeded random sequence of our own, so pictures never change with a library's generator.</summary>
public sealed class Lcg(uint seed)
{
    private uint state = seed;

    /// <summary>A number from 0 up to but not including <paramref name="max"/>.</summary>
    public int Next(int max)
    {
        state = unchecked((state * 1664525u) + 1013904223u);
        return (int)((state >> 8) % (uint)max);
    }
}

namespace AddonCourier.Platform.Games;

/// <summary>
/// One budget for the whole addon, against zip bombs: the entries of every archive in it, and the
/// bytes of the files that would be written. The nested packs' own bytes are held in memory only
/// while their entries are read, so they are held to the same limits apart, not counted twice.
/// All sums are checked: a declared size near 2^63 cannot wrap a total round.
/// </summary>
internal sealed class AddonBudget(AddonLimits limits, long addonBytes, string name)
{
    private readonly long byRatio = Math.Max(limits.RatioFreeBytes, SaturatingProduct(addonBytes, limits.MaxRatio));
    private long entries;
    private long written;
    private long nested;

    public void ClaimEntries(long count)
    {
        entries = Add(entries, count);
        if (entries > limits.MaxEntries)
        {
            throw new AddonRefusedException($"the addon is too large: \"{name}\" holds more than {limits.MaxEntries} entries in all: it may be a zip bomb.");
        }
    }

    /// <summary>Claims a file that would be written.</summary>
    public void ClaimFile(long bytes, string entry) => written = Claim(written, bytes, entry);

    /// <summary>Claims a nested pack's own bytes.</summary>
    public void ClaimNested(long bytes, string entry) => nested = Claim(nested, bytes, entry);

    private long Claim(long used, long bytes, string entry)
    {
        used = Add(used, bytes);
        if (used > limits.MaxTotalBytes)
        {
            throw new AddonRefusedException($"the addon is too large: \"{name}\" expands beyond {limits.MaxTotalBytes / (1 << 20)} MiB (at \"{entry}\"): it may be a zip bomb.");
        }

        if (used > byRatio)
        {
            throw new AddonRefusedException($"the addon is too large: \"{name}\" expands more than {limits.MaxRatio} times its size (at \"{entry}\"): it may be a zip bomb.");
        }

        return used;
    }

    // Past long's range is past every limit too.
    private static long Add(long used, long more)
    {
        try
        {
            return checked(used + more);
        }
        catch (OverflowException)
        {
            return long.MaxValue;
        }
    }

    private static long SaturatingProduct(long a, int b)
    {
        try
        {
            return checked(a * b);
        }
        catch (OverflowException)
        {
            return long.MaxValue;
        }
    }
}

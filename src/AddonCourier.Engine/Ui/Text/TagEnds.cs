namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// Where a markup tag that opens with '&lt;' ends: at the next '&gt;', provided no other '&lt;'
/// comes first (that one opens the tag, if any). Asked at positions that only grow, as a scan
/// goes, it reads each character of the text a bounded number of times, so a text of a million
/// '&lt;' without a '&gt;' costs a pass, not a pass per '&lt;'.
/// </summary>
internal sealed class TagEnds(string text)
{
    private int close = -1;
    private int open = -1;

    /// <summary>The index of the '&gt;' that closes a tag opening at <paramref name="at"/>, or -1 when none does.</summary>
    public int EndOf(int at)
    {
        if (close < at)
        {
            close = text.IndexOf('>', at);
            if (close < 0)
            {
                close = text.Length;
            }
        }

        if (open <= at)
        {
            open = at + 1 < text.Length ? text.IndexOf('<', at + 1) : -1;
            if (open < 0)
            {
                open = text.Length;
            }
        }

        return close < text.Length && close < open ? close : -1;
    }
}

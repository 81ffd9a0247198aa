using System.Drawing;

namespace AddonCourier.Text;

/// <summary>One hyperlink of a <see cref="RichText"/>: where its link text lies in the mesh, its name and its click boxes.</summary>
public sealed class HrefInfo
{
    /// <summary>The first vertex of the link text in the output text's mesh.</summary>
    internal int startIndex;

    /// <summary>The last vertex of the link text's last character.</summary>
    internal int endIndex;

    /// <summary>The hyperlink's NAME, as written in its tag.</summary>
    internal string name = string.Empty;

    /// <summary>
    /// The click boxes of the link text, one per line, in the text's rectangle (canvas units, y up,
    /// from the pivot): X, Y is the lower-left corner. Made once with the record and refilled.
    /// </summary>
    internal readonly List<RectangleF> boxes = [];
}

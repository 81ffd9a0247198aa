/*
 * Holds pixel art as text rows with a palette, looks up the colour at a position, and can draw
 * itself onto a new canvas at scale 1.
 */
namespace AddonPacker;

/// <summary>Pixel art written as rows of characters; each character names a colour of the palette, '.' is transparent.</summary>
public sealed class Sprite
{
    public Sprite(string[] rows, IReadOnlyDictionary<char, Rgba> palette)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // Width reads the first row, so one must exist; equal lengths make every x below Width
        // valid in each row.
        if (rows.Length == 0 || rows.Any(r => r.Length != rows[0].Length))
        {
            throw new ArgumentException("Every row of a sprite must have the same length.", nameof(rows));
        }

        Rows = rows;
        Palette = palette;
    }

    public string[] Rows { get; }

    public IReadOnlyDictionary<char, Rgba> Palette { get; }

    public int Width => Rows[0].Length;

    public int Height => Rows.Length;

    /// <summary>
    /// The row comes first, then the character in it. The '.' needs no palette entry; other
    /// characters are looked up only here, not checked by the constructor.
    /// </summary>
    public Rgba this[int x, int y] => Rows[y][x] == '.' ? Rgba.Transparent : Palette[Rows[y][x]];

    public Canvas ToCanvas()
    {
        var canvas = new Canvas(Width, Height);
        canvas.DrawSprite(this, 0, 0, 1);
        return canvas;
    }
}

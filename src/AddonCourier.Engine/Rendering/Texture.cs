namespace AddonCourier.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. The window host uploads it on
/// first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int lastId;

    public Texture(int width, int height, byte[]? pixels = null, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(pixels));
        }

        Name = name;
        Id = Interlocked.Increment(ref lastId);
    }

    /// <summary>A process-wide one-pixel white texture, for plain coloured quads.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");

    public int Id { get; }

    public string? Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were written.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => Name ?? $"texture {Id} ({Width}x{Height})";
}

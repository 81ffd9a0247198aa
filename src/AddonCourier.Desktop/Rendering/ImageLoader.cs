using AddonCourier.Engine.Rendering;
using StbImageSharp;

namespace AddonCourier.Desktop.Rendering;

/// <summary>Decodes PNG and JPEG pictures into RGBA textures with StbImageSharp.</summary>
public sealed class ImageLoader : ITextureLoader
{
    public Texture? Load(byte[] data, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return image.Width > 0 && image.Height > 0 ? new Texture(image.Width, image.Height, image.Data, name) : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    public Texture? LoadFile(string path) => TextureFiles.Load(this, path);
}

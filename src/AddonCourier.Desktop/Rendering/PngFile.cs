using StbImageWriteSharp;

namespace AddonCourier.Desktop.Rendering;

/// <summary>Writes RGBA pixels as a PNG file, atomically (a temporary file renamed into place).</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        {
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        }

        File.Move(temp, full, overwrite: true);
    }
}

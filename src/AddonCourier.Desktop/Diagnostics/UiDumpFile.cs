using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Diagnostics;

/// <summary>
/// Keeps a file up to date with the UI dump: made again after a frame in which the UI or the draw
/// list changed, and written (through a temporary file and a rename) only when its text changed.
/// </summary>
public sealed class UiDumpFile
{
    private readonly string path;
    private readonly World world;
    private readonly Func<string> producer;
    private int dumpedChangeVersion = int.MinValue;
    private int dumpedDrawVersion = int.MinValue;
    private string? lastDump;

    public UiDumpFile(string path, World world, Func<string> producer)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(producer);
        this.path = path;
        this.world = world;
        this.producer = producer;
    }

    /// <summary>How many times the file was written.</summary>
    public int Writes { get; private set; }

    /// <summary>Called at the end of each frame with the draw list the frame made.</summary>
    public void Update(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (world.ChangeVersion == dumpedChangeVersion && list.Version == dumpedDrawVersion)
        {
            return;
        }

        dumpedChangeVersion = world.ChangeVersion;
        dumpedDrawVersion = list.Version;
        string text;
        try
        {
            text = producer();
        }
        catch (Exception ex)
        {
            world.Log.Error($"The UI dump could not be made: {ex.Message}");
            return;
        }

        if (text == lastDump)
        {
            return;
        }

        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
            lastDump = text;
            Writes++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The UI dump \"{path}\" could not be written: {ex.Message}");
        }
    }
}

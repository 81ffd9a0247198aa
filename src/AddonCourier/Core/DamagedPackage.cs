namespace AddonCourier.Core;

/// <summary>
/// The files the program ships with in its content folder must be there and readable: without
/// them it would show raw phrase names or install nothing, so it says the package is damaged and stops.
/// </summary>
public static class DamagedPackage
{
    /// <summary>The stopping message for a package whose <paramref name="what"/> is wrong ("its phrase table ... is missing").</summary>
    public static string Message(string what) => $"The program's package is damaged: {what}. Reinstall the program.";

    /// <summary>Throws a <see cref="ConfigException"/> when <paramref name="path"/> cannot be read as a file.</summary>
    public static void RequireReadable(string path, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigException(Message($"{what} \"{path}\" is missing"), ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(Message($"{what} \"{path}\" cannot be read ({ex.Message})"), ex);
        }
    }
}

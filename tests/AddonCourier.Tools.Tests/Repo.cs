/*
 * Locates the repository by walking up from the test binaries' folder to the first directory that
 * holds AddonCourier.slnx, and builds asset paths from it.
 */
namespace AddonCourier.Tools.Tests;

/// <summary>Paths of the checked-out repository the tests run in.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    public static string Asset(string relative) => Path.Combine(Assets, relative);

    /// <summary>
    /// Runs during type initialisation, so a failed search reaches callers wrapped in a
    /// TypeInitializationException.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "AddonCourier.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests must run inside the repository.");
    }
}

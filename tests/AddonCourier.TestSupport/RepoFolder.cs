/*
 * Finds the repository root by walking up from the test binaries' folder to the nearest one
 * holding AddonCourier.slnx; the walk runs once, and a miss throws.
 */
namespace AddonCourier.TestSupport;

/// <summary>The checked-out repository the tests run in.</summary>
public static class RepoFolder
{
    public static string Root { get; } = FindRoot();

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

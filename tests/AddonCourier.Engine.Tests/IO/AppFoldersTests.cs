/*
 * Checks how AppFolders.FromEnvironment turns a package id, arguments, a table of variables, a
 * system and a base folder into the program's folders. The system and the variables are passed in
 * as values, so one system's rules can be checked on another and the process's own environment
 * stays untouched. A command line option beats its variable, which beats the system's usual place.
 * Real files matter only for the Linux downloads folder, which may be named in a user-dirs.dirs
 * file inside the temp folder.
 */
using System.Collections;
using AddonCourier.Engine.IO;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.IO;

public sealed class AppFoldersTests : IDisposable
{
    private const string Id = "com.example.pack";
    private const string Base = "/opt/app";
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a user-dirs.dirs written by
    /// another.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Passes no known-folder callback; the tests that need one, or another id or base folder, call
    /// FromEnvironment themselves.
    /// </summary>
    private static AppFolders Make(HostOs os, Hashtable env, params string[] args) =>
        AppFolders.FromEnvironment(Id, args, env, os, Base);

    [Fact]
    public void LinuxDefaultsFollowTheXdgPlacesUnderHome()
    {
        // The config home is an absolute path that does not exist: it is still used for
        // ConfigFolder, but holds no user-dirs.dirs, so downloads fall back to the home folder.
        var folders = Make(HostOs.Linux, new Hashtable { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = temp.Path + "/absent" });
        Assert.Equal(Id, folders.PackageId);
        Assert.Equal(Path.Combine(Base, "assets"), folders.ContentFolder);
        Assert.Equal("/home/u/.local/share/" + Id, folders.DataFolder);
        Assert.Equal(temp.Path + "/absent/" + Id, folders.ConfigFolder);
        Assert.Equal("/home/u/Downloads", folders.DownloadsFolder);
        Assert.Equal("/home/u/.local/state/addoncourier", folders.LogFolder);
    }

    [Fact]
    public void LinuxXdgVariablesCountOnlyWhenAbsolute()
    {
        // Data and config get the package id appended, logs get a fixed "addoncourier", and the
        // downloads path is taken as it stands.
        var set = Make(HostOs.Linux, new Hashtable { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = "/d", ["XDG_CONFIG_HOME"] = "/c", ["XDG_DOWNLOAD_DIR"] = "/dl", ["XDG_STATE_HOME"] = "/s" });
        Assert.Equal(("/d/" + Id, "/c/" + Id, "/dl", "/s/addoncourier"), (set.DataFolder, set.ConfigFolder, set.DownloadsFolder, set.LogFolder));

        // The same variables with relative values count as unset: "d" gives /home/u/.local/share
        // plus the id, not a folder below the current one.
        var relative = Make(HostOs.Linux, new Hashtable { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = "d", ["XDG_CONFIG_HOME"] = "c", ["XDG_DOWNLOAD_DIR"] = "dl", ["XDG_STATE_HOME"] = "s" });
        Assert.Equal(("/home/u/.local/share/" + Id, "/home/u/.config/" + Id, "/home/u/Downloads", "/home/u/.local/state/addoncourier"), (relative.DataFolder, relative.ConfigFolder, relative.DownloadsFolder, relative.LogFolder));
    }

    [Theory]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Fetched\"", "/home/u/Fetched")]
    [InlineData("XDG_DOWNLOAD_DIR=\"${HOME}/Fetched\"", "/home/u/Fetched")]
    [InlineData("XDG_DOWNLOAD_DIR=\"/srv/dl\"", "/srv/dl")]
    [InlineData("# nothing here", "/home/u/Downloads")]
    public void LinuxDownloadsComeFromUserDirsWhenTheVariableIsUnset(string line, string expected)
    {
        // The desktop line comes first, so the entry has to be found by its key. $HOME and ${HOME}
        // are expanded from the table given to Make, here to /home/u.
        File.WriteAllLines(temp.Combine("user-dirs.dirs"), ["XDG_DESKTOP_DIR=\"$HOME/Desktop\"", line]);
        var folders = Make(HostOs.Linux, new Hashtable { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = temp.Path });
        Assert.Equal(expected, folders.DownloadsFolder);
    }

    [Fact]
    public void WindowsAndMacUseTheirUsualPlaces()
    {
        // Data and logs go under LOCALAPPDATA, settings under APPDATA. The expected paths use
        // Path.Combine because its separator depends on the system running the test.
        var windows = Make(HostOs.Windows, new Hashtable { ["USERPROFILE"] = "/users/u", ["LOCALAPPDATA"] = "/local", ["APPDATA"] = "/roaming" });
        Assert.Equal((Path.Combine("/local", Id), Path.Combine("/roaming", Id), Path.Combine("/users/u", "Downloads"), Path.Combine("/local", "AddonCourier", "logs")), (windows.DataFolder, windows.ConfigFolder, windows.DownloadsFolder, windows.LogFolder));

        var mac = Make(HostOs.MacOS, new Hashtable { ["HOME"] = "/Users/u" });
        Assert.Equal(("/Users/u/Library/Application Support/" + Id, "/Users/u/Library/Preferences/" + Id, "/Users/u/Downloads", "/Users/u/Library/Logs/AddonCourier"), (mac.DataFolder, mac.ConfigFolder, mac.DownloadsFolder, mac.LogFolder));
    }

    [Theory]
    // The system's Downloads known folder, wherever the user moved it.
    [InlineData(HostOs.Windows, "D:\\Fetched", null, "D:\\Fetched")]
    // The system does not say: Downloads in the profile.
    [InlineData(HostOs.Windows, null, null, "/users/u/Downloads")]
    [InlineData(HostOs.Windows, "", null, "/users/u/Downloads")]
    // The option still wins, and other systems never ask.
    [InlineData(HostOs.Windows, "D:\\Fetched", "/given", "/given")]
    [InlineData(HostOs.MacOS, "D:\\Fetched", null, "/users/u/Downloads")]
    public void WindowsDownloadsAreTheKnownFolderTheSystemNames(HostOs os, string? knownFolder, string? option, string expected)
    {
        // Both home variables are set so that one table serves the Windows and the macOS rows.
        var env = new Hashtable { ["USERPROFILE"] = "/users/u", ["HOME"] = "/users/u" };
        string[] args = option is null ? [] : [AppFolders.DownloadsOption, option];
        // The callback plays the system's answer. Null and empty both fall back to the profile,
        // and "D:\Fetched" must come back unchanged: made absolute on Linux, it would gain the
        // current folder in front.
        var folders = AppFolders.FromEnvironment(Id, args, env, os, Base, () => knownFolder);
        Assert.Equal(expected, folders.DownloadsFolder);
    }

    /// <summary>
    /// On macOS a base ending in Contents/MacOS leads to the sibling Resources folder. Outside a
    /// bundle, or on Linux with the same ending, assets stays directly below the base.
    /// </summary>
    [Theory]
    [InlineData(HostOs.MacOS, "/Applications/AddonCourier.app/Contents/MacOS/", "/Applications/AddonCourier.app/Contents/Resources/assets")]
    [InlineData(HostOs.MacOS, "/Users/u/AddonCourier/", "/Users/u/AddonCourier/assets")]
    [InlineData(HostOs.Linux, "/opt/x/Contents/MacOS/", "/opt/x/Contents/MacOS/assets")]
    public void AMacBundleKeepsItsContentInItsResources(HostOs os, string executableFolder, string content)
    {
        var folders = AppFolders.FromEnvironment(Id, [], new Hashtable { ["HOME"] = "/home/u" }, os, executableFolder);
        Assert.Equal(content, folders.ContentFolder);
    }

    public static TheoryData<string, string> Redirections => new()
    {
        { AppFolders.ContentOption, AppFolders.ContentVariable },
        { AppFolders.DataOption, AppFolders.DataVariable },
        { AppFolders.ConfigOption, AppFolders.ConfigVariable },
        { AppFolders.DownloadsOption, AppFolders.DownloadsVariable },
        { AppFolders.LogOption, AppFolders.LogVariable },
    };

    /// <summary>
    /// The last arm serves DownloadsOption and anything unlisted, so a new pair in Redirections
    /// needs its own arm here or the downloads folder is compared instead.
    /// </summary>
    private static string Pick(AppFolders folders, string option) => option switch
    {
        AppFolders.ContentOption => folders.ContentFolder,
        AppFolders.DataOption => folders.DataFolder,
        AppFolders.ConfigOption => folders.ConfigFolder,
        AppFolders.LogOption => folders.LogFolder,
        _ => folders.DownloadsFolder,
    };

    [Theory]
    [MemberData(nameof(Redirections))]
    public void TheCommandLineBeatsTheVariableWhichBeatsThePlatform(string option, string variable)
    {
        // The variable stays set in the later calls, which shows the option winning over it.
        // Redirected paths get no package id, lose a trailing slash ("/from-env/" gives
        // "/from-env") and are made absolute against the current folder.
        var env = new Hashtable { ["HOME"] = "/home/u", [variable] = "/from-env/" };
        Assert.Equal("/from-env", Pick(Make(HostOs.Linux, env), option));
        Assert.Equal("/from-args", Pick(Make(HostOs.Linux, env, option, "/from-args"), option));
        Assert.Equal("/from-args", Pick(Make(HostOs.Linux, env, option + "=/from-args"), option));
        Assert.Equal(Path.GetFullPath("rel"), Pick(Make(HostOs.Linux, env, option, "rel"), option));
    }

    [Fact]
    public void OtherArgumentsAreLeftInOrder()
    {
        // A recognised option is removed together with its value, whether that is the next
        // argument or follows "=". "--set a=1" is unknown here, so both parts stay.
        var folders = Make(HostOs.Linux, new Hashtable { ["HOME"] = "/h" }, "--set", "a=1", "--data-dir", "/x", "--verbose", "--config-dir=/y", "last");
        Assert.Equal(["--set", "a=1", "--verbose", "last"], folders.RemainingArguments);
        Assert.Equal(("/x", "/y"), (folders.DataFolder, folders.ConfigFolder));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void AnOptionWithoutAPathIsRefused(string arg) =>
        Assert.Throws<ArgumentException>(() => Make(HostOs.Linux, new Hashtable { ["HOME"] = "/h" }, arg));

    /// <summary>
    /// Both separators are refused even on Linux, where a backslash is legal in a file name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void APackageIdMustBeOnePlainFolderName(string id) =>
        Assert.Throws<ArgumentException>(() => AppFolders.FromEnvironment(id, [], new Hashtable(), HostOs.Linux, Base));
}

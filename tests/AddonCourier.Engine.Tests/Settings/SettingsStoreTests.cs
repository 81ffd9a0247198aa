/*
 * Checks how the settings store reads, keeps and writes its JSON file, and what it does when that
 * file is damaged. Each test works in a temporary folder of its own: it writes a file by hand or
 * saves one through a store, then opens a second store on the same folder, which stands for a
 * restart. Stores opened in one test log to the same memory sink, so a test can prove that a step
 * was silent or gave exactly the expected warnings. Reads that must leave the disk alone are
 * checked by looking at the file and its corrupt copy afterwards.
 */
using System.Text;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Settings;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Shared by the stores a test opens, so an empty sink at the end covers the reopened store as
    /// well as the first.
    /// </summary>
    private readonly MemoryLogSink sink = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Only a path: nothing creates the folder here. Tests that plant a file create it first, and
    /// those that only save rely on the store to do so.
    /// </summary>
    private string Folder => temp.Combine("config");

    private SettingsStore Open() => new(Folder, new Logger(sink));

    /// <summary>
    /// A missing file, a value that is not a text, an absent key, a root that is not an object and
    /// broken JSON all give null. Only a text member of the root object is returned.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"WindowPlacement\": \"1,2,3,4\", \"n\": 5}", "1,2,3,4")]
    [InlineData("{\"WindowPlacement\": 5}", null)]
    [InlineData("{\"other\": \"x\"}", null)]
    [InlineData("[\"WindowPlacement\"]", null)]
    [InlineData("{ not json", null)]
    public void APeekReadsOneTextAndLeavesTheFileAndTheLogAlone(string? file, string? expected)
    {
        var path = Path.Combine(Folder, SettingsStore.FileName);
        if (file is not null)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(path, file);
        }

        Assert.Equal(expected, SettingsStore.PeekString(Folder, "WindowPlacement"));
        // With no file planted both sides are null, so this also proves that a peek does not
        // create one.
        Assert.Equal(file, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.False(File.Exists(path + SettingsStore.CorruptSuffix));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void SavedValuesSurviveARestartAndUnsavedOnesDoNot()
    {
        var store = Open();
        // Quotes, a line break and a non-ASCII letter must come through JSON escaping and the
        // file's encoding unchanged.
        store.SetString("AdmobKeys", "{\"BannerId\":\"b\"}\n\"quoted\" ü");
        store.SetInt("count", -7);
        store.SetFloat("volume", 0.25f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.Save());
        // Set after the save, so it lives only in this store's memory and the reopened one must
        // not have it.
        store.SetString("late", "never saved");

        var again = Open();
        Assert.Equal("{\"BannerId\":\"b\"}\n\"quoted\" ü", again.GetString("AdmobKeys"));
        Assert.Equal(-7, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        Assert.False(again.HasKey("late"));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void ValuesAreVisibleAtOnceAndEachGetterKeepsToItsKind()
    {
        var store = Open();
        store.SetString("name", "addon.mcaddon");
        store.SetFloat("ratio", 1.5f);
        Assert.True(store.HasKey("name"));
        Assert.Equal("addon.mcaddon", store.GetString("name"));
        // A getter does not convert: a text read as a number gives the caller's default, and so
        // does 1.5 read as a text or as a whole number. Without a default, a missing text is the
        // empty string.
        Assert.Equal(3, store.GetInt("name", 3));
        Assert.Equal("d", store.GetString("ratio", "d"));
        Assert.Equal(9, store.GetInt("ratio", 9));
        Assert.Equal("", store.GetString("missing"));
        // Setting a value only changes memory; the file appears with the first save.
        Assert.False(File.Exists(store.FilePath));
    }

    /// <summary>
    /// Well-formed JSON counts as corrupt too when its root is an array or a text, and so does an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void ACorruptFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, SettingsStore.FileName);
        File.WriteAllText(path, content);

        var store = Open();

        Assert.False(store.HasKey("nested") || store.HasKey("flag"));
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + SettingsStore.CorruptSuffix));
        // Exactly one warning per damaged file, and it must name the copy so that a user can find
        // it.
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("settings.json.corrupt", warning.Text, StringComparison.Ordinal);

        // The store stays usable after the move: a save writes a new file at the old path, and the
        // next start reads it.
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal("v", Open().GetString("k"));
    }

    /// <summary>
    /// The second column lists the members that must survive as key=value pairs, the third the
    /// names that must be dropped, in file order. 1e999 is valid JSON but too large for a finite
    /// double, so it is dropped like a member of the wrong kind while its neighbours stay.
    /// </summary>
    [Theory]
    [InlineData("{\"language\": \"Russian\", \"flag\": true}", "language=Russian", "flag")]
    [InlineData("{\"nested\": {\"a\": 1}, \"count\": 3}", "count=3", "nested")]
    [InlineData("{\"a\": null, \"language\": \"Russian\", \"c\": [1], \"lastModName\": \"x.mcaddon\"}", "language=Russian lastModName=x.mcaddon", "a c")]
    [InlineData("{\"flag\": false}", "", "flag")]
    [InlineData("{\"big\": 1e999, \"count\": 3, \"tiny\": -1e999, \"language\": \"Russian\"}", "count=3 language=Russian", "big tiny")]
    public void AMemberOfTheWrongKindIsDroppedAloneWithAWarningThatNamesIt(string content, string kept, string dropped)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, SettingsStore.FileName);
        File.WriteAllText(path, content);

        var store = Open();

        foreach (var pair in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair[..pair.IndexOf('=', StringComparison.Ordinal)], pair[(pair.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            // One line checks both kinds. For language=Russian the text itself is returned; for
            // count=3 there is no text, so the default comes back, which is the stored number
            // written as "3".
            Assert.Equal(value, store.GetString(key, store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        var names = dropped.Split(' ');
        Assert.All(names, n => Assert.False(store.HasKey(n)));
        // Dropping a member happens in memory only: the file keeps its content, and it is not
        // treated as corrupt.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.False(File.Exists(path + SettingsStore.CorruptSuffix));
        // The counts are compared first because Zip stops at the shorter list and would hide a
        // missing or extra warning.
        Assert.Equal(names.Length, sink.Entries.Count);
        // Pairs warnings and names by position, so the warnings must come in the order of the
        // members in the file. The quotes keep a short name such as a from matching any word that
        // contains it.
        Assert.All(sink.Entries.Zip(names), w => Assert.Contains($"\"{w.Second}\"", w.First.Text, StringComparison.Ordinal));
        Assert.All(sink.Entries, w => Assert.Equal(LogLevel.Warning, w.Level));
    }

    [Fact]
    public void EachCorruptFileIsKeptBesideTheEarlierOnes()
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, SettingsStore.FileName);
        for (var i = 0; i < 3; i++)
        {
            // Opening moves the previous file away, so each round plants a new one at the same
            // path. The first copy takes the plain suffix and later ones add .1 and .2, so no
            // earlier copy is overwritten.
            File.WriteAllText(path, "{ broken " + i);
            Open();
        }

        Assert.Equal("{ broken 0", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("{ broken 1", File.ReadAllText(path + ".corrupt.1"));
        Assert.Equal("{ broken 2", File.ReadAllText(path + ".corrupt.2"));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The first mode has no write permission at all, yet the save must succeed and leave the file
    /// read-only again.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void ASaveKeepsTheFilesPermissions(UnixFileMode mode)
    {
        // Unix file modes are not supported on Windows, where the calls below would throw, so the
        // test passes there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = Open();
        store.SetString("k", "first");
        Assert.True(store.Save());
        // The file exists only after the first save, so the mode can be set only now; the second
        // save is the one under test.
        File.SetUnixFileMode(store.FilePath, mode);

        store.SetString("k", "second");
        Assert.True(store.Save());

        Assert.Equal(mode, File.GetUnixFileMode(store.FilePath));
        Assert.Equal("second", Open().GetString("k"));
    }

    [Fact]
    public void InvalidUtf8IsCorruptToo()
    {
        Directory.CreateDirectory(Folder);
        // The bytes spell an object with one member whose name holds 0xFF and 0xFE, which never
        // occur in UTF-8. The JSON around them is well formed, so only the encoding makes the file
        // corrupt.
        File.WriteAllBytes(Path.Combine(Folder, SettingsStore.FileName), [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        Assert.False(Open().HasKey("k"));
        Assert.True(File.Exists(Path.Combine(Folder, SettingsStore.FileName + SettingsStore.CorruptSuffix)));
    }

    [Fact]
    public void AFileThatBreaksPartWayKeepsTheValuesBeforeTheBreakAndIsMovedAside()
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, SettingsStore.FileName);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it, so reading breaks
        // inside the third value. The two members before it are complete; the one after it is
        // intact but lies beyond the break and is lost.
        byte[] content = [.. Encoding.UTF8.GetBytes("{\"language\": \"Russian\", \"count\": 3, \"broken\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\", \"after\": \"x\"}")];
        File.WriteAllBytes(path, content);

        var store = Open();

        Assert.Equal("Russian", store.GetString("language"));
        Assert.Equal(3, store.GetInt("count"));
        Assert.False(store.HasKey("broken") || store.HasKey("after"));
        // Compared as bytes, because decoding would replace the invalid sequence and hide a
        // changed copy.
        Assert.Equal(content, File.ReadAllBytes(path + SettingsStore.CorruptSuffix));
        var warning = Assert.Single(sink.Entries);
        Assert.Contains("2 values read before the damage are kept", warning.Text, StringComparison.Ordinal);

        // The next save writes them back, so the next start has them again.
        Assert.True(store.Save());
        Assert.Equal("Russian", Open().GetString("language"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadLikeTheSameFileWithout()
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, SettingsStore.FileName);
        // The first three bytes are the UTF-8 byte order mark. Both the peek and the full load
        // must skip it and not take it for damage.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"WindowPlacement\": \"1,2,3,4\", \"count\": 3}")]);

        Assert.Equal("1,2,3,4", SettingsStore.PeekString(Folder, "WindowPlacement"));
        var store = Open();

        Assert.Equal("1,2,3,4", store.GetString("WindowPlacement"));
        Assert.Equal(3, store.GetInt("count"));
        Assert.Empty(sink.Entries);
        Assert.False(File.Exists(path + SettingsStore.CorruptSuffix));
    }

    [Fact]
    public void SavingReplacesTheFileWholeAndLeavesNothingElseBehind()
    {
        var store = Open();
        for (var i = 0; i < 5; i++)
        {
            // Each round saves a longer text, from empty up to 4000 characters, over the file of
            // the round before.
            store.SetString("k" + i, new string('x', 1000 * i));
            Assert.True(store.Save());
        }

        // The settings file must be the only one in the folder, so any helper file a save uses has
        // to be gone when it returns.
        Assert.Equal([store.FilePath], Directory.GetFiles(Folder));
        Assert.Equal(new string('x', 4000), Open().GetString("k4"));
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedAndReportedNotThrown()
    {
        // A file occupies the folder's path, so the folder cannot be created and the save fails on
        // any platform, without needing permissions.
        File.WriteAllText(Folder, "a file where the folder should be");
        var store = Open();
        store.SetString("k", "v");
        Assert.False(store.Save());
        // The store stays dirty and keeps its value after the failure, so a later save still has
        // something to write. The single error entry also shows that opening logged nothing.
        Assert.True(store.IsDirty);
        Assert.Equal(LogLevel.Error, Assert.Single(sink.Entries).Level);
        Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    public void TheFileIsPlainJsonOfTextsAndNumbers()
    {
        var store = Open();
        store.SetString("a", "b");
        store.SetInt("n", 3);
        store.Save();
        // Decoding the raw bytes keeps a byte order mark in the text, so the comparison below
        // would fail if the store wrote one.
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(store.FilePath));
        // Spaces and line ends are removed so that indentation does not matter; the members must
        // still come in the order they were set.
        Assert.Equal("{\"a\":\"b\",\"n\":3}", text.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal));
    }
}

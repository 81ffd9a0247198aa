/*
 * Checks which font file FontLocator.Find picks, by laying out small folder trees in a TempFolder
 * and passing a FontSystem that describes them in place of the machine's own. That object carries
 * the system, its font folders in order, the answer of fontconfig and, optionally, a check of a
 * font's letters. The large theory covers the order of the candidates with that check replaced, so
 * its files need not be real fonts. The other tests cover the message when nothing is found, the
 * reading of real font files, and the precedence of a requested font.
 */
using AddonCourier.Desktop.Rendering;
using AddonCourier.Engine.IO;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>The order the font is looked for in, on each system, over folders made for the test.</summary>
public sealed class FontLocatorTests
{
    // Each system's font folders in the order they are tried, as folders of the test.
    private static readonly Dictionary<HostOs, string[]> folders = new()
    {
        [HostOs.Linux] = ["usr-share-fonts"],
        [HostOs.Windows] = ["Windows/Fonts", "LocalAppData/Microsoft/Windows/Fonts"],
        [HostOs.MacOS] = ["home/Library/Fonts", "Library/Fonts", "System/Library/Fonts", "System/Library/Fonts/Supplemental"],
    };

    /// <summary>
    /// The two rows with tahoma.ttf, arial.ttf and segoeui.ttf differ only in the "!": without it
    /// segoeui.ttf is expected; with it the file is still written but refused for its letters, and
    /// arial.ttf comes next, ahead of tahoma.ttf.
    /// </summary>
    [Theory]
    // The package's own font comes before any of the system's.
    [InlineData(HostOs.Linux, "content/fonts/DejaVuSans.ttf;usr-share-fonts/truetype/dejavu/DejaVuSans.ttf", "usr-share-fonts/truetype/dejavu/DejaVuSans.ttf", "content/fonts/DejaVuSans.ttf")]
    [InlineData(HostOs.Windows, "content/fonts/DejaVuSans.ttf;Windows/Fonts/DejaVuSans.ttf;Windows/Fonts/segoeui.ttf", null, "content/fonts/DejaVuSans.ttf")]
    [InlineData(HostOs.MacOS, "content/fonts/DejaVuSans.ttf;Library/Fonts/DejaVuSans.ttf", null, "content/fonts/DejaVuSans.ttf")]
    // Linux: fontconfig's answer, else DejaVuSans.ttf anywhere under the font folder.
    [InlineData(HostOs.Linux, "elsewhere/DejaVuSans.ttf;usr-share-fonts/truetype/dejavu/DejaVuSans.ttf", "elsewhere/DejaVuSans.ttf", "elsewhere/DejaVuSans.ttf")]
    [InlineData(HostOs.Linux, "usr-share-fonts/truetype/dejavu/DejaVuSans.ttf", null, "usr-share-fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData(HostOs.Linux, "usr-share-fonts/truetype/dejavu/DejaVuSans.ttf;elsewhere/font.pcf", "elsewhere/font.pcf", "usr-share-fonts/truetype/dejavu/DejaVuSans.ttf")]
    // Windows: DejaVu Sans in either fonts folder, then the system's fonts with Cyrillic in their order.
    [InlineData(HostOs.Windows, "Windows/Fonts/segoeui.ttf;LocalAppData/Microsoft/Windows/Fonts/DejaVuSans.ttf", null, "LocalAppData/Microsoft/Windows/Fonts/DejaVuSans.ttf")]
    [InlineData(HostOs.Windows, "Windows/Fonts/tahoma.ttf;Windows/Fonts/arial.ttf;Windows/Fonts/segoeui.ttf", null, "Windows/Fonts/segoeui.ttf")]
    [InlineData(HostOs.Windows, "Windows/Fonts/tahoma.ttf;Windows/Fonts/arial.ttf;Windows/Fonts/segoeui.ttf!", null, "Windows/Fonts/arial.ttf")]
    // macOS: the user's, the computer's and the system's folders; a collection serves too.
    [InlineData(HostOs.MacOS, "System/Library/Fonts/Helvetica.ttc;System/Library/Fonts/Supplemental/Arial.ttf;home/Library/Fonts/DejaVuSans.ttf", null, "home/Library/Fonts/DejaVuSans.ttf")]
    [InlineData(HostOs.MacOS, "System/Library/Fonts/Helvetica.ttc;System/Library/Fonts/Supplemental/Arial.ttf", null, "System/Library/Fonts/Supplemental/Arial.ttf")]
    [InlineData(HostOs.MacOS, "System/Library/Fonts/Helvetica.ttc;System/Library/Fonts/Supplemental/Arial Unicode.ttf!", null, "System/Library/Fonts/Helvetica.ttc")]
    // Nothing usable at all.
    [InlineData(HostOs.Windows, "Windows/Fonts/arial.ttf!;Windows/Fonts/wingding.ttf", null, null)]
    [InlineData(HostOs.MacOS, "content/fonts/Other.ttf", null, null)]
    [InlineData(HostOs.Linux, "usr-share-fonts/truetype/other/Other.ttf", null, null)]
    public void TheFirstUsableFontInTheSystemsOrderIsTaken(HostOs os, string files, string? fontconfigAnswer, string? expected)
    {
        // The files are separated by ";"; a name ending in "!" is a font without Cyrillic letters.
        using var temp = new TempFolder();
        // Holds full paths compared as exact text, so the locator has to pass the check a path
        // spelled as temp.Combine spells it.
        var lacking = new HashSet<string>();
        foreach (var entry in files.Split(';'))
        {
            // The mark is cut off before the path is built, so the file on disk has its plain
            // name; entry keeps the mark for the test below.
            var name = entry.TrimEnd('!');
            // Rows write paths with "/"; splitting them lets Combine use the separator of the
            // machine running the test, which need not be the system the row is about.
            var path = temp.Combine(name.Split('/'));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "font");
            if (entry.EndsWith('!'))
            {
                lacking.Add(path);
            }
        }

        var system = new FontSystem(
            os,
            [.. folders[os].Select(f => temp.Combine(f.Split('/')))],
            _ => fontconfigAnswer is null ? null : temp.Combine(fontconfigAnswer.Split('/')),
            path => !lacking.Contains(path));

        // Only folders that received a file were created, so the search also has to get past a
        // missing content folder and missing font folders.
        var found = FontLocator.Find(null, temp.Combine("content"), out var problem, system);

        Assert.Equal(expected is null ? null : temp.Combine(expected.Split('/')), found);
        // The problem text is empty exactly when a font was found.
        Assert.Equal(expected is null, problem.Length > 0);
    }

    [Theory]
    [InlineData(HostOs.Linux, "sudo apt install fonts-dejavu-core", "AddonCourier.exe")]
    [InlineData(HostOs.Windows, "AddonCourier.exe", "apt")]
    [InlineData(HostOs.MacOS, "AddonCourier.app", "apt")]
    public void WithNoFontTheMessageSaysWhatToDoOnThatSystem(HostOs os, string says, string doesNotSay)
    {
        using var temp = new TempFolder();
        // The font folder exists but is empty, and fontconfig has no answer, so the search runs
        // out of candidates.
        var system = new FontSystem(os, [temp.Sub("fonts")], _ => null);

        Assert.Null(FontLocator.Find(null, temp.Combine("content"), out var problem, system));

        Assert.Contains(says, problem, StringComparison.Ordinal);
        Assert.DoesNotContain(doesNotSay, problem, StringComparison.Ordinal);
        // The --font advice and the searched folder are expected on all three systems; only the
        // install advice differs.
        Assert.Contains("--font FILE", problem, StringComparison.Ordinal);
        Assert.Contains(temp.Combine("fonts"), problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs a usable font on the machine running the tests; with none, the test stops with the
    /// locator's own explanation.
    /// </summary>
    [Fact]
    public void TheFontFilesThemselvesAreReadForTheLettersOfBothLanguages()
    {
        // Without a stand-in for the check, a file that is no font is passed over for a real one.
        var real = FontLocator.Find(null, null, out var problem) ?? throw new InvalidOperationException(problem);
        using var temp = new TempFolder();
        var fonts = temp.Sub("Fonts");
        // On Windows segoeui.ttf is tried before arial.ttf, so this text file is met first and
        // would be returned if its content were not read.
        File.WriteAllText(Path.Combine(fonts, "segoeui.ttf"), "not a font");
        File.Copy(real, Path.Combine(fonts, "arial.ttf"));

        Assert.Equal(Path.Combine(fonts, "arial.ttf"), FontLocator.Find(null, null, out _, new FontSystem(HostOs.Windows, [fonts])));
    }

    [Fact]
    public void TheRequestedFontIsTakenAsItIsBeforeThePackagesOwn()
    {
        using var temp = new TempFolder();
        var own = temp.Combine("content", "fonts", "DejaVuSans.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, "font");
        var requested = temp.Combine("mine.ttf");
        File.WriteAllText(requested, "font");
        // With no font folders and a check that accepts everything, only the requested font and
        // the package's own can be found.
        var system = new FontSystem(HostOs.Linux, [], _ => null, _ => true);

        Assert.Equal(requested, FontLocator.Find(requested, temp.Combine("content"), out _, system));
        // Shows that the package's font was there to be found, so the result above comes from
        // precedence.
        Assert.Equal(own, FontLocator.Find(null, temp.Combine("content"), out _, system));
    }
}

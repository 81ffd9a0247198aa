/*
 * Checks which addresses and folders the launcher hands to an opener program, and in what form.
 * The tests write a shell script into a temporary folder and give its path to the launcher as the
 * program to start. The recording script writes down its arguments and then creates a marker file;
 * because it runs as a process of its own, the tests poll for those files. Refusals are read from
 * the memory log. xUnit makes a new instance for each case, so the folder and the log start fresh.
 */
using System.Diagnostics;
using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Logging;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>The launcher pointed at a script that records the arguments it was given.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
// With the window tests, one at a time: a process they start while this class writes its script would keep the
// script open for writing until it execs, and starting the script would then fail ("text file busy").
[Collection(DisplayCollection.Name)]
public sealed class SystemUrlLauncherTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLogSink sink = new();

    [Theory]
    [InlineData("https://example.com/")]
    [InlineData("http://example.com/a b?x=1&y=$(touch /tmp/addoncourier-pwned)")]
    [InlineData("https://example.com/'; rm -rf ~; echo '")]
    [InlineData("mailto:support@example.com?subject:&body:")]
    [InlineData("mailto:support@example.com?subject=Hi%20there&body=A%26B&cc=b@example.com")]
    public void AllowedAddressReachesTheOpenerAsOneUnchangedArgument(string address)
    {
        var record = temp.Combine("args.txt");
        var launcher = new SystemUrlLauncher(new Logger(sink), RecordingScript(record));

        Assert.True(launcher.Open(address));

        // The script creates the marker after the record is written. Waiting for the record itself
        // could read it while still empty or half written.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record + ".done"), TimeSpan.FromSeconds(10)), "the opener did not run");
        // The first line is the script's argument count, so "1" shows that spaces, quotes and
        // ampersands did not split the address.
        Assert.Equal(["1", address], File.ReadAllLines(record));
        // This file would appear if a shell evaluated the $(touch ...) in the second address
        // instead of passing it on as text.
        Assert.False(File.Exists("/tmp/addoncourier-pwned"));
        Assert.Empty(sink.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-e xterm")]
    [InlineData("http://")]
    [InlineData("https://example.com/\nsecond")]
    [InlineData("mailto:?attach=/etc/passwd")]
    [InlineData("mailto:a@example.com?attach=/etc/passwd")]
    [InlineData("mailto:a@example.com?subject=x&ATTACHMENT=~/.ssh/id_rsa")]
    [InlineData("mailto:a@example.com?subject:&%61ttach=/etc/passwd")]
    [InlineData("mailto:a@example.com?body=x&file=/etc/passwd")]
    [InlineData("mailto:?subject:&body:")]
    [InlineData("mailto:")]
    [InlineData("https://example.com/\u202Egpj.exe")]
    [InlineData("https://example.com/%E2%80%AEgpj.exe")]
    [InlineData("https://\u202Aexample.com/")]
    [InlineData("https://example.com/a\u2066b")]
    [InlineData("https://example.com/a\u2069b")]
    [InlineData("https://example.com/a\u200Fb")]
    [InlineData("mailto:a\u200E@example.com")]
    [InlineData("https://example.com/?q=\u061C")]
    [InlineData("")]
    public void OtherAddressesAreRefusedWithAnErrorLineAndNothingRuns(string address)
    {
        var record = temp.Combine("args.txt");
        var launcher = new SystemUrlLauncher(new Logger(sink), RecordingScript(record));

        Assert.False(launcher.Open(address));

        // A false result alone would not tell a refusal from an opener that failed to start, hence
        // the check of the message.
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Refused to open", StringComparison.Ordinal));
        // The redirection creates the record as soon as the script runs, so here the wait is
        // expected to time out; it costs 100 ms a case.
        Assert.False(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromMilliseconds(100)), "the opener ran");
    }

    [Fact]
    public void AnExistingFolderReachesTheOpenerAsOneArgumentAndAnythingElseIsRefused()
    {
        var record = temp.Combine("args.txt");
        var launcher = new SystemUrlLauncher(new Logger(sink), RecordingScript(record));
        // The space and the command substitution in the name would show up as extra arguments or
        // altered text if a shell parsed the path.
        var folder = Directory.CreateDirectory(temp.Combine("My Downloads $(touch x)")).FullName;
        File.WriteAllText(temp.Combine("a file"), string.Empty);

        Assert.False(launcher.OpenFolder("relative/folder"));
        Assert.False(launcher.OpenFolder(temp.Combine("missing")));
        Assert.False(launcher.OpenFolder(temp.Combine("a file")));
        // Counted before the call that succeeds: three refusals, three error lines, for a relative
        // path, a missing folder and a file.
        Assert.Equal(3, sink.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Refused to open the folder", StringComparison.Ordinal)));
        Assert.True(launcher.OpenFolder(folder));

        Assert.True(SpinWait.SpinUntil(() => File.Exists(record + ".done"), TimeSpan.FromSeconds(10)), "the opener did not run");
        Assert.Equal(["1", folder], File.ReadAllLines(record));
    }

    [Fact]
    public void TheLauncherDoesNotWaitForTheOpenerToEnd()
    {
        var script = temp.Combine("slow.sh");
        // Five seconds of sleep against a limit of three: a launcher that waited for the script
        // could not pass, and a slow start still has room.
        File.WriteAllText(script, "#!/bin/sh\nsleep 5\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var launcher = new SystemUrlLauncher(new Logger(sink), script);

        var clock = Stopwatch.StartNew();
        Assert.True(launcher.Open("https://example.com/"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3));
    }

    /// <summary>
    /// Writes an opener that records its argument count and first argument on a line each, then
    /// creates the ".done" marker. Returns the script's path.
    /// </summary>
    private string RecordingScript(string record)
    {
        var script = temp.Combine("opener.sh");
        // printf repeats its format for each argument, which gives the two lines. The paths stand
        // in single quotes, so the temporary folder's path must not contain one.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\ntouch '{record}.done'\n");
        // WriteAllText does not set the execute bit, and without it the script could not be
        // started as a program.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    public void Dispose() => temp.Dispose();
}

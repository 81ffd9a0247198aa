namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// A stand-in for the browser: a script for $BROWSER (where xdg-open's generic road hands web and
/// mail addresses) that writes each address it is given on a line of its own.
/// </summary>
public sealed class RecordingBrowser : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("addoncourier-browser-").FullName;

    public RecordingBrowser()
    {
        Script = System.IO.Path.Combine(folder, "browser.sh");
        File.WriteAllText(Script, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Log}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The script, for $BROWSER.</summary>
    public string Script { get; }

    /// <summary>The environment that makes xdg-open use it.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["BROWSER"] = Script };

    private string Log => System.IO.Path.Combine(folder, "opened.txt");

    /// <summary>The addresses opened so far, oldest first.</summary>
    public string[] Opened() => File.Exists(Log) ? File.ReadAllLines(Log) : [];

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

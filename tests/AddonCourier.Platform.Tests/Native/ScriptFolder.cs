using System.Text;
using AddonCourier.TestSupport;

namespace AddonCourier.Platform.Tests.Native;

/// <summary>A temporary folder with small sh scripts that append their arguments to a file.</summary>
internal sealed class ScriptFolder : IDisposable
{
    private readonly TempFolder temp = new();

    public ScriptFolder() => Bin = temp.Sub("bin");

    public string Root => temp.Path;

    public string Bin { get; }

    /// <summary>
    /// Writes an executable script <paramref name="name"/> into <see cref="Bin"/> that records each
    /// invocation (its argument count, every argument and an end mark, NUL-separated) in
    /// <c>name.calls</c>, prints <paramref name="output"/> and exits with <paramref name="exitCode"/>.
    /// </summary>
    public string Recorder(string name, string output = "", int exitCode = 0)
    {
        var path = Path.Combine(Bin, name);
        var calls = CallsFile(name);
        File.WriteAllText(path, $$"""
            #!/bin/sh
            { printf '%s\0' "$#"; for a in "$@"; do printf '%s\0' "$a"; done; printf '%s\0' '{{EndMark}}'; } >> '{{calls}}'
            printf '%s' '{{output}}'
            exit {{exitCode}}

            """);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    // Written after the arguments: a record without it is still being written.
    private const string EndMark = ".";

    public string CallsFile(string name) => Path.Combine(Root, name + ".calls");

    /// <summary>The invocations recorded so far (whole records only), each a list of its arguments.</summary>
    public List<List<string>> Calls(string name)
    {
        var path = CallsFile(name);
        var result = new List<List<string>>();
        if (!File.Exists(path))
        {
            return result;
        }

        var parts = File.ReadAllText(path, Encoding.UTF8).Split('\0');
        var i = 0;
        while (i < parts.Length - 1)
        {
            var count = int.Parse(parts[i++], System.Globalization.CultureInfo.InvariantCulture);
            if (i + count >= parts.Length - 1 || parts[i + count] != EndMark)
            {
                break;
            }

            result.Add(parts.Skip(i).Take(count).ToList());
            i += count + 1;
        }

        return result;
    }

    public void Dispose()
    {
        // Folders made read-only by a test must be writable again to be removed.
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
        {
            if (OperatingSystem.IsWindows())
            {
                break;
            }

            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        temp.Dispose();
    }
}

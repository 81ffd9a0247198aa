using System.Diagnostics;
using AddonCourier.Platform.Native;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// A stand-in for Minecraft in a temporary home: a small shell script registered as the system's
/// application for the addon's file type, so that xdg-open hands it every addon the program opens.
/// It writes one line per file it was given. The same kind of script stands in for the file
/// manager, as the application for folders (<see cref="RegisterFileManager"/>).
/// </summary>
public sealed class RecordingAddonApp
{
    public const string DesktopId = "addoncourier-recorder.desktop";
    public const string MimeType = "application/x-mcaddon";
    public const string FolderDesktopId = "addoncourier-folder-recorder.desktop";
    public const string FolderMimeType = "inode/directory";

    private RecordingAddonApp(string logPath)
    {
        LogPath = logPath;
    }

    public string LogPath { get; }

    /// <summary>The paths the recorder was asked to open, in order.</summary>
    public IReadOnlyList<string> Opened => File.Exists(LogPath) ? File.ReadAllLines(LogPath) : [];

    /// <summary>Registers the recorder in <paramref name="environment"/>'s XDG folders (HOME, XDG_DATA_HOME, XDG_CONFIG_HOME).</summary>
    public static RecordingAddonApp Register(string folder, IReadOnlyDictionary<string, string?> environment)
    {
        var dataHome = environment["XDG_DATA_HOME"]!;
        var recorder = RegisterRecorder(folder, environment, "addon", DesktopId, MimeType, () =>
        {
            // The program's own plugin knows how to teach the MIME database the addon's extension.
            var problem = new DesktopPluginMinecraft(Path.Combine(folder, "unused")).RegisterAddonFileType(dataHome);
            if (problem is not null)
            {
                throw new InvalidOperationException(problem);
            }
        });
        return recorder;
    }

    /// <summary>Registers a recorder as the application for folders, so that xdg-open hands it every folder the program shows.</summary>
    public static RecordingAddonApp RegisterFileManager(string folder, IReadOnlyDictionary<string, string?> environment) =>
        RegisterRecorder(folder, environment, "folder", FolderDesktopId, FolderMimeType, () => { });

    private static RecordingAddonApp RegisterRecorder(string folder, IReadOnlyDictionary<string, string?> environment, string what, string desktopId, string mimeType, Action teachType)
    {
        var dataHome = environment["XDG_DATA_HOME"]!;
        var log = Path.Combine(folder, $"opened-{what}.txt");
        var script = Path.Combine(folder, $"record-{what}.sh");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{log}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var applications = Directory.CreateDirectory(Path.Combine(dataHome, "applications")).FullName;
        File.WriteAllText(Path.Combine(applications, desktopId), $"""
            [Desktop Entry]
            Type=Application
            Name=Recorder of {what}s
            Exec={script} %f
            MimeType={mimeType};
            NoDisplay=true

            """);
        teachType();
        Run(environment, "xdg-mime", "default", desktopId, mimeType);
        var answer = Run(environment, "xdg-mime", "query", "default", mimeType);
        if (answer != desktopId)
        {
            throw new InvalidOperationException($"xdg-mime names \"{answer}\" as the application for {mimeType}, not {desktopId}.");
        }

        return new RecordingAddonApp(log);
    }

    private static string Run(IReadOnlyDictionary<string, string?> environment, string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command} did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }

        return output.Trim();
    }
}

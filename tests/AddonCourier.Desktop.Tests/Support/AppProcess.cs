using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using AddonCourier.Desktop.Devices;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>The program started as a child process, with its output gathered.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly Lock gate = new();

    private readonly bool ownsLogFolder;

    private AppProcess(Process process, string logFolder, bool ownsLogFolder)
    {
        this.process = process;
        LogFolder = logFolder;
        this.ownsLogFolder = ownsLogFolder;
    }

    public int Id => process.Id;

    /// <summary>Where the program writes its log files: a folder of its own unless the test gave one.</summary>
    public string LogFolder { get; }

    /// <summary>Every line this run logged so far (the file's buffer is written out at errors and at exit).</summary>
    public string LogText
    {
        get
        {
            var path = Path.Combine(LogFolder, FileLogSink.FileName);
            if (!File.Exists(path))
            {
                return string.Empty;
            }

            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd();
        }
    }

    public string Output
    {
        get
        {
            lock (gate)
            {
                return output.ToString();
            }
        }
    }

    public static AppProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the program with <paramref name="environment"/> changes (a null value removes the variable).</summary>
    public static AppProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "AddonCourier.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);

        // A message box that stops the program would wait for a click no test gives; a test that wants it removes this.
        start.Environment[StopMessageBox.SuppressVariable] = "1";

        // The user's own log folder is left alone: the run logs into a folder of its own unless the test gives one.
        var given = environment?.GetValueOrDefault(AppFolders.LogVariable);
        var logFolder = given ?? Directory.CreateTempSubdirectory("addoncourier-log-").FullName;
        start.Environment[AppFolders.LogVariable] = logFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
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

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = start };
        var app = new AppProcess(process, logFolder, ownsLogFolder: given is null);
        process.OutputDataReceived += (_, e) => app.Append(e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (gate)
        {
            output.AppendLine(line);
        }
    }

    /// <summary>Waits for the program to end; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(true);
            throw new TimeoutException($"The program did not end within {timeout}. Output:\n{Output}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    /// <summary>Sends SIGTERM, as a session's end or <c>kill</c> does, and waits for the program to end; returns its exit code.</summary>
    public int Terminate(TimeSpan timeout)
    {
        if (!ProcessSignals.Terminate(process))
        {
            throw new InvalidOperationException($"SIGTERM could not be sent to {process.Id}");
        }

        return WaitForExit(timeout);
    }

    /// <summary>Polls until <paramref name="condition"/> holds; false at the deadline or when the program ended first.</summary>
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Polls a real child process, in real time, up to the time-out.")]
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if (condition())
            {
                return true;
            }

            if (process.HasExited)
            {
                return condition();
            }

            Thread.Sleep(25);
        }

        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }

        process.Dispose();
        if (ownsLogFolder)
        {
            Directory.Delete(LogFolder, true);
        }
    }
}

/*
 * Launches programs in two ways that share one start-info builder. Start hands the running process
 * over to its own exit handler and returns at once, while Run blocks its caller until the program
 * ends or the time-out passes, collecting both output streams. A program that the system cannot
 * start comes back as text in the result, not as a Win32Exception.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace AddonCourier.Platform.Native;

/// <summary>Starts real processes through <see cref="ProcessStartInfo.ArgumentList"/>, never through a shell.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public string? Start(string fileName, IReadOnlyList<string> arguments, Action<int>? onExit = null)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var info = CreateInfo(fileName, arguments);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        try
        {
            // The handler captures this second variable because process is set to null after a
            // successful start.
            var started = process;
            // Attached before the start, so that even a program that ends immediately is noticed.
            started.Exited += (_, _) =>
            {
                // The exit code must be read before Dispose, after which the object no longer
                // gives it.
                var code = started.ExitCode;
                started.Dispose();
                onExit?.Invoke(code);
            };
            if (!started.Start())
            {
                return $"\"{fileName}\" did not start.";
            }

            process = null; // from here its exit handler disposes it
            return null;
        }
        catch (Win32Exception ex)
        {
            return $"\"{fileName}\" could not be started: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            return $"\"{fileName}\" could not be started: {ex.Message}";
        }
        finally
        {
            // Disposes only a process that never started; after a successful start the variable is
            // null here.
            process?.Dispose();
        }
    }

    public ProcessResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var info = CreateInfo(fileName, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return new ProcessResult(null, string.Empty, $"\"{fileName}\" did not start.");
            }

            // Both streams are drained while the program runs: one that fills an unread pipe would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }

                // Output read so far is dropped, and the null exit code makes Succeeded false.
                return new ProcessResult(null, string.Empty, $"\"{fileName}\" did not answer within {timeout.TotalSeconds} s.");
            }

            process.WaitForExit();
            return new ProcessResult(process.ExitCode, output.Result, error.Result);
        }
        catch (Win32Exception ex)
        {
            return new ProcessResult(null, string.Empty, $"\"{fileName}\" could not be started: {ex.Message}");
        }
    }

    private static ProcessStartInfo CreateInfo(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return info;
    }
}

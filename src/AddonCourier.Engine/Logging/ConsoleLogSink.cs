namespace AddonCourier.Engine.Logging;

/// <summary>
/// Plain lines: information to standard output, warnings and errors to standard error. Lines below
/// <see cref="MinimumLevel"/> are left out, and so are trace lines (those that start with one of
/// the trace prefixes it is given) whatever their level, so that a user at a terminal sees only
/// what concerns them; they still reach the other sinks.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly string[] tracePrefixes;

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info, IEnumerable<string>? tracePrefixes = null)
    {
        MinimumLevel = minimumLevel;
        this.tracePrefixes = tracePrefixes?.ToArray() ?? [];
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel || IsTrace(text))
        {
            return;
        }

        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(text);
    }

    private bool IsTrace(string text)
    {
        foreach (var prefix in tracePrefixes)
        {
            if (text.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

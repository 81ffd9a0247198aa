namespace AddonCourier.Engine.Logging;

/// <summary>
/// Plain lines: information to standard output, warnings and errors to standard error. Lines below
/// <see cref="MinimumLevel"/> are left out, so that a user at a terminal sees only what concerns them.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info)
    {
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(text);
    }
}

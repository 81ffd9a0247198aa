namespace AddonCourier;

/// <summary>A command line the program cannot run with; it stops with these messages and the hint to use --help.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(IReadOnlyList<string> mistakes)
        : base(string.Join('\n', mistakes))
    {
        Mistakes = mistakes;
    }

    public CommandLineException()
        : this([])
    {
    }

    public CommandLineException(string message)
        : this([message])
    {
    }

    public CommandLineException(string message, Exception innerException)
        : base(message, innerException)
    {
        Mistakes = [message];
    }

    public IReadOnlyList<string> Mistakes { get; }
}

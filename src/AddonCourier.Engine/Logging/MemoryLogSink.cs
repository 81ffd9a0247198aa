namespace AddonCourier.Engine.Logging;

/// <summary>Keeps every line in memory so that tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, text));
        }
    }

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The texts written so far, oldest first.</summary>
    public IReadOnlyList<string> Lines => Entries.Select(e => e.Text).ToArray();

    public bool Contains(string text) => Entries.Any(e => e.Text == text);

    public int Count(string text) => Entries.Count(e => e.Text == text);

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}

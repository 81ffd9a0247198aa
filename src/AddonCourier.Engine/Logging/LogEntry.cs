namespace AddonCourier.Engine.Logging;

/// <summary>One log line as a sink receives it: its level and its text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

namespace AddonCourier.Engine.Logging;

/// <summary>Receives every log line; implementations may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

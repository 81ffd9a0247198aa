namespace AddonCourier.Engine.Net;

/// <summary>Limits of one request. Every request ends within them, as a success or an error.</summary>
public sealed record HttpOptions
{
    public const long DefaultMaxBodyBytes = 32L * 1024 * 1024;

    public static readonly HttpOptions Default = new();

    /// <summary>How long the connection to the server may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the whole exchange may take, body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest body taken; a larger one ends the request with a data-processing error.</summary>
    public long MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;
}

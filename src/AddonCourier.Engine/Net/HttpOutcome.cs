namespace AddonCourier.Engine.Net;

/// <summary>The final state of a request, made by the background work and applied on the main thread.</summary>
internal sealed record HttpOutcome(HttpResult Result, string? Error, int StatusCode, byte[] Bytes)
{
    public static HttpOutcome Fail(HttpResult result, string error, int statusCode = 0, byte[]? bytes = null) =>
        new(result, error, statusCode, bytes ?? []);
}

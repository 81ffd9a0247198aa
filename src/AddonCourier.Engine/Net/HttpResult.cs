namespace AddonCourier.Engine.Net;

/// <summary>How a request ended, or that it has not ended yet.</summary>
public enum HttpResult
{
    /// <summary>Not done yet.</summary>
    InProgress,

    /// <summary>A success status and the whole body.</summary>
    Success,

    /// <summary>No answer: refused, unreachable, timed out, aborted, a missing file or an unusable address.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status; <see cref="HttpRequest.StatusCode"/> says which.</summary>
    ProtocolError,

    /// <summary>An answer came but its body could not be taken (larger than allowed, or undecodable).</summary>
    DataProcessingError,
}

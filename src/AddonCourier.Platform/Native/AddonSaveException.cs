namespace AddonCourier.Platform.Native;

/// <summary>A save that could not be done; the message says what went wrong, for the user's error report.</summary>
public sealed class AddonSaveException : Exception
{
    public AddonSaveException()
    {
        Failure = InstallFailure.Other(Message);
    }

    public AddonSaveException(string message)
        : base(message)
    {
        Failure = InstallFailure.Other(message);
    }

    public AddonSaveException(string message, Exception innerException)
        : base(message, innerException)
    {
        Failure = InstallFailure.Other(message);
    }

    public AddonSaveException(InstallFailure failure, Exception? innerException = null)
        : base(failure?.Message, innerException)
    {
        ArgumentNullException.ThrowIfNull(failure);
        Failure = failure;
    }

    /// <summary>What failed, for a message the user can act on.</summary>
    public InstallFailure Failure { get; }
}

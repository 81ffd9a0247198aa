namespace AddonCourier.Platform.Native;

/// <summary>A save that could not be done; the message says what went wrong, for the user's error report.</summary>
public sealed class AddonSaveException : Exception
{
    public AddonSaveException()
    {
    }

    public AddonSaveException(string message)
        : base(message)
    {
    }

    public AddonSaveException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

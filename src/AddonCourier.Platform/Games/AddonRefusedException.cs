namespace AddonCourier.Platform.Games;

/// <summary>The addon cannot be installed as it is; the message says why, for the user.</summary>
public sealed class AddonRefusedException : Exception
{
    public AddonRefusedException()
    {
    }

    public AddonRefusedException(string message)
        : base(message)
    {
    }

    public AddonRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

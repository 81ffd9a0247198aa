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

    /// <summary>A refusal of an addon that cannot be read as it is: "the addon is damaged: " and <paramref name="what"/>.</summary>
    public static AddonRefusedException Damaged(string what, Exception? innerException = null) =>
        innerException is null ? new($"the addon is damaged: {what}") : new($"the addon is damaged: {what}", innerException);
}

namespace AddonCourier.Platform.Games;

/// <summary>A game folder could not be written; nothing of the addon was left half-written in it.</summary>
public sealed class GameInstallException : Exception
{
    public GameInstallException()
    {
    }

    public GameInstallException(string message)
        : base(message)
    {
    }

    public GameInstallException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

namespace AddonCourier.Platform.Worlds;

/// <summary>A world that cannot take the change asked of it (its pack lists are not what the game writes), with the reason in the message.</summary>
public sealed class WorldRefusedException : Exception
{
    public WorldRefusedException()
    {
    }

    public WorldRefusedException(string message)
        : base(message)
    {
    }

    public WorldRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

namespace AddonCourier.Platform.Worlds;

/// <summary>The game has the world open, so its files are not to be changed now.</summary>
public sealed class WorldOpenException : Exception
{
    public WorldOpenException()
    {
    }

    public WorldOpenException(string worldName)
        : base($"The world \"{worldName}\" is open in Minecraft: close the world in Minecraft first.")
    {
        WorldName = worldName;
    }

    public WorldOpenException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string WorldName { get; } = "";
}

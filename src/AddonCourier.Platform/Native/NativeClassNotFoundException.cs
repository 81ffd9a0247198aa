namespace AddonCourier.Platform.Native;

/// <summary>No native class is registered under the configured name, or it is of another kind.</summary>
public sealed class NativeClassNotFoundException : Exception
{
    public NativeClassNotFoundException()
    {
    }

    public NativeClassNotFoundException(string message)
        : base(message)
    {
    }

    public NativeClassNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

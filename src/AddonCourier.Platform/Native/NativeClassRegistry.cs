namespace AddonCourier.Platform.Native;

/// <summary>
/// The app's native classes by their fully qualified names, as the configuration names them; a
/// phone loads them by name, the desktop finds its stand-ins here.
/// </summary>
public sealed class NativeClassRegistry
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory for <paramref name="className"/>.</summary>
    public void Register(string className, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentNullException.ThrowIfNull(factory);
        factories[className] = factory;
    }

    public bool Contains(string className) => factories.ContainsKey(className);

    /// <summary>Creates a new object of the class named <paramref name="className"/>.</summary>
    /// <exception cref="NativeClassNotFoundException">The name is unknown or the class is not a <typeparamref name="T"/>.</exception>
    public T Create<T>(string className)
        where T : class
    {
        if (string.IsNullOrEmpty(className) || !factories.TryGetValue(className, out var factory))
        {
            var known = factories.Count == 0 ? "none" : string.Join(", ", factories.Keys.Order(StringComparer.Ordinal).Select(k => $"\"{k}\""));
            throw new NativeClassNotFoundException($"No native class is registered as \"{className}\" (registered: {known}).");
        }

        return factory() as T
            ?? throw new NativeClassNotFoundException($"The native class \"{className}\" is not a {typeof(T).Name}.");
    }
}

/*
 * Registers factories under configured class names in a NativeClassRegistry and checks what Create
 * returns or throws. Create looks up the name first and then checks the result against the
 * requested interface, so the two mistakes give different messages.
 */
using AddonCourier.Platform.Native;

namespace AddonCourier.Platform.Tests.Native;

public sealed class NativeClassRegistryTests
{
    [Fact]
    public void CreatesANewObjectByItsConfiguredName()
    {
        var registry = new NativeClassRegistry();
        registry.Register("com.example.plugin.ContentOpener", () => new DesktopContentOpener());

        // The same name is asked for twice because the registry must run the factory each time and
        // not keep the first object.
        var first = registry.Create<IContentOpener>("com.example.plugin.ContentOpener");
        var second = registry.Create<IContentOpener>("com.example.plugin.ContentOpener");

        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The first and last names are unknown, so the message lists what is registered. The middle
    /// one exists but is of the wrong kind for IPluginMinecraft.
    /// </summary>
    [Theory]
    [InlineData("com.example.plugin.PluginMinecraft", "No native class is registered as \"com.example.plugin.PluginMinecraft\" (registered: \"com.example.plugin.ContentOpener\").")]
    [InlineData("com.example.plugin.ContentOpener", "The native class \"com.example.plugin.ContentOpener\" is not a IPluginMinecraft.")]
    [InlineData("", "No native class is registered as \"\" (registered: \"com.example.plugin.ContentOpener\").")]
    public void AnUnknownNameOrKindIsAClearError(string name, string message)
    {
        var registry = new NativeClassRegistry();
        registry.Register("com.example.plugin.ContentOpener", () => new DesktopContentOpener());

        var error = Assert.Throws<NativeClassNotFoundException>(() => registry.Create<IPluginMinecraft>(name));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void DesktopPluginsAreFoundByTheirConfiguredNames()
    {
        // Register returns a registry, which allows the lookups to follow directly. Each name must
        // lead to its own desktop class.
        var registry = DesktopNativeClasses.Register(new NativeClassRegistry(), "a.b.PluginMinecraft", "a.b.ContentOpener", "/tmp/Downloads");

        Assert.IsType<DesktopPluginMinecraft>(registry.Create<IPluginMinecraft>("a.b.PluginMinecraft"));
        Assert.IsType<DesktopContentOpener>(registry.Create<IContentOpener>("a.b.ContentOpener"));
    }
}

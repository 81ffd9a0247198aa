namespace AddonCourier.Platform.Native;

/// <summary>Registers the desktop's native plugins under the class names the configuration gives them.</summary>
public static class DesktopNativeClasses
{
    public static NativeClassRegistry Register(NativeClassRegistry registry, string installerClass, string openerClass, string downloadsFolder, DesktopPluginOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(installerClass, () => new DesktopPluginMinecraft(downloadsFolder, options));
        registry.Register(openerClass, () => new DesktopContentOpener());
        return registry;
    }
}

using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Settings;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// The window host's start-up: a world with the devices of a desktop (glyphs, pictures, audio, the
/// URL launcher), the font found and read and the screens built on another thread while SDL opens
/// the window, then the window icon and its last size and position, and audio set to open in the
/// loop's first spare moment and the renderer's pipelines to be made in the next ones.
/// </summary>
public static class WindowStartup
{
    /// <summary>
    /// Opens the window and gives a new world the host's services: the draw list, the input queue,
    /// screen metrics, glyphs, the texture loader, audio, the URL launcher and quitting. Returns null
    /// after an error line when no window can be had.
    /// </summary>
    /// <param name="options">Window size, emulation, font and run options.</param>
    /// <param name="log">Where the host's lines go (standard output and error when null).</param>
    /// <param name="build">
    /// Builds the screens. It runs on another thread while the window opens, after the font is
    /// loaded and with the world current there; sounds it plays are dropped. What it throws
    /// comes out of Open.
    /// </param>
    public static WindowHost? Open(HostOptions options, Logger? log = null, Action<WindowHost>? build = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= new Logger(new ConsoleLogSink());
        foreach (var error in options.Errors)
        {
            log.Error(error);
        }

        var host = new WindowHost(options, log);
        var world = host.World;
        world.SetService<IGlyphProvider>(new BoxGlyphProvider());
        world.SetService<ITextureLoader>(new ImageLoader());
        var audio = new SdlAudioPlayer(() => host.OpenAdapter, log);
        world.SetService<IAudioPlayer>(audio);
        world.SetService<IUrlLauncher>(new SystemUrlLauncher(log));

        // The font is found and read, and the screens built, while SDL opens the window.
        var preparing = Task.Run(() =>
        {
            UseFont(host, options.FontPath, options.ContentFolder);
            if (build is not null)
            {
                world.MakeCurrent();
                build(host);
            }
        });
        var iconReading = Task.Run(() => options.IconPath is { } iconPath ? WindowIcon.Read(iconPath, log) : null);
        // A window that goes back to where it was opens hidden and is shown there; the settings file is small.
        var placement = options.SettingsFolder is { } folder && !options.Hidden ? WindowPlacementMemory.Read(folder) : null;
        var opened = SdlAdapter.Open(options.Title, options.AppId, options.Width, options.Height, options.Hidden || placement is not null, out var openError);
        if (opened is not null && placement is { } saved)
        {
            WindowPlacementMemory.Restore(opened, options, saved, log);
            opened.Show();
        }

        try
        {
            preparing.GetAwaiter().GetResult();
        }
        catch
        {
            opened?.Dispose();
            host.Dispose();
            throw;
        }
        finally
        {
            world.MakeCurrent();
        }

        if (opened is null)
        {
            log.Error(openError);
            host.Dispose();
            return null;
        }

        host.Attach(opened);
        if (iconReading.GetAwaiter().GetResult() is { } icon)
        {
            WindowIcon.Apply(host, options.IconPath!, icon);
        }

        if (options.SettingsFolder is not null && world.GetService<SettingsStore>() is { } settings)
        {
            host.RunEnding += () => WindowPlacementMemory.Remember(host, settings);
        }

        host.SpareTimeWork = wait => audio.PrepareIn(wait) || host.PrepareDrawingIn(wait);
        return host;
    }

    private static void UseFont(WindowHost host, string? requested, string? contentFolder)
    {
        var path = FontLocator.Find(requested, contentFolder, out var problem);
        var font = path is null ? null : TrueTypeGlyphProvider.Load(path, out problem);
        if (font is null)
        {
            host.FontProblem = problem;
            host.World.Log.Error($"{problem}; text is drawn as boxes");
            return;
        }

        host.Font = font;
        host.World.SetService<IGlyphProvider>(font);
    }
}

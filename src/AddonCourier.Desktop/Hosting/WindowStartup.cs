using System.Diagnostics.CodeAnalysis;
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
    /// <param name="failure">Why no window could be had, when Open returns null; empty otherwise.</param>
    public static WindowHost? Open(HostOptions options, Logger? log, Action<WindowWorld>? build, out string failure)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= new Logger(new ConsoleLogSink());
        foreach (var error in options.Errors)
        {
            log.Error(error);
        }

        var prepared = new WindowWorld(options, log);
        var world = prepared.World;
        world.SetService<IGlyphProvider>(new BoxGlyphProvider());
        world.SetService<ITextureLoader>(new ImageLoader());
        SdlAdapter? opened = null;
        var audio = new SdlAudioPlayer(() => opened, log);
        world.SetService<IAudioPlayer>(audio);
        world.SetService<IUrlLauncher>(new SystemUrlLauncher(log));

        // The font is found and read, and the screens built, while SDL opens the window.
        var preparing = Task.Run(() =>
        {
            UseFont(prepared, options.FontPath, options.ContentFolder);
            if (build is not null)
            {
                world.MakeCurrent();
                build(prepared);
            }
        });
        var iconReading = Task.Run(() => options.IconPath is { } iconPath ? WindowIcon.Read(iconPath, log) : null);
        // A window that goes back to where it was opens hidden and is shown there; the settings file is small.
        var placement = options.SettingsFolder is { } folder && !options.Hidden ? WindowPlacementMemory.Read(folder) : null;
        var window = SdlAdapter.Open(options.Title, options.AppId, (options.Width, options.Height), options.MinimumSize, options.Hidden || placement is not null, out var openError);
        opened = window;
        try
        {
            if (window is not null && placement is { } saved)
            {
                WindowPlacementMemory.Restore(window, options, saved, log);
                window.Show();
            }

            try
            {
                preparing.GetAwaiter().GetResult();
            }
            finally
            {
                world.MakeCurrent();
            }

            if (window is null)
            {
                log.Error(openError);
                prepared.Font?.Dispose();
                failure = openError;
                return null;
            }

            if (iconReading.GetAwaiter().GetResult() is { } icon)
            {
                WindowIcon.Apply(window, log, options.IconPath!, icon);
            }

            var settings = options.SettingsFolder is null ? null : world.GetService<SettingsStore>();
            failure = string.Empty;
            var made = new WindowHost(prepared, window, audio.PrepareIn, settings is null ? null : host => WindowPlacementMemory.Remember(host, settings));
            window = null; // the host owns the window and the font now
            return made;
        }
        catch
        {
            prepared.Font?.Dispose();
            throw;
        }
        finally
        {
            window?.Dispose();
        }
    }

    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The prepared world owns the font from UseFont on, and the host disposes it; the analyzer, following Load, counts a throw in the font's constructor as a font lost.")]
    private static void UseFont(WindowWorld prepared, string? requested, string? contentFolder)
    {
        var path = FontLocator.Find(requested, contentFolder, out var problem);
        var font = path is null ? null : TrueTypeGlyphProvider.Load(path, out problem);
        if (font is null)
        {
            prepared.NoFont(problem);
            prepared.World.Log.Error($"{problem}; text is drawn as boxes");
            return;
        }

        prepared.UseFont(font);
    }
}

using System.Globalization;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// The window host's command-line options. Options it does not know are kept, in order, in
/// <see cref="Remaining"/> for the app to read.
/// </summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest window the user can make, in window coordinates: a quarter of the reference screen's sides.</summary>
    public const int MinimumWidth = 270;

    public const int MinimumHeight = 480;

    /// <summary>
    /// The longest side <c>--screen</c> takes: an 8K display's, either way round. Beyond it the
    /// frame alone takes hundreds of megabytes and X refuses the window.
    /// </summary>
    public const int MaxScreenSide = 8192;

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>The window's minimum size: <see cref="MinimumWidth"/> by <see cref="MinimumHeight"/>, or an emulated screen's size where that is smaller.</summary>
    public (int Width, int Height) MinimumSize => (Math.Min(MinimumWidth, Width), Math.Min(MinimumHeight, Height));

    /// <summary>True when <c>--screen</c> was given.</summary>
    public bool EmulatesScreen { get; set; }

    public float? Dpi { get; set; }

    /// <summary>The emulated safe area, origin at the bottom-left corner.</summary>
    public SafeArea? SafeArea { get; set; }

    /// <summary>Run this many frames back to back, then exit.</summary>
    public int? Frames { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? UiDumpPath { get; set; }

    public string? FontPath { get; set; }

    /// <summary>The package content folder, where the packages carry their font; <c>assets</c> beside the executable by default.</summary>
    public string? ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Print "first frame after N ms" to standard error once the first frame is shown.</summary>
    public bool PrintFirstFrame { get; set; }

    /// <summary>Print "NAME after N ms" to standard error when each milestone is first reached.</summary>
    public bool PrintMilestones { get; set; }

    /// <summary>Print a summary of the CPU time of each frame to standard error at exit.</summary>
    public bool PrintFrameStats { get; set; }

    /// <summary>Open the window hidden (for tests that only read pixels back).</summary>
    public bool Hidden { get; set; }

    public string Title { get; set; } = "AddonCourier";

    /// <summary>
    /// The id desktops know the program by (the package id, as in its desktop entry's name): the
    /// window's class on X11 and its app id on Wayland. Null leaves SDL's own, the executable's name.
    /// </summary>
    public string? AppId { get; set; }

    /// <summary>The PNG the window shows as its icon, or null for none; a missing file costs one warning line.</summary>
    public string? IconPath { get; set; } = DefaultIconPath;

    /// <summary><c>assets/images/icon.png</c> beside the executable, where builds and published folders put it.</summary>
    public static string DefaultIconPath => Path.Combine(AppContext.BaseDirectory, "assets", "images", "icon.png");

    /// <summary>
    /// The folder of the settings store in which the window's size and position are kept between
    /// runs, or null for none (the window then opens where the system puts it).
    /// </summary>
    public string? SettingsFolder { get; set; }

    public List<string> Remaining { get; } = [];

    public List<string> Errors { get; } = [];

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }

            if (!IsKnown(name))
            {
                options.Remaining.Add(arg);
                continue;
            }

            if (name == "--print-first-frame")
            {
                options.PrintFirstFrame = true;
                continue;
            }

            if (name == "--print-milestones")
            {
                options.PrintMilestones = true;
                continue;
            }

            if (name == "--print-frame-stats")
            {
                options.PrintFrameStats = true;
                continue;
            }

            if (name == "--hidden")
            {
                options.Hidden = true;
                continue;
            }

            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (value is null)
            {
                options.Errors.Add($"The option {name} needs a value");
                continue;
            }

            options.Apply(name, value);
        }

        return options;
    }

    private static bool IsKnown(string name) => name is "--screen" or "--dpi" or "--safe-area" or "--frames" or "--screenshot"
        or "--ui-dump" or "--font" or "--print-first-frame" or "--print-milestones" or "--print-frame-stats" or "--hidden";

    private void Apply(string name, string value)
    {
        switch (name)
        {
            case "--screen":
                var size = value.Split('x', 'X');
                if (size.Length == 2 && TryPositiveInt(size[0], out var w) && TryPositiveInt(size[1], out var h) && w <= MaxScreenSide && h <= MaxScreenSide)
                {
                    Width = w;
                    Height = h;
                    EmulatesScreen = true;
                }
                else
                {
                    Errors.Add($"--screen wants WIDTHxHEIGHT in pixels, each from 1 to {MaxScreenSide}, not \"{value}\"");
                }

                break;
            case "--dpi":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi > 0 && float.IsFinite(dpi))
                {
                    Dpi = dpi;
                }
                else
                {
                    Errors.Add($"--dpi wants a positive number, not \"{value}\"");
                }

                break;
            case "--safe-area":
                var parts = value.Split(',');
                var numbers = new float[4];
                if (parts.Length == 4 && parts.Select((p, k) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[k]) && float.IsFinite(numbers[k])).All(ok => ok)
                    && numbers[2] >= 0 && numbers[3] >= 0)
                {
                    SafeArea = new SafeArea(numbers[0], numbers[1], numbers[2], numbers[3]);
                }
                else
                {
                    Errors.Add($"--safe-area wants x,y,width,height in pixels from the bottom-left corner, not \"{value}\"");
                }

                break;
            case "--frames":
                if (TryPositiveInt(value, out var frames))
                {
                    Frames = frames;
                }
                else
                {
                    Errors.Add($"--frames wants a positive whole number, not \"{value}\"");
                }

                break;
            case "--screenshot":
                ScreenshotPath = value;
                break;
            case "--ui-dump":
                UiDumpPath = value;
                break;
            case "--font":
                FontPath = value;
                break;
        }
    }

    private static bool TryPositiveInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}

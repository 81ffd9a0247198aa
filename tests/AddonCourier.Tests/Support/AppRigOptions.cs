using AddonCourier.Engine.Localization;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Tests.Support;

/// <summary>What an <see cref="AppRig"/> starts and how.</summary>
internal sealed record AppRigOptions
{
    public RigStart Start { get; init; } = RigStart.Services;

    /// <summary>The language the app starts in; null leaves the program to its stored or system language (main set and boot: English).</summary>
    public string? Language { get; init; } = Languages.English;

    /// <summary>Program: the folder that holds the data, config and downloads folders, to start again where an earlier run left off; the rig's own when null.</summary>
    public string? Home { get; init; }

    /// <summary>Program: whether the loopback connectivity endpoint answers with success.</summary>
    public bool Online { get; init; }

    /// <summary>Runs just before the composition root (every mode but ads), to set a configured value, script the networks or lay out a game folder.</summary>
    public Action<AppRig>? Before { get; init; }

    /// <summary>Main set and program: the package content folder in place of the shipped one (a copy with a file missing, say).</summary>
    public string? Content { get; init; }

    /// <summary>Main set and program: the desktop installer, saving into the rig's Downloads folder, in place of the recording one.</summary>
    public bool RealInstaller { get; init; }

    /// <summary>Ads: whether the key loader and the ads object are built at once.</summary>
    public bool BuildAds { get; init; } = true;

    /// <summary>Ads: wraps the scripted Vireo network before it becomes the service.</summary>
    public Func<ScriptedVireoSdk, IVireoSdk>? WrapVireo { get; init; }
}

namespace AddonCourier.Core;

/// <summary>The program's version, as <c>Directory.Build.props</c> set it at build time.</summary>
public static class AppVersion
{
    public static string Text => BuildVersion.Text;

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => $"AddonCourier {Text}";
}

using System.Reflection;

namespace AddonCourier.Core;

/// <summary>The program's version, as <c>Directory.Build.props</c> set it at build time.</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => $"AddonCourier {Text}";
}

using System.Globalization;

namespace AddonCourier.Platform.Worlds;

/// <summary>A pack's version as a world's pack list writes it: three numbers, compared in order.</summary>
public readonly record struct PackVersion(int Major, int Minor, int Patch) : IComparable<PackVersion>
{
    /// <summary>
    /// Reads "1.2.3" (a manifest's version as the installer keeps it); missing parts are 0, and
    /// anything after the numbers ("1.2.3-beta") is left out, as the game's lists hold numbers only.
    /// </summary>
    public static PackVersion Parse(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var numbers = new int[3];
        var parts = version.Split('.', 4);
        for (var i = 0; i < Math.Min(parts.Length, 3); i++)
        {
            var digits = new string(parts[i].TakeWhile(char.IsAsciiDigit).ToArray());
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                break;
            }
        }

        return new PackVersion(numbers[0], numbers[1], numbers[2]);
    }

    public int CompareTo(PackVersion other) =>
        Major != other.Major ? Major.CompareTo(other.Major)
        : Minor != other.Minor ? Minor.CompareTo(other.Minor)
        : Patch.CompareTo(other.Patch);

    public static bool operator <(PackVersion left, PackVersion right) => left.CompareTo(right) < 0;

    public static bool operator >(PackVersion left, PackVersion right) => left.CompareTo(right) > 0;

    public static bool operator <=(PackVersion left, PackVersion right) => left.CompareTo(right) <= 0;

    public static bool operator >=(PackVersion left, PackVersion right) => left.CompareTo(right) >= 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}");
}

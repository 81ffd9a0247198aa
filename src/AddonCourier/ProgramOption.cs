namespace AddonCourier;

/// <summary>One option of the command line, as <c>--help</c>, the manual page and the parser know it.</summary>
/// <param name="Name">The option, "--name".</param>
/// <param name="Value">What its value is called ("FILE"), or null for an option that takes none.</param>
/// <param name="Summary">One line for <c>--help</c>.</param>
/// <param name="Details">What the manual page says of it, or null to say only the summary.</param>
public sealed record ProgramOption(string Name, string? Value, string Summary, string? Details = null)
{
    /// <summary>"--name VALUE", or the name alone.</summary>
    public string Usage => Value is null ? Name : $"{Name} {Value}";
}

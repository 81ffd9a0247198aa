namespace AddonCourier.Install;

/// <summary>A world command of the command line: the option, the game folder it names and, for <c>--activate-in-world</c>, the world.</summary>
public sealed record WorldCommand(string Option, string GameFolder, string? World);

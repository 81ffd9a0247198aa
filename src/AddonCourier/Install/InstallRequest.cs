namespace AddonCourier.Install;

/// <summary>
/// What one press of an install button asks for: the packed addon's file name, the name a save
/// gives it, and whether the user chose the manual install (save the file) over the automatic one
/// (hand it to Minecraft).
/// </summary>
public sealed record InstallRequest(string AddonFile, string SaveName, bool Manual);

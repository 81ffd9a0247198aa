namespace AddonCourier.Platform.Native;

/// <summary>The end of a query program: its exit code (null when it could not run or timed out) and its output.</summary>
public sealed record ProcessResult(int? ExitCode, string Output, string? Error)
{
    public bool Succeeded => ExitCode == 0;
}

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>One call the app made on a scripted SDK: on what (the SDK, or an ad and its unit id), which operation, with what.</summary>
public sealed record AdCall(string Target, string Operation, string? Argument = null)
{
    public override string ToString() => Argument is null ? $"{Target}.{Operation}" : $"{Target}.{Operation}({Argument})";
}

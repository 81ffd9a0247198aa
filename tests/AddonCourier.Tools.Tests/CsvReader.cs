namespace AddonCourier.Tools.Tests;

/// <summary>The engine's RFC 4180 reader with every row kept, blank ones too, so that a check over the rows sees them.</summary>
internal static class CsvReader
{
    public static List<List<string>> Read(string text) => Engine.Localization.CsvReader.Parse(text, keepBlankRecords: true);
}

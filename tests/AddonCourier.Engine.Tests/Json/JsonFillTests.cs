/*
 * Checks that JsonFill.TryOverwrite writes into an existing record just the members a JSON
 * document names, and that a document it refuses changes nothing. Keys is the record under test,
 * with fields, properties, read-only members and a setter that can throw. Its Snapshot puts the
 * values in one string, which the tests compare before and after. ToJson is checked by reading its
 * text back into a second record.
 */
using System.Text.Json.Serialization;
using AddonCourier.Engine.Json;

namespace AddonCourier.Engine.Tests.Json;

public sealed partial class JsonFillTests
{
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Keys))]
    private sealed partial class KeysJson : JsonSerializerContext;

    private sealed class Keys
    {
        /// <summary>
        /// Public fields take part only because KeysJson sets IncludeFields.
        /// </summary>
        public string? Version = "v0";
        public string? AppId = "app";
        public string? BannerId = "banner";
        public int Count { get; set; } = 1;
        public string ReadOnly => "fixed";
        public readonly string Frozen = "frozen";
        private string hidden = "hidden";

        public string Guarded
        {
            get => hidden;
            // The throw comes before the assignment, so a refused value leaves hidden as it was.
            set => hidden = value == "bad" ? throw new ArgumentException("no bad values") : value;
        }

        /// <summary>
        /// Null prints as nothing, just like an empty string, so a test that must tell them apart
        /// checks the member itself. Frozen is not included either.
        /// </summary>
        public string Snapshot() => $"{Version}|{AppId}|{BannerId}|{Count}|{Guarded}";
    }

    [Fact]
    public void OnlyTheMembersPresentAreWrittenAndOthersAreIgnored()
    {
        var keys = new Keys();
        // Names match by exact case, so "appid" is as unknown as "Unknown". ReadOnly and Frozen
        // cannot be set and are passed over without an error.
        var ok = JsonFill.TryOverwrite("""{"BannerId":"b2","Count":5,"Unknown":[1,{"x":2}],"appid":"lower","ReadOnly":"r","Frozen":"f"}""", keys, KeysJson.Default.Keys, out var error);
        Assert.True(ok, error);
        Assert.Null(error);
        Assert.Equal("v0|app|b2|5|hidden", keys.Snapshot());
        Assert.Equal("frozen", keys.Frozen);
    }

    [Fact]
    public void AnEmptyObjectChangesNothingAndANullTextMemberBecomesNull()
    {
        var keys = new Keys();
        Assert.True(JsonFill.TryOverwrite("{}", keys, KeysJson.Default.Keys));
        Assert.Equal("v0|app|banner|1|hidden", keys.Snapshot());
        Assert.True(JsonFill.TryOverwrite("""{"AppId":null}""", keys, KeysJson.Default.Keys));
        Assert.Null(keys.AppId);
    }

    /// <summary>
    /// Most rows put a valid AppId before the fault, so writing members as they are read would
    /// leave "new" behind. The last four hold half of a surrogate pair, refused in a value, a known
    /// place or an unknown member's name alike.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"AppId\":\"new\"")]
    [InlineData("{\"AppId\":\"new\",\"BannerId\":5}")]
    [InlineData("{\"AppId\":\"new\",\"BannerId\":{\"a\":1}}")]
    [InlineData("{\"AppId\":\"new\",\"Count\":\"5\"}")]
    [InlineData("{\"AppId\":\"new\",\"Count\":null}")]
    [InlineData("{\"AppId\":\"new\",\"Count\":1.5}")]
    [InlineData("{\"AppId\":\"new\",\"Guarded\":\"bad\"}")]
    [InlineData("{\"AppId\":\"new\",\"BannerId\":\"\\uD800\"}")]
    [InlineData("{\"AppId\":\"new\",\"BannerId\":\"a\\uDC00\"}")]
    [InlineData("{\"AppId\":\"new\",\"\\uD800\":1}")]
    [InlineData("{\"AppId\":\"new\",\"x\\uDBFF\":{\"y\":2}}")]
    public void AFailingDocumentLeavesTheRecordUnchangedAndSaysWhy(string json)
    {
        var keys = new Keys();
        Assert.False(JsonFill.TryOverwrite(json, keys, KeysJson.Default.Keys, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal("v0|app|banner|1|hidden", keys.Snapshot());
    }

    [Fact]
    public void TheJsonFormReadsBackIntoAnotherRecord()
    {
        var source = new Keys { Version = "2", AppId = null, BannerId = "ca-b", Count = 8, Guarded = "g" };
        var json = JsonFill.ToJson(source, KeysJson.Default.Keys);
        // The null has to be written out: if it were left out, the copy would keep its default
        // "app".
        Assert.Contains("\"AppId\":null", json, StringComparison.Ordinal);
        var copy = new Keys();
        Assert.True(JsonFill.TryOverwrite(json, copy, KeysJson.Default.Keys, out var error), error);
        Assert.Equal(source.Snapshot(), copy.Snapshot());
        Assert.DoesNotContain("hidden", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the second row BannerId appears twice: the later value wins and takes the later place, so
    /// the text read has Count first. Unknown names are dropped from it, while an explicit null is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("{}", "{}", "v0|app|banner|1|hidden")]
    [InlineData("{\"BannerId\":\"b2\",\"Count\":5,\"Unknown\":[1,{\"x\":2}],\"appid\":\"lower\",\"BannerId\":\"b3\"}", "{\"Count\":5,\"BannerId\":\"b3\"}", "v0|app|b3|5|hidden")]
    [InlineData("{\"Version\":null,\"Guarded\":\"g\"}", "{\"Version\":null,\"Guarded\":\"g\"}", "|app|banner|1|g")]
    public void WhatWasReadIsTheRecordsMembersTheDocumentNamedAndNoOther(string json, string read, string after)
    {
        var keys = new Keys();

        Assert.True(JsonFill.TryOverwrite(json, keys, KeysJson.Default.Keys, out var error, out var taken), error);

        Assert.Equal(read, taken);
        Assert.Equal(after, keys.Snapshot());
    }
}

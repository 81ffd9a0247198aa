/*
 * Checks the editing of a world's pack list as plain bytes, with no files involved:
 * WorldPackList.Add and Remove take the JSON and return the new JSON, or null when nothing needs
 * to change. Results are compared through Compact, so layout does not matter but the order of
 * entries and members does. Input that is not a JSON array must be refused with a message that
 * names the list.
 */
using System.Text;
using System.Text.Json;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Platform.Tests.Worlds;

public sealed class WorldPackListTests
{
    private const string Ours = "0b9c1f3e-7a1d-4c1e-9d55-2f7b8e6a1c01";
    private const string Theirs = "11111111-2222-3333-4444-555555555555";

    /// <summary>
    /// The pack that the tests add, at version 1.2.0. The versions in the lists below are older,
    /// equal or newer than this.
    /// </summary>
    private static readonly WorldPack pack = new(Guid.Parse(Ours), new PackVersion(1, 2, 0));

    /// <summary>
    /// Pairs of a list before and after adding the pack. The upper-case uuid in the last pair shows
    /// that uuids match regardless of case, while the text already in the list keeps its own
    /// spelling.
    /// </summary>
    public static TheoryData<string, string> Additions => new()
    {
        // No list yet, or an empty one: the pack alone.
        { "", $$"""[{"pack_id":"{{Ours}}","version":[1,2,0]}]""" },
        { "[]", $$"""[{"pack_id":"{{Ours}}","version":[1,2,0]}]""" },
        // Another addon's entry stays after ours, with its unknown member and its order of members.
        { $$"""[{"version":[3,0,0],"pack_id":"{{Theirs}}","subpack":"high"}]""",
          $$"""[{"pack_id":"{{Ours}}","version":[1,2,0]},{"version":[3,0,0],"pack_id":"{{Theirs}}","subpack":"high"}]""" },
        // An older version of ours takes the new version in its place and keeps its other members.
        { $$"""[{"pack_id":"{{Theirs}}","version":[3,0,0]},{"subpack":"low","pack_id":"{{Ours.ToUpperInvariant()}}","version":[1,0,0]}]""",
          $$"""[{"pack_id":"{{Theirs}}","version":[3,0,0]},{"subpack":"low","pack_id":"{{Ours.ToUpperInvariant()}}","version":[1,2,0]}]""" },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void AddingPutsThePackFirstOrUpdatesItInPlaceAndKeepsEveryOtherEntry(string before, string after)
    {
        var written = WorldPackList.Add(Encoding.UTF8.GetBytes(before), [pack], "list");

        // Null would mean that the list needs no change, and each of these lists lacks the pack or
        // has an older version of it.
        Assert.NotNull(written);
        Assert.Equal(Compact(after), Compact(Encoding.UTF8.GetString(written)));
    }

    [Theory]
    [InlineData("[1, 2, 0]")]
    [InlineData("[2, 0, 0]")]
    public void APackListedInTheSameOrANewerVersionChangesNothing(string version)
    {
        // Compared with 1.2.0, version 1.2.0 is equal and 2.0.0 is newer. Null tells the caller to
        // write nothing, so a newer pack is not downgraded.
        var list = $$"""[{"pack_id":"{{Ours}}","version":{{version}}}]""";

        Assert.Null(WorldPackList.Add(Encoding.UTF8.GetBytes(list), [pack], "list"));
    }

    /// <summary>
    /// The object and the string are valid JSON of the wrong kind, while the cut-off array does not
    /// parse; the two failures have different reasons.
    /// </summary>
    [Theory]
    [InlineData("{\"pack_id\": 1}", "is not a JSON array")]
    [InlineData("[{\"pack_id\": ", "is not valid JSON")]
    [InlineData("\"text\"", "is not a JSON array")]
    public void AListThatIsNotAJsonArrayIsRefusedWithTheReason(string list, string reason)
    {
        var refused = Assert.Throws<WorldRefusedException>(() => WorldPackList.Add(Encoding.UTF8.GetBytes(list), [pack], "The world's list"));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // The last argument of Add is the caller's label for the list, and the message opens with
        // it.
        Assert.StartsWith("The world's list", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RemovingTakesOffEveryEntryOfTheUuidsAndKeepsTheRestAsItWas()
    {
        // Our uuid stands on both sides of the foreign entry, in versions 1.0.0 and 0.9.0, so
        // stopping at the first match or comparing versions would leave one behind.
        var list = $$"""[{"pack_id":"{{Ours}}","version":[1,0,0]},{"pack_id":"{{Theirs}}","version":[3,0,0],"subpack":"high"},{"pack_id":"{{Ours}}","version":[0,9,0]}]""";

        var written = WorldPackList.Remove(Encoding.UTF8.GetBytes(list), new HashSet<Guid> { Guid.Parse(Ours) }, "list");

        Assert.Equal(Compact($$"""[{"pack_id":"{{Theirs}}","version":[3,0,0],"subpack":"high"}]"""), Compact(Encoding.UTF8.GetString(written!)));
        // Feeding the result back in returns null, as no entry with that uuid is left.
        Assert.Null(WorldPackList.Remove(written, new HashSet<Guid> { Guid.Parse(Ours) }, "list"));
    }

    private static string Compact(string json)
    {
        // Parsing and serializing again drops the whitespace between tokens but keeps the order of
        // members. The document must stay undisposed until its root element has been serialized.
        using var document = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(document.RootElement);
    }
}

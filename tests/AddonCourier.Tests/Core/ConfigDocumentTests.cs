/*
 * Checks how the configuration is parsed, overridden from the command line, read into records and
 * held to its limits. Values are named by dotted paths in which a number picks an array element,
 * and a problem with a value ends in a ConfigException whose message names that path.
 * ApplyOverrides and Get work on a parsed document, while CheckLimits is a separate call that
 * finds values which parse well but lie out of bounds. The last test applies the limits to the
 * configuration that ships with the app.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using AddonCourier.Core;

namespace AddonCourier.Tests.Core;

public sealed partial class ConfigDocumentTests
{
    /// <summary>
    /// Holds one value of each kind the overrides have to handle: a number, a text, an object with
    /// a text and a flag, and an array of objects.
    /// </summary>
    private const string Json = """
        {
          "popupDelay": 3,
          "connectivityHost": "example.org",
          "vireo": { "gameId": "1234", "testMode": true },
          "panels": [ { "x": 1 }, { "x": 2 } ]
        }
        """;

    [Theory]
    [InlineData("popupDelay=1.5", "popupDelay", "1.5")]
    [InlineData("connectivityHost=127.0.0.1:8080", "connectivityHost", "\"127.0.0.1:8080\"")]
    [InlineData("vireo.testMode=false", "vireo.testMode", "false")]
    [InlineData("vireo.gameId=", "vireo.gameId", "\"\"")]
    [InlineData("panels.1.x=-4", "panels.1.x", "-4")]
    [InlineData("vireo={\"gameId\":\"9\",\"testMode\":false}", "vireo.gameId", "\"9\"")]
    public void AnOverrideReplacesTheNamedValue(string assignment, string path, string expectedJson)
    {
        var config = ConfigDocument.Parse(Json);
        var rest = config.ApplyOverrides(["--frames", "3", "--set", assignment]);
        // The --set pair is taken out and the other arguments come back in their order, ready for
        // whoever reads them next.
        Assert.Equal(["--frames", "3"], rest);
        // The raw JSON shows the kind as well as the value: 1.5 stored as a text would come back
        // in quotes.
        Assert.Equal(expectedJson, config.Get<System.Text.Json.JsonElement>(path).GetRawText());
    }

    /// <summary>
    /// Text that is no finite number fails before the range is looked at: 1e999 is too large for a
    /// double and gets the same message as "soon", while -0.1 is a number and fails on the range 0
    /// to 60. A name must already exist, so an override cannot add a value or an array element.
    /// </summary>
    [Theory]
    [InlineData("nothing=1", "no value of that name")]
    [InlineData("vireo.nothing=1", "no value of that name")]
    [InlineData("panels.7.x=1", "no value of that name")]
    [InlineData("popupDelay=soon", "a number is expected")]
    [InlineData("popupDelay=NaN", "a number is expected")]
    [InlineData("popupDelay=-0.1", "must be a number from 0 to 60 (seconds)")]
    [InlineData("popupDelay=1e999", "a number is expected")]
    [InlineData("vireo={\"gameId\":\"9\",\"gameId\":\"8\",\"testMode\":false}", "the name \"gameId\" is given twice")]
    [InlineData("vireo={\"gameId\":\"\\uD83D\",\"testMode\":false}", "a text holds a lone surrogate")]
    [InlineData("vireo.testMode=yes", "true or false is expected")]
    [InlineData("vireo=[1]", "a JSON object is expected")]
    [InlineData("popupDelay", "expected name=value")]
    [InlineData(null, "--set needs a value of the form name=value")]
    public void AnUnknownNameOrAValueOfTheWrongKindIsAClearError(string? assignment, string message)
    {
        // No assignment: a --set that ends the command line.
        var config = ConfigDocument.Parse(Json);
        // These rows use the joined form --set=name=value, while the test above passes two
        // arguments, so both spellings are covered.
        var error = Assert.Throws<ConfigException>(() => config.ApplyOverrides(assignment is null ? ["--frames", "3", "--set"] : [$"--set={assignment}"]));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATextWithALoneSurrogateIsAClearError()
    {
        // Built here: an attribute's text cannot carry a lone surrogate.
        var error = Assert.Throws<ConfigException>(() => ConfigDocument.Parse(Json).ApplyOverrides(["--set", "connectivityHost=a" + '\uD83D']));
        // Compared in full, since the message has to name the value without printing the broken
        // text.
        Assert.Equal("--set connectivityHost: the text holds a lone surrogate, which is no character.", error.Message);
    }

    /// <summary>
    /// The first row is valid JSON with the wrong root and the second is no JSON at all. Both end
    /// in the same exception type, so a caller has one to catch.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    public void ADocumentThatIsNotAnObjectIsRefused(string json) =>
        Assert.Throws<ConfigException>(() => ConfigDocument.Parse(json));

    /// <summary>
    /// The property: target is needed because JsonPropertyName is not allowed on a constructor
    /// parameter, which is where the attribute would otherwise go.
    /// </summary>
    private sealed record Vireo([property: JsonPropertyName("gameId")] string GameId, [property: JsonPropertyName("testMode")] bool TestMode);

    private sealed record Panel([property: JsonPropertyName("x")] int X);

    [JsonSerializable(typeof(Vireo))]
    [JsonSerializable(typeof(List<Panel>))]
    private sealed partial class TestRecords : JsonSerializerContext;

    [Theory]
    [InlineData("""{ "vireo": { "gameId": "1", "testMode": "yes" } }""", "vireo", "test.json, line 1: the value \"vireo.testMode\" must be true or false.")]
    [InlineData("{\n  \"popupDelay\": 3,\n  \"vireo\": {\n    \"gameId\": 12,\n    \"testMode\": true\n  }\n}", "vireo", "test.json, line 4: the value \"vireo.gameId\" must be a text in quotes.")]
    [InlineData("{ \"panels\": [\n { \"x\": 1 },\n { \"x\": \"two\" } ] }", "panels", "test.json, line 3: the value \"panels.1.x\" must be a number.")]
    [InlineData("{ \"vireo\": [] }", "vireo", "test.json, line 1: the value \"vireo\" must be an object in braces.")]
    public void AValueOfTheWrongKindNamesTheMemberAndItsLineAndNoDotNetType(string json, string section, string message)
    {
        // The second argument is the name that opens each message.
        var config = ConfigDocument.Parse(json, "test.json");

        var error = Assert.Throws<ConfigException>(() =>
        {
            // The two sections have different types, so each needs its own type information from
            // the generated context.
            if (section == "panels")
            {
                config.Get(section, TestRecords.Default.ListPanel);
            }
            else
            {
                config.Get(section, TestRecords.Default.Vireo);
            }
        });

        Assert.Equal(message, error.Message);
        // The message is for someone editing the file, so the serializer's own wording with .NET
        // type names must not come through.
        Assert.DoesNotContain("System.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These documents parse without complaint and fail only in CheckLimits. 1e12 is a valid number
    /// but above 60, -0.5 lies below the lowest opacity, and the slash and empty parts break the
    /// identifier's rule.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"packageId\": \"com.example.app\",\n  \"popupDelay\": 1e12\n}", "test.json, line 3: the value \"popupDelay\" must be a number from 0 to 60 (seconds).")]
    [InlineData("{ \"packageId\": \"com.example.app\", \"mainSet\": { \"groups\": { \"a\": { \"alpha\": -0.5 } } } }", "test.json, line 1: the value \"mainSet.groups.a.alpha\" must be a number from 0 to 1 (an opacity).")]
    [InlineData("{\n  \"packageId\": \"com.example/../x\"\n}", "test.json, line 2: the value \"packageId\" must be a package identifier of dot-separated parts, such as com.example.addon (each part a letter, then letters, digits, '_' or '-'), since it names the program's folders.")]
    public void AFileValueOutOfItsBoundsNamesTheValueAndItsLine(string json, string message) =>
        Assert.Equal(message, Assert.Throws<ConfigException>(() => ConfigDocument.Parse(json, "test.json").CheckLimits()).Message);

    [Fact]
    public void EveryNumberOfTheShippedConfigurationHasARangeThatHoldsIt()
    {
        // Read from the test's output folder, where the app's assets have to be copied for this
        // test to run.
        var shipped = ConfigDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "app.json"));
        var numbers = new List<(string Path, double Value)>();
        Collect(shipped.Root, string.Empty, numbers);

        // Assert.All passes on an empty list, so without this line a walk that found no numbers
        // would look like a success.
        Assert.NotEmpty(numbers);
        Assert.All(numbers, n =>
        {
            var range = ConfigLimits.RangeOf(n.Path);
            // A number added to the configuration without a range fails here, and the message
            // gives its path.
            Assert.True(range is not null, $"{n.Path} has no range");
            Assert.InRange(n.Value, range.Value.Min, range.Value.Max);
        });
        // The walk above looks at numbers only; this call also applies the rules for other values,
        // such as the package identifier.
        shipped.CheckLimits();
    }

    /// <summary>
    /// Walks the tree depth first and adds each number with its dotted path. The Json text above
    /// would give popupDelay 3, panels.0.x 1 and panels.1.x 2. Texts, flags and nulls match no case
    /// and are passed over.
    /// </summary>
    private static void Collect(JsonNode? node, string path, List<(string Path, double Value)> numbers)
    {
        // The root has an empty path, so its members get no leading dot.
        static string Join(string path, string part) => path.Length == 0 ? part : path + "." + part;
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    Collect(child, Join(path, name), numbers);
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    // The index becomes part of the path in the same form the limits and overrides
                    // use, whatever the machine's culture.
                    Collect(array[i], Join(path, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), numbers);
                }

                break;
            // The kind is tested first because GetValue would throw on a text or a flag; whole
            // numbers are read as doubles too.
            case JsonValue value when value.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                numbers.Add((path, value.GetValue<double>()));
                break;
        }
    }
}

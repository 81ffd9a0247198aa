using AddonCourier.Core;

namespace AddonCourier.Tests.Core;

public sealed class ConfigDocumentTests
{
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
        Assert.Equal(["--frames", "3"], rest);
        Assert.Equal(expectedJson, config.Get<System.Text.Json.JsonElement>(path).GetRawText());
    }

    [Theory]
    [InlineData("nothing=1", "no value of that name")]
    [InlineData("vireo.nothing=1", "no value of that name")]
    [InlineData("panels.7.x=1", "no value of that name")]
    [InlineData("popupDelay=soon", "a number is expected")]
    [InlineData("popupDelay=NaN", "a number is expected")]
    [InlineData("vireo.testMode=yes", "true or false is expected")]
    [InlineData("vireo=[1]", "a JSON object is expected")]
    [InlineData("popupDelay", "expected name=value")]
    public void AnUnknownNameOrAValueOfTheWrongKindIsAClearError(string assignment, string message)
    {
        var config = ConfigDocument.Parse(Json);
        var error = Assert.Throws<ConfigException>(() => config.ApplyOverrides([$"--set={assignment}"]));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    public void ADocumentThatIsNotAnObjectIsRefused(string json) =>
        Assert.Throws<ConfigException>(() => ConfigDocument.Parse(json));
}

using System.Text.Json.Serialization;

namespace AddonCourier.Scenes;

/// <summary>The link targets in the configuration ("links"), by the link ids the texts use.</summary>
internal sealed record AppLinks
{
    /// <summary>The privacy policy's web page; link id "policy_url".</summary>
    [JsonPropertyName("policy_url")]
    public string PolicyUrl { get; init; } = string.Empty;

    /// <summary>The bare mail address for questions; link id "mail".</summary>
    [JsonPropertyName("mail")]
    public string Mail { get; init; } = string.Empty;

    /// <summary>The addon's web page; link id "addon_page".</summary>
    [JsonPropertyName("addon_page")]
    public string AddonPage { get; init; } = string.Empty;

    /// <summary>
    /// What a rich text's hyperlink may open, by its NAME: a link id ("policy_url", "addon_page") or
    /// one of these addresses written out. Any other NAME opens nothing.
    /// </summary>
    public Dictionary<string, string> HyperlinkTargets()
    {
        var targets = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, address) in new[] { ("policy_url", PolicyUrl), ("addon_page", AddonPage) })
        {
            if (address.Length > 0)
            {
                targets[id] = address;
                targets[address] = address;
            }
        }

        return targets;
    }
}

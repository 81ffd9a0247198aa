using AddonCourier.Engine.Ui;
using AddonCourier.Text;

namespace AddonCourier.Scenes;

/// <summary>
/// Makes the link markup of the policy and manual labels clickable. The labels' texts mark their
/// links as &lt;link="policy_url"&gt;, &lt;link="mail"&gt; and &lt;link="addon_page"&gt;.
/// </summary>
internal static class TextLinks
{
    public const string PolicyLinkId = "policy_url";
    public const string MailLinkId = "mail";

    /// <summary>The policy label: "policy_url" opens the policy's web page, "mail" a new mail to the address.</summary>
    public static MultipleLinkChecker Policy(Label label, AppLinks links)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(links);
        label.RaycastTarget = true; // the label itself has to take the click
        label.LinkColor = Palette.Gold;
        var checker = label.GameObject.AddComponent<MultipleLinkChecker>();
        checker.links.Add(new LinkDescription(PolicyLinkId, LinkDescription.Type.Url, links.PolicyUrl));
        checker.links.Add(new LinkDescription(MailLinkId, LinkDescription.Type.Email, links.Mail));
        return checker;
    }

    /// <summary>The manual label: every link opens the addon's web page.</summary>
    public static LinkChecker Manual(Label label, AppLinks links)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(links);
        label.RaycastTarget = true;
        label.LinkColor = Palette.Gold;
        var checker = label.GameObject.AddComponent<LinkChecker>();
        checker.targetUrl = links.AddonPage;
        return checker;
    }
}

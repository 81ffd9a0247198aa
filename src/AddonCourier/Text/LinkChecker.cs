using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Text;

/// <summary>
/// Opens one configured target when a link of the label beside it is clicked: as a mail address
/// for the link id "email", as a web address for any other.
/// </summary>
public sealed class LinkChecker : Component, IClickHandler
{
    /// <summary>Configured: the web address, or the bare mail address.</summary>
    internal string targetUrl = string.Empty;

    private Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    public void OnClick(PointerEvent pointer)
    {
        if (label is null || LinkOpening.LinkIdUnderPointer(World, label) is not { } linkId)
        {
            return;
        }

        LinkOpening.Open(World, linkId == "email" ? LinkOpening.MailLink(targetUrl) : targetUrl);
    }
}

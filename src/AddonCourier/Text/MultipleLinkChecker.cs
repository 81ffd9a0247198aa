using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Text;

/// <summary>Opens the target configured for the id of the clicked link of the label beside it.</summary>
public sealed class MultipleLinkChecker : Component, IClickHandler
{
    /// <summary>Configured: the targets, searched in order; the first with the clicked id wins.</summary>
    internal List<LinkDescription> links = [];

    private Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    public void OnClick(PointerEvent pointer)
    {
        if (label is null || LinkOpening.LinkIdUnderPointer(World, label) is not { } linkId)
        {
            return;
        }

        var entry = links.Find(l => l.linkId == linkId);
        if (entry is null)
        {
            return;
        }

        LinkOpening.Open(World, entry.type == LinkDescription.Type.Email ? LinkOpening.MailLink(entry.targetUrl) : entry.targetUrl);
    }
}

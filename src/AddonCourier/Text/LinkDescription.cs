/*
 * Holds data only: MultipleLinkChecker compares linkId with the clicked id, case-sensitively, then
 * uses type to decide how targetUrl is opened.
 */
using System.Diagnostics.CodeAnalysis;

namespace AddonCourier.Text;

/// <summary>One target of a <see cref="MultipleLinkChecker"/>: a link id and what it opens.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The kind is the enumeration Type held in the field type, as link descriptions are written.")]
public sealed class LinkDescription
{
    public enum Type
    {
        Url = 0,
        Email = 1,
    }

    internal string linkId = string.Empty;
    internal Type type;
    /// <summary>
    /// For Email this must be the bare address, because LinkOpening.MailLink puts "mailto:" in
    /// front of it.
    /// </summary>
    internal string targetUrl = string.Empty;

    public LinkDescription()
    {
    }

    public LinkDescription(string linkId, Type type, string targetUrl)
    {
        this.linkId = linkId;
        this.type = type;
        this.targetUrl = targetUrl;
    }
}

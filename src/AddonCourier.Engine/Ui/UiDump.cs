using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The visible UI as JSON, for tools that look at the running program: every active node whose
/// effective alpha is above 0, in draw order, with its path, kind, text, rectangle in window pixels
/// (from the top-left corner), alpha, whether a click at its centre would reach it now, and
/// <c>"focused": true</c> on the node that shows the keyboard focus ring.
/// </summary>
public static class UiDump
{
    // Letters of every script as they are; made once, as making one builds its tables of what to escape.
    private static readonly JsonWriterOptions writing = new() { Indented = false, Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static string Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tree = UiTree.For(world);
        var nodes = tree.Nodes;
        var focused = world.GetService<FocusManager>()?.ShownNode(tree);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, writing))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", world.FrameCount);
            json.WriteStartObject("window");
            json.WriteNumber("width", tree.WindowWidth);
            json.WriteNumber("height", tree.WindowHeight);
            json.WriteEndObject();
            json.WriteStartArray("nodes");
            foreach (var node in nodes.ToArray())
            {
                if (node.Alpha <= 0)
                {
                    continue;
                }

                var target = node.Object;
                json.WriteStartObject();
                json.WriteString("path", target.Path);
                json.WriteString("name", target.Name);
                json.WriteString("kind", KindOf(target));
                if (TextOf(target) is { } text)
                {
                    json.WriteString("text", text);
                }
                else
                {
                    json.WriteNull("text");
                }

                json.WriteStartArray("rect");
                json.WriteNumberValue(Math.Round(node.Rect.X, 1));
                json.WriteNumberValue(Math.Round(node.Rect.Y, 1));
                json.WriteNumberValue(Math.Round(node.Rect.Width, 1));
                json.WriteNumberValue(Math.Round(node.Rect.Height, 1));
                json.WriteEndArray();
                json.WriteNumber("alpha", Math.Round(node.Alpha, 3));
                json.WriteBoolean("touchable", IsTouchable(tree, node));
                if (node == focused)
                {
                    json.WriteBoolean("focused", true);
                }

                WriteLinks(json, target);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteLinks(Utf8JsonWriter json, GameObject target)
    {
        if (target.GetComponent<ILinkAreas>() is not { } source)
        {
            return;
        }

        json.WriteStartArray("links");
        foreach (var (id, rect) in source.GetLinkAreas())
        {
            json.WriteStartObject();
            json.WriteString("id", id);
            json.WriteStartArray("rect");
            json.WriteNumberValue(Math.Round(rect.X, 1));
            json.WriteNumberValue(Math.Round(rect.Y, 1));
            json.WriteNumberValue(Math.Round(rect.Width, 1));
            json.WriteNumberValue(Math.Round(rect.Height, 1));
            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>True when a click at the node's centre would land on it or on something inside it, and a button there would take it.</summary>
    public static bool IsTouchable(UiTree tree, UiNode node)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(node);
        var hit = tree.HitTest(node.Rect.X + (node.Rect.Width / 2), node.Rect.Y + (node.Rect.Height / 2));
        if (hit is null)
        {
            return false;
        }

        var reaches = false;
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            if (o == node.Object)
            {
                reaches = true;
                break;
            }
        }

        if (!reaches)
        {
            return false;
        }

        return node.Object.GetComponent<Button>() is not { } button || button.IsInteractable;
    }

    // The heaviest enabled component names the node; a plain object is a panel.
    private static string KindOf(GameObject target)
    {
        var kind = "Panel";
        var weight = int.MinValue;
        foreach (var component in target.Components)
        {
            if (component is UiComponent { Enabled: true, DumpKind: var (w, k) } && w > weight)
            {
                (weight, kind) = (w, k);
            }
        }

        return kind;
    }

    // The object's own text (a label's), else what one of its components shows for it (a button, its label's).
    private static string? TextOf(GameObject target)
    {
        foreach (var component in target.Components)
        {
            if (component is UiComponent { Enabled: true, DumpText: { } text })
            {
                return text;
            }
        }

        foreach (var component in target.Components)
        {
            if (component is UiComponent { DumpFallbackText: { } text })
            {
                return text;
            }
        }

        return null;
    }
}

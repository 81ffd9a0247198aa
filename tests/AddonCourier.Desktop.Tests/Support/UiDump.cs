/*
 * Reads a UI dump, a JSON file, and looks up its objects for tests. TryRead yields the document,
 * which the caller owns and disposes, and the other methods query it. Nodes and FindText go
 * through the flat "nodes" array at the root, while FindRect walks the whole JSON tree and so does
 * not depend on that array.
 */
using System.Text.Json;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>Reads rectangles by object name out of the UI dump.</summary>
public static class UiDump
{
    public static JsonDocument? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? JsonDocument.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // A file that vanished, is locked or holds incomplete JSON gives the same null as a
            // missing one, so a caller can simply try again. Other failures, such as denied
            // access, still throw.
            return null;
        }
    }

    /// <summary>Every node of the dump, in the dump's order.</summary>
    public static IReadOnlyList<UiDumpNode> Nodes(JsonDocument dump)
    {
        ArgumentNullException.ThrowIfNull(dump);
        var nodes = new List<UiDumpNode>();
        // A dump without "nodes", or a node without "path", "name" or "rect", throws here instead
        // of giving a partial list.
        foreach (var node in dump.RootElement.GetProperty("nodes").EnumerateArray())
        {
            var rect = node.GetProperty("rect");
            // The remaining properties are optional: without them a node has an empty kind, null
            // text, alpha 1, no links, and is neither touchable nor focused. The rectangle is read
            // by position as x, y, width, height.
            nodes.Add(new UiDumpNode(
                node.GetProperty("path").GetString() ?? string.Empty,
                node.GetProperty("name").GetString() ?? string.Empty,
                node.TryGetProperty("kind", out var kind) ? kind.GetString() ?? string.Empty : string.Empty,
                node.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString() : null,
                rect[0].GetSingle(),
                rect[1].GetSingle(),
                rect[2].GetSingle(),
                rect[3].GetSingle(),
                node.TryGetProperty("alpha", out var alpha) ? alpha.GetSingle() : 1,
                node.TryGetProperty("touchable", out var touchable) && touchable.ValueKind == JsonValueKind.True)
            {
                Links = node.TryGetProperty("links", out var links) ? links.EnumerateArray().Select(Link).ToArray() : [],
                Focused = node.TryGetProperty("focused", out var focused) && focused.ValueKind == JsonValueKind.True,
            });
        }

        return nodes;
    }

    /// <summary>
    /// Both "id" and "rect" must be present; only a JSON null id is turned into an empty string.
    /// </summary>
    private static UiDumpLink Link(JsonElement link)
    {
        var rect = link.GetProperty("rect");
        return new UiDumpLink(link.GetProperty("id").GetString() ?? string.Empty, rect[0].GetSingle(), rect[1].GetSingle(), rect[2].GetSingle(), rect[3].GetSingle());
    }

    /// <summary>The "text" of the first object with that name, or null.</summary>
    public static string? FindText(JsonDocument dump, string name)
    {
        foreach (var node in dump.RootElement.GetProperty("nodes").EnumerateArray())
        {
            // A node with the right name but no string text is passed over, so a later node of the
            // same name can still answer.
            if (node.GetProperty("name").GetString() == name && node.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            {
                return text.GetString();
            }
        }

        return null;
    }

    /// <summary>The rectangle (window pixels, top-left origin) of the first object with that name, searching the whole tree.</summary>
    public static (float X, float Y, float Width, float Height)? FindRect(JsonDocument dump, string name)
    {
        return Search(dump.RootElement);

        (float, float, float, float)? Search(JsonElement element)
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                // An object with the right name but no "rect" does not end the search; its
                // properties are searched next.
                if (element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name
                    && element.TryGetProperty("rect", out var r))
                {
                    // Two shapes are accepted: [10, 20, 30, 40] and an object with x 10, y 20,
                    // width 30, height 40 give the same result.
                    return r.ValueKind == JsonValueKind.Array
                        ? (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle())
                        : (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
                }

                foreach (var property in element.EnumerateObject())
                {
                    // The search goes depth first and the first hit returns through every level,
                    // so with duplicate names the earliest in document order wins.
                    if (Search(property.Value) is { } found)
                    {
                        return found;
                    }
                }
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in element.EnumerateArray())
                {
                    if (Search(item) is { } found)
                    {
                        return found;
                    }
                }
            }

            // Reached for plain values and for branches without a match; null lets the caller go
            // on to the next sibling.
            return null;
        }
    }
}

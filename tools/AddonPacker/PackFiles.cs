/*
 * Collects a pack's files in memory as an ordered list, with text stored as UTF-8; Add appends
 * without looking for an existing name.
 */
using System.Text;

namespace AddonPacker;

/// <summary>The files of one pack, in the order they go into its zip.</summary>
public sealed class PackFiles(string fileName)
{
    public string FileName { get; set; } = fileName;

    public List<(string Name, byte[] Data)> Files { get; } = [];

    public void Add(string name, byte[] data) => Files.Add((name, data));

    public void Add(string name, string text) => Files.Add((name, Encoding.UTF8.GetBytes(text)));

    public void Remove(string name) => Files.RemoveAll(f => f.Name == name);

    /// <summary>
    /// Throws unless exactly one file has this name.
    /// </summary>
    public string Text(string name) => Encoding.UTF8.GetString(Files.Single(f => f.Name == name).Data);

    public void Replace(string name, string text)
    {
        // Overwrites the first match in place to keep the order; a missing name gives -1, and the
        // indexer throws.
        var i = Files.FindIndex(f => f.Name == name);
        Files[i] = (name, Encoding.UTF8.GetBytes(text));
    }
}

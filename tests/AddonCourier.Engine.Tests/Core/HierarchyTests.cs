/*
 * Moves objects around a small fixed tree and checks both ends of the link, the parent's list of
 * children and the child's parent. Tree builds the same five objects for each case, and Walk lists
 * a branch to show that a moved object is found in one place only.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;

namespace AddonCourier.Engine.Tests.Core;

public sealed class HierarchyTests
{
    private readonly HeadlessHost host = new();

    // root / a / b / c, and root / d
    private (GameObject Root, GameObject A, GameObject B, GameObject C, GameObject D) Tree()
    {
        var root = host.World.CreateObject("root");
        var a = new GameObject("a", root);
        var b = new GameObject("b", a);
        return (root, a, b, new GameObject("c", b), new GameObject("d", root));
    }

    [Theory]
    [InlineData("d")]
    [InlineData("root")]
    [InlineData("c")]
    public void AMovedObjectLeavesItsOldParentAndComesLastUnderTheNewOne(string target)
    {
        var (root, a, b, c, d) = Tree();
        // In the first two cases b moves and takes c along, to another branch or up to its
        // grandparent. In the third d moves instead, because b cannot go under its own child.
        var moved = target == "c" ? d : b;
        var oldParent = moved.Parent!;
        var newParent = target switch { "d" => d, "root" => root, _ => c };

        moved.SetParent(newParent);

        Assert.DoesNotContain(moved, oldParent.Children);
        Assert.Same(moved, newParent.Children[^1]);
        Assert.Same(newParent, moved.Parent);
        Assert.Single(Walk(root), o => o == moved);
    }

    /// <summary>
    /// Gives the node first and then its descendants, depth first. It relies on the tree having no
    /// loops, as it would not end otherwise.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject node) => node.Children.SelectMany(Walk).Prepend(node);

    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    [InlineData("c")]
    public void AnObjectCannotGoUnderItselfOrItsDescendants(string target)
    {
        var (root, a, b, c, _) = Tree();
        var newParent = target switch { "a" => a, "b" => b, _ => c };

        Assert.Throws<InvalidOperationException>(() => a.SetParent(newParent));
        // The refused move must leave everything in place: a keeps its parent, and the path down
        // to c still reads from the root.
        Assert.Same(root, a.Parent);
        Assert.Equal("root/a/b/c", c.Path);
    }
}

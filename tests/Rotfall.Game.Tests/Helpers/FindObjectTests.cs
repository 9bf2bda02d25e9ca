/*
 * Pins down two scene helpers: the search for an object by name below a parent, and the test for
 * being active in the hierarchy. Each test builds a small tree within an entered runtime, mostly
 * through Child. The two helpers treat inactive objects differently: Find still returns them,
 * while GetActive is false as soon as an ancestor is off.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Helpers;

public sealed class FindObjectTests
{
    /// <summary>
    /// Children are attached in the order of the calls, and the pre-order test relies on that
    /// sibling order.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void Finds_inactive_descendants_in_depth_first_pre_order()
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Canvas");
        var first = Child(root, "Panel");
        var hidden = Child(first, "CarKeys");
        first.SetActive(false);
        var second = Child(root, "CarKeys");

        // The hidden one sits deeper but in the earlier subtree, so pre-order reaches it first.
        Assert.Same(hidden, FindObject.Find(root, "CarKeys"));
        // The search stays within the subtree it is given and begins with the starting object
        // itself, so the earlier "CarKeys" elsewhere in the tree is not found.
        Assert.Same(second, FindObject.Find(second, "CarKeys"));
    }

    [Fact]
    public void Returns_the_parent_itself_when_its_name_matches()
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Chat");
        Child(root, "Chat");
        // The root is visited before its children, so it wins over the child of the same name.
        Assert.Same(root, FindObject.Find(root, "Chat"));
    }

    [Theory]
    [InlineData("carkeys")] // case-sensitive
    [InlineData("CarKeys ")]
    [InlineData("")]
    [InlineData("Missing")]
    public void Misses_give_null(string name)
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Canvas");
        Child(root, "CarKeys");
        Assert.Null(FindObject.Find(root, name));
        // A missing parent counts as a miss and does not throw, so the result of one lookup can be
        // passed straight to the next.
        Assert.Null(FindObject.Find(null, "CarKeys"));
    }

    [Fact]
    public void GetActive_follows_the_ancestors()
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Root");
        var child = Child(root, "Child");
        Assert.True(child.GetActive());
        root.SetActive(false);
        // Switching off the root leaves the child's own flag set; GetActive differs because it
        // takes the ancestors into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.GetActive());
        // GetActive is an extension method, so it can be called on null, where it answers false.
        Assert.False(((SceneObject?)null).GetActive());
    }
}

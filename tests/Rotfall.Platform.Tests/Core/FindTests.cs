/*
 * Checks object and component lookups on one small tree in an entered runtime, which the static
 * SceneObject calls rely on. The asserts run in order on shared objects, so retagging or
 * destroying one changes the counts expected further down.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class FindTests
{
    public sealed class Marker : Component { }

    [Fact]
    public void Finds_by_name_path_tag_and_type_with_inactive_rules()
    {
        using var rt = TestRuntimes.CreateEntered();
        var canvas = new SceneObject("Canvas") { Tag = "PlayerCanvas" };
        var keys = new SceneObject("CarKeys");
        keys.Transform.SetParent(canvas.Transform);
        keys.AddComponent<Marker>();
        keys.SetActive(false);
        var other = new SceneObject("Zed") { Tag = "ZombiePlayer" };
        var other2 = new SceneObject("Zed2") { Tag = "ZombiePlayer" };
        other2.AddComponent<Marker>();

        Assert.Same(canvas, SceneObject.Find("Canvas"));
        // A search from the scene skips the inactive object by name and by path, while
        // Transform.Find below still reaches it as a child.
        Assert.Null(SceneObject.Find("CarKeys"));
        Assert.Null(SceneObject.Find("Canvas/CarKeys"));
        Assert.Same(keys, canvas.Transform.Find("CarKeys")!.SceneObject);
        Assert.Same(canvas, SceneObject.FindWithTag("PlayerCanvas"));
        Assert.Equal(new[] { other, other2 }, SceneObject.FindAllWithTag("ZombiePlayer"));
        Assert.Equal(2, SceneObject.CountWithTag("ZombiePlayer"));
        keys.Tag = "ZombiePlayer"; // inactive: not counted
        Assert.Equal(2, SceneObject.CountWithTag("ZombiePlayer"));
        keys.Tag = "Untagged";
        Assert.Single(SceneObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Null(canvas.GetComponentInChildren<Marker>());
        Assert.NotNull(canvas.GetComponentInChildren<Marker>(includeInactive: true));
        // The marker sits on keys itself, so the parent search includes its starting object and
        // skips it only because that object is inactive.
        Assert.Null(keys.GetComponentInParent<Marker>());
        Assert.NotNull(keys.GetComponentInParent<Marker>(includeInactive: true));

        SceneObject.DestroyImmediate(other);
        Assert.Equal(new[] { other2 }, SceneObject.FindAllWithTag("ZombiePlayer"));
        Assert.Equal(1, SceneObject.CountWithTag("ZombiePlayer"));
        // The variable still holds a reference; a destroyed object compares equal to null.
        Assert.True(other == null);
    }
}

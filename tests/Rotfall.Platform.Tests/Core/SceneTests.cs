/*
 * Checks scene loading as a two-part process: Load accepts or refuses a request at once, and the
 * switch itself happens while a frame is stepped. Scenes are registered with a name, an index and
 * a builder that creates their objects.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using var rt = TestRuntimes.CreateEntered();
        var scenes = rt.Runtime.Scenes;
        SceneObject? built = null;
        scenes.Register("Menu", 1, _ => new SceneObject("MenuRoot"));
        scenes.Register("Map", 2, _ => built = new SceneObject("MapRoot"));
        scenes.Load("Menu");
        rt.Step();
        var menuRoot = SceneObject.Find("MenuRoot")!;
        var keeper = new SceneObject("Keeper");
        scenes.DontDestroyOnLoad(keeper);

        // The request is accepted, but the old scene stays active and its root alive until the
        // next Step, so code later in the same frame can still use them.
        Assert.True(Scenes.Load(2));
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.False(menuRoot == null);
        rt.Step();
        Assert.Equal("Map", Scenes.ActiveName);
        Assert.Equal(2, Scenes.ActiveIndex);
        Assert.True(menuRoot == null);
        Assert.NotNull(built);
        Assert.False(keeper == null);

        // An unknown name or index is refused with false and leaves nothing pending, as the extra
        // frame shows.
        Assert.False(Scenes.Load("Nowhere"));
        Assert.False(Scenes.Load(99));
        rt.Step();
        Assert.Equal("Map", Scenes.ActiveName);
    }

    [Fact]
    public void A_throwing_scene_hook_is_logged_and_the_load_and_the_other_hooks_go_on()
    {
        using var rt = TestRuntimes.CreateEntered();
        var scenes = rt.Runtime.Scenes;
        var hooks = rt.Runtime.Hooks;
        var heard = new List<string>();
        scenes.Register("Map", 1, _ => new SceneObject("MapRoot"));
        // The throwing hook is registered ahead of the recording one in both lists, so the entries
        // in heard prove that a failure does not stop later hooks.
        hooks.SceneLoading.Add(_ => throw new InvalidOperationException("loading hook"));
        hooks.SceneLoading.Add(name => heard.Add("loading " + name));
        hooks.SceneLoaded.Add(_ => throw new InvalidOperationException("loaded hook"));
        hooks.SceneLoaded.Add(scene => heard.Add("loaded " + scene.Name));

        Assert.True(scenes.Load("Map"));
        rt.Step();

        Assert.Equal("Map", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("MapRoot"));
        Assert.Equal(["loading Map", "loaded Map"], heard);
        Assert.Equal(2, rt.Runtime.ExceptionCount);
    }
}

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

        Assert.True(Scenes.Load(2));
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.False(menuRoot == null);
        rt.Step();
        Assert.Equal("Map", Scenes.ActiveName);
        Assert.Equal(2, Scenes.ActiveIndex);
        Assert.True(menuRoot == null);
        Assert.NotNull(built);
        Assert.False(keeper == null);

        Assert.False(Scenes.Load("Nowhere"));
        Assert.False(Scenes.Load(99));
        rt.Step();
        Assert.Equal("Map", Scenes.ActiveName);
    }
}

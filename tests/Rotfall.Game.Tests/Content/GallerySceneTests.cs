/*
 * Runs the gallery scene for 40 simulated seconds on a headless runtime, collecting what it shows
 * frame by frame, then checks the collected poses and particles and that nothing was drawn or
 * thrown.
 */
using Rotfall.Game.Content.Gallery;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Content;

public class GallerySceneTests
{
    [Fact]
    public void The_gallery_runs_headless_without_drawing_and_goes_through_its_poses()
    {
        using var rt = TestRuntimes.Create();
        var panelBuilt = false;
        // The callback only records that it was called, so no real widget panel is built.
        GalleryScene.Register(rt, widgetPanel: _ => panelBuilt = true);
        rt.Scenes.Load(GalleryScene.SceneName);
        rt.Step(1f / 30f);

        using (rt.Enter())
        {
            var show = SceneObject.FindObjectOfType<GalleryPoseShow>()!;
            var seen = new HashSet<string>();
            var particlesSeen = 0;
            // 1200 steps of 1/30 s make 40 s, within which the show must reach each of its poses.
            for (var i = 0; i < 30 * 40; i++)
            {
                rt.Step(1f / 30f);
                seen.Add(show.CurrentPose);
                // Keeps the peak, since the count in the last frame alone could miss effects that
                // have already ended.
                particlesSeen = Math.Max(particlesSeen, RenderWorld.Of(rt).ActiveParticleSystems.Count);
            }

            Assert.True(panelBuilt);
            // Set equality fails on a skipped pose and also on a pose outside the declared list.
            Assert.Equal(GalleryPoseShow.PoseNames.ToHashSet(), seen);
            Assert.True(particlesSeen > 2);
            Assert.NotNull(Camera.Main);
            Assert.True(AnimationSystem.Of(rt).AnimatorCount >= 4);
        }
        Assert.IsType<HeadlessRenderBackend>(RenderWorld.Of(rt).Backend);
        Assert.Equal(0, rt.Hooks.Render.Count);
        Assert.Equal(0, rt.ExceptionCount);
    }
}

/*
 * Checks three small helpers by the state they leave behind: the one-pixel texture factory, the
 * outlined text drawing and the script that plays a sound when an animation state starts. The
 * drawing and sound tests enter a runtime first, because they use the current GUI state and scene
 * objects; the texture test needs none.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Helpers;

public sealed class DrawingHelperTests
{
    [Fact]
    public void CreateTexture1x1_holds_the_colour_and_is_applied()
    {
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var texture = MyUtils.CreateTexture1x1(color);
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        // Compared as bytes, so float rounding in storage does not matter.
        Assert.Equal(color.ToBytes(), texture.GetPixel(0, 0).ToBytes());
        Assert.True(texture.Version > 0);
        // Each call makes a new texture, so a caller may change its own without affecting
        // another's.
        Assert.NotSame(texture, MyUtils.CreateTexture1x1(color));
    }

    [Fact]
    public void DrawOutlineText_leaves_the_inner_colour_on_the_style_and_restores_the_drawing_colour()
    {
        using var rt = TestRuntimes.CreateEntered();
        var style = GuiStyle.Label();
        // Half-transparent, so that resetting the colour to plain white instead of restoring it
        // would be noticed.
        var tint = new Color(1, 1, 1, 0.5f);
        ImmediateGui.Color = tint;
        MyUtils.DrawOutlineText(new Rect(10, 10, 200, 30), "Ann", style, Color.Black, Color.Yellow, 2f);
        // The change to the style outlasts the call: a caller that reuses the style finds the
        // inner colour on it.
        Assert.Equal(Color.Yellow, style.TextColor);
        Assert.Equal(tint, ImmediateGui.Color);
    }

    [Fact]
    public void PlaySoundScript_replaces_what_the_animators_source_plays()
    {
        using var rt = TestRuntimes.CreateEntered();
        // Without an output device the test also runs on machines that have no sound.
        AudioSystem.Install(rt.Runtime, new AudioOptions { DisableDevice = true });
        var body = new SceneObject("Zombie");
        var animator = body.AddComponent<Animator>();
        var source = body.AddComponent(new AudioSource { PlayOnAwake = false });
        var old = AudioClip.Create("old", new float[4000], 8000);
        var groan = AudioClip.Create("groan", new float[4000], 8000);
        source.Clip = old;
        // No frame is stepped between this and the state change, so the old clip is still playing
        // when the new one has to replace it.
        source.Play();

        // The callback is invoked directly, so no animation controller is needed; the script finds
        // the source through the animator's object.
        new PlaySoundScript { soundClip = groan }.OnStateEnter(animator, new AnimatorStateInfo("Attack", 0, 1, false), 0);
        Assert.Same(groan, source.Clip);
        Assert.True(source.IsPlaying);

        // No source on the animator's object: nothing happens.
        var bare = new SceneObject("Bare").AddComponent<Animator>();
        new PlaySoundScript { soundClip = groan }.OnStateEnter(bare, default, 0);
    }
}

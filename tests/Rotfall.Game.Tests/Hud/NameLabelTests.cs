/*
 * Checks that a name label in the world is drawn before the HUD, by recording the text calls that
 * reach the UI painter. The label and a canvas are built inside the runtime's scope, then the next
 * step draws both into the recorder. Position in the recorded list stands for draw order, so the
 * test compares list indexes and reads no pixels.
 */
using System.Numerics;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Tests.Hud;

/// <summary>A name over another player's character sits in the world: the HUD's panels are drawn over it.</summary>
public sealed class NameLabelTests
{
    /// <summary>
    /// Keeps the strings in call order and ignores shapes, textures and clips, since the test
    /// compares text with text.
    /// </summary>
    private sealed class TextOrder : IUiPainter
    {
        public readonly List<string> Texts = new();
        public void FillRect(Rect rect, Color color, float cornerRadius = 0) { }
        public void StrokeRect(Rect rect, float thickness, Color color, float cornerRadius = 0) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style) => Texts.Add(text);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_name_label_is_drawn_before_the_canvases_so_a_panel_covers_it()
    {
        // Windowed (not headless) so the label draws; virtual time as everywhere in tests.
        using var rt = new Runtime(new RuntimeOptions { Headless = false, VirtualTime = true, LogToConsole = false });
        rt.Scenes.Register("Test", 0, _ => { });
        rt.Scenes.Load("Test");
        rt.Step(1f / 60f);
        using var scope = rt.Enter();
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent(new Camera());
        var label = new SceneObject("Nick");
        label.Transform.Position = new Vector3(0, 0, 5);
        label.AddComponent(new NameLabel { text = "Ann" });
        var canvas = UiFactory.CreateCanvas("PlayerCanvas", 0, rt);
        UiFactory.CreateText(canvas.Transform, "Scoreboard", "HUMANS");
        var painter = new TextOrder();
        UiSystem.Of(rt).Painter = painter;
        rt.Step(1f / 60f);

        Assert.Contains("Ann", painter.Texts);
        // The label's last index is compared with the panel's first, so a repeat drawn on top also
        // fails: Ann, HUMANS, Ann gives 2 < 1. The Contains check has to come first, because a
        // missing label would give -1 and pass here.
        Assert.True(painter.Texts.LastIndexOf("Ann") < painter.Texts.IndexOf("HUMANS"),
            "the name label (" + string.Join(", ", painter.Texts) + ") must be drawn before the panel's text");
    }
}

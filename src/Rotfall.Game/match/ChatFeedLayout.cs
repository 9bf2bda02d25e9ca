using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// Stacks the chat container's lines from its bottom edge, newest lowest, each as tall as its wrapped text,
/// and hides all but the newest <see cref="MaxVisibleLines"/> so a burst of kills cannot cover the screen.
/// </summary>
public sealed class ChatFeedLayout : Component
{
    public const int MaxVisibleLines = 8;
    public const float LineWidth = 440f;
    public const float FontSize = 17f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        var slot = 0;
        var bottom = 0f;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var line = t.GetChild(i).SceneObject;
            if (line.IsDestroyed) continue;
            var shown = slot < MaxVisibleLines;
            if (line.ActiveSelf != shown) line.SetActive(shown);
            slot++;
            var rect = line.GetComponent<RectLayout>();
            if (!shown || rect == null) continue;
            var height = rect.SizeDelta.Y;
            rect.Place(new Vector2(0f, 1f), new Vector2(0f, -bottom), new Vector2(LineWidth, height), new Vector2(0f, 1f));
            bottom += height;
        }
    }

    /// <summary>Whether the line is one of the visible ones (every line is, before the layout first ran).</summary>
    public static bool IsShown(SceneObject line, ChatFeedLayout? layout) => layout == null || line.ActiveSelf;

    /// <summary>The stock line: outlined white text, mark-up on, wrapped to the feed's width.</summary>
    public static SceneObject CreateLine(Transform container)
    {
        var line = UiFactory.CreateChild(container, "Message");
        var rect = line.GetComponent<RectLayout>() ?? line.AddComponent<RectLayout>();
        rect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(LineWidth, FontSize * 1.4f), new Vector2(0f, 1f));
        var text = UiFactory.CreateText(line.Transform, "Text", "", FontSize, TextAnchor.MiddleLeft, new Vector2(LineWidth, FontSize * 1.4f));
        UiFactory.RectOf(text).Stretch();
        text.Outline = true;
        text.RichText = true;
        return line;
    }

    /// <summary>Makes the line as tall as its text needs at the feed's width (set once, when it is posted).</summary>
    public static void FitHeight(SceneObject line, Text text)
    {
        var rect = line.GetComponent<RectLayout>();
        if (rect == null) return;
        var layout = TextLayout.Layout(text.Value, new TextSettings(text.FontSize, LineWidth, 0f, TextAnchor.UpperLeft, true,
            text.RichText, text.FontStyle, text.LineSpacing));
        rect.SizeDelta = new Vector2(LineWidth, MathF.Max(text.FontSize * 1.4f, layout.Height + 4f));
    }
}

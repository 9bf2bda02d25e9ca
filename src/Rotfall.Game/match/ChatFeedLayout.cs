using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// Stacks the chat container's lines from its bottom edge, newest lowest, and hides all but the newest
/// <see cref="MaxVisibleLines"/> so a burst of kills cannot cover the screen.
/// </summary>
public sealed class ChatFeedLayout : Component
{
    public const int MaxVisibleLines = 8;
    public const float LineHeight = 24f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        var slot = 0;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var line = t.GetChild(i).SceneObject;
            if (line.IsDestroyed) continue;
            var shown = slot < MaxVisibleLines;
            if (line.ActiveSelf != shown) line.SetActive(shown);
            if (shown)
            {
                var rect = line.GetComponent<RectLayout>();
                rect?.Place(new Vector2(0f, 1f), new Vector2(0f, -slot * LineHeight), new Vector2(420f, LineHeight), new Vector2(0f, 1f));
            }
            slot++;
        }
    }

    /// <summary>Whether the line is one of the visible ones (every line is, before the layout first ran).</summary>
    public static bool IsShown(SceneObject line, ChatFeedLayout? layout) => layout == null || line.ActiveSelf;

    /// <summary>The stock line: outlined white text on no background, mark-up on.</summary>
    public static SceneObject CreateLine(Transform container)
    {
        var line = UiFactory.CreateChild(container, "Message");
        var rect = line.GetComponent<RectLayout>() ?? line.AddComponent<RectLayout>();
        rect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(420f, LineHeight), new Vector2(0f, 1f));
        var text = UiFactory.CreateText(line.Transform, "Text", "", 17f, TextAnchor.MiddleLeft, new Vector2(420f, LineHeight));
        UiFactory.RectOf(text).Stretch();
        text.Outline = true;
        text.RichText = true;
        return line;
    }
}

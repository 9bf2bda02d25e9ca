/*
 * Lays out the title card in its starting state and leaves the motion to MarqueeTitle. Each letter
 * is a text of its own, placed from measured widths so that the word is centred. The letters,
 * tagline and prompt start transparent and the bar starts with no width, because MarqueeTitle
 * raises those values over time. Its timer and the full-screen skip button both end in Advance,
 * which loads the menu.
 */
using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The title card: the animated name over the backdrop; the advertising service starts here.</summary>
public static class MarqueeDemoScene
{
    public const string Name = "ROTFALL";

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        MenuBackdrop.Build(rt, startAngle: -20f, swing: 10f);

        // The consent answer goes to the advertising service when it starts.
        new SceneObject(rt, "Ads").AddComponent(new Reklama { start_scene = true });

        var canvas = UiFactory.CreateCanvas("Marquee Canvas", 0, rt);
        var ct = canvas.Transform;
        var shade = MenuStyle.Child(ct, "Shade");
        shade.AddComponent<RectLayout>().Stretch();
        shade.AddComponent(new Image { Color = new Color(0, 0, 0, 0.35f), RaycastTarget = false });

        const float letterSize = 120f;
        const float tracking = 14f;
        // MarqueeTitle overwrites each letter's font size on every update, so the resting sizes
        // are kept in a separate array.
        var letters = new Text[Name.Length];
        var sizes = new float[Name.Length];
        // Measured with throwaway texts, because the total must be known before the first letter
        // can be placed. Size and style must match the real letters below, or the spacing drifts.
        var widths = Name.Select(c => new Text { Value = c.ToString(), FontSize = letterSize, FontStyle = FontStyle.Bold }.PreferredWidth)
            .ToArray();
        // Tracking goes between letters only: seven letters have six gaps, so 6 * 14 = 84 is added
        // to the widths.
        var total = widths.Sum() + tracking * (Name.Length - 1);
        var x = -total / 2f;
        for (var i = 0; i < Name.Length; i++)
        {
            // x is the left edge of the current letter, starting at minus half the total, while
            // Place wants the centre.
            var centre = x + widths[i] / 2f;
            x += widths[i] + tracking;
            var box = new Vector2(widths[i] + 80, 180);
            var t = UiFactory.CreateText(ct, "Letter " + Name[i], Name[i].ToString(), letterSize, TextAnchor.MiddleCenter, box);
            UiFactory.RectOf(t).Place(new Vector2(0.5f, 0.5f), new Vector2(centre, -40), box);
            t.FontStyle = FontStyle.Bold;
            t.Wrap = false;
            t.Color = MenuStyle.Bone.WithAlpha(0f);
            t.Outline = true;
            t.OutlineColor = new Color(0.45f, 0.02f, 0.02f, 0.9f);
            t.OutlineWidth = 4f;
            letters[i] = t;
            sizes[i] = letterSize;
        }

        var bar = MenuStyle.Child(ct, "Bar");
        var barRect = bar.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(0, 6));
        bar.AddComponent(new Image { Color = MenuStyle.BloodBright, RaycastTarget = false, CornerRadius = 3 });

        var tagline = UiFactory.CreateText(ct, "Tagline", "THE  DEAD  ARE  ONLINE", 26f, TextAnchor.MiddleCenter, new Vector2(800, 40));
        UiFactory.RectOf(tagline).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 92), new Vector2(800, 40));
        tagline.FontStyle = FontStyle.Bold;
        tagline.Color = MenuStyle.BloodBright.WithAlpha(0f);
        tagline.Outline = true;

        var prompt = UiFactory.CreateText(ct, "Prompt", "CLICK TO CONTINUE", 18f, TextAnchor.MiddleCenter, new Vector2(600, 30));
        UiFactory.RectOf(prompt).Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(600, 30));
        prompt.Color = MenuStyle.Dim.WithAlpha(0f);

        var buttons = new SceneObject(rt, "Title").AddComponent<ButtonManager>();
        var title = buttons.SceneObject.AddComponent(new MarqueeTitle
        {
            Letters = letters,
            LetterSizes = sizes,
            Bar = barRect,
            BarWidth = 640f,
            Tagline = tagline,
            Prompt = prompt,
            Buttons = buttons,
        });

        // A click anywhere skips the wait.
        var skip = MenuStyle.Child(ct, FrontEndNames.MarqueeSkip);
        skip.AddComponent<RectLayout>().Stretch();
        // Invisible, but unlike the other images here it does not switch RaycastTarget off, so it
        // can receive the click.
        skip.AddComponent(new Image { Color = Color.Clear });
        skip.AddComponent<Button>().OnClick.AddListener(title.Advance);
    }
}

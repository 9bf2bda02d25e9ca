/*
 * Tests text from mark-up to drawn runs: parsing, wrapping, alignment, size fitting, outlines and
 * font measurements. Most tests build a Text with Label and inspect GetLayout, which gives lines,
 * segments and sizes without drawing. The colour and outline tests step the runtime with a
 * RecordingPainter instead, as they check what is really painted and in which order.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Pins the text to the canvas's top-left with an exact size, so the wrap width and the space
    /// for alignment are known.
    /// </summary>
    private static Text Label(UiRig rig, string value, float width = 400, float height = 200, float size = 20)
    {
        var t = UiFactory.CreateText(rig.Root, "Label", value, size, TextAnchor.UpperLeft, new System.Numerics.Vector2(width, height));
        UiFactory.RectOf(t).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
        return t;
    }

    /// <summary>
    /// A tag with an unknown colour, or one that is not supported, stays visible together with its
    /// closing tag. An unclosed valid tag is still removed. In "&lt;&lt;color=red&gt;&gt;x" the
    /// inner tag is valid and goes, leaving "&lt;" and "&gt;x".
    /// </summary>
    [Theory]
    [InlineData("<color=red>Zombie</color> wins", "Zombie wins")]
    [InlineData("<color=#00FF00>A</color><color=yellow>B</color>", "AB")]
    [InlineData("<b><color=#FF0000>nested <i>deep</i></color></b>!", "nested deep!")]
    [InlineData("<color=red>never closed", "never closed")]
    [InlineData("</color>stray close", "</color>stray close")]
    [InlineData("<color=nope>bad colour</color>", "<color=nope>bad colour</color>")]
    [InlineData("<color=>empty</color>", "<color=>empty</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<color=red>>x", "<>x")]
    [InlineData("<size=1000>huge</size>", "<size=1000>huge</size>")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<>", "<>")]
    [InlineData("", "")]
    public void Mark_up_is_applied_or_shown_as_typed_and_never_breaks_layout(string markup, string visible)
    {
        using var rig = new UiRig();
        var t = Label(rig, markup);
        Assert.Equal(visible, t.VisibleText);
        var layout = t.GetLayout();
        Assert.Equal(visible, layout.VisibleText);
        // Spaces are left out on both sides, so the check holds however the layout treats them
        // between segments, while a lost or doubled letter still fails.
        Assert.Equal(visible.Replace(" ", ""), string.Concat(layout.Segments.Select(s => s.Text)).Replace(" ", ""));
    }

    [Fact]
    public void Mark_up_colours_and_weights_reach_the_drawn_runs()
    {
        using var rig = new UiRig();
        var t = Label(rig, "plain <b><color=#FF0000>red</color></b> <color=lime>green</color>");
        // The text's own alpha must carry over to coloured runs: the red of the mark-up is drawn
        // as (1, 0, 0, 0.5).
        t.Color = Color.White.WithAlpha(0.5f);
        var painter = new RecordingPainter();
        rig.Ui.Painter = painter;
        rig.Step();

        var texts = painter.Texts.ToList();
        // Trimmed because the run may include the space before the next tag.
        Assert.Contains(texts, c => c.Text!.Trim() == "plain" && c.Color == Color.White.WithAlpha(0.5f));
        Assert.Contains(texts, c => c.Text == "red" && c.Color == new Color(1, 0, 0, 0.5f));
        Assert.Contains(texts, c => c.Text == "green" && c.Color == Color.Green.WithAlpha(0.5f));
        // The colour tag sits inside the bold one, so the run has to keep the outer style too.
        var red = t.GetLayout().Segments.Single(s => s.Text == "red");
        Assert.Equal(FontStyle.Bold, red.Style);
    }

    [Fact]
    public void Wrapping_keeps_lines_inside_the_width_and_honours_new_lines()
    {
        using var rig = new UiRig();
        var t = Label(rig, "The quick brown fox jumps over the lazy dog again and again\n\nend", width: 150);
        var layout = t.GetLayout();
        // The sentence wraps to at least three lines; the blank line and "end" make up the rest.
        Assert.True(layout.LineCount >= 5);
        Assert.True(layout.Width <= 150.01f);
        Assert.Equal("end", layout.LineText(layout.LineCount - 1));
        Assert.Equal("", layout.LineText(layout.LineCount - 2));
        // The space at a wrap point must not be carried to the start of the next line.
        Assert.DoesNotContain(Enumerable.Range(0, layout.LineCount), i => layout.LineText(i).StartsWith(' '));

        // Changing Wrap must give a fresh layout. Just the two typed line breaks count now, which
        // makes three lines.
        t.Wrap = false;
        Assert.Equal(3, t.GetLayout().LineCount);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_inside()
    {
        using var rig = new UiRig();
        // Without a space there is no normal place to wrap, so the word itself has to be split.
        var t = Label(rig, new string('W', 60), width: 100);
        var layout = t.GetLayout();
        Assert.True(layout.LineCount > 3);
        Assert.True(layout.Width <= 100.01f);
        // Joining the lines gives back all 60 letters, so splitting neither loses one nor adds a
        // hyphen.
        Assert.Equal(new string('W', 60), string.Concat(Enumerable.Range(0, layout.LineCount).Select(layout.LineText)));
    }

    /// <summary>
    /// The two numbers are the share of the free space placed to the left of and above the text: 0,
    /// half or all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var rig = new UiRig();
        var t = Label(rig, "Hi", 300, 100);
        t.Alignment = anchor;
        var layout = t.GetLayout();
        var seg = layout.Segments.Single();
        Assert.Equal((300 - layout.Width) * fx, seg.X, 2);
        var lineTop = (100 - layout.Height) * fy;
        // Only a range is checked, since the segment's Y may lie anywhere within the line's
        // height.
        Assert.InRange(seg.Y, lineTop - 0.01f, lineTop + layout.Height);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var rig = new UiRig();
        var t = Label(rig, "Game starting in 10", 200, 40, size: 60);
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 60;
        t.Wrap = false;
        var layout = t.GetLayout();
        // The upper bound is 59, below MaxSize, which proves that the text had to shrink.
        Assert.InRange(layout.FontSize, 8, 59);
        Assert.True(layout.Width <= 200.01f && layout.Height <= 40.01f);
        // Laying out the same text one size larger must overflow the box in width or height;
        // otherwise a bigger size would have fitted.
        var oneBigger = TextLayout.Layout(t.Value, new TextSettings(layout.FontSize + 1, 200, 40, Wrap: false));
        Assert.True(oneBigger.Width > 200 || oneBigger.Height > 40);
    }

    [Fact]
    public void Outline_draws_the_text_around_itself_first()
    {
        using var rig = new UiRig();
        var t = Label(rig, "HP");
        t.Outline = true;
        t.OutlineColor = Color.Black;
        var painter = new RecordingPainter();
        rig.Ui.Painter = painter;
        rig.Step();
        var texts = painter.Texts.ToList();
        // Eight outline copies come first and the text last, so the outline never covers it.
        Assert.Equal(9, texts.Count);
        Assert.All(texts.Take(8), c => Assert.Equal(Color.Black, c.Color));
        Assert.Equal(UiTheme.Text, texts[8].Color);
    }

    [Fact]
    public void Measurements_come_from_the_shipped_font()
    {
        var m = UiFonts.Metrics(FontStyle.Normal);
        // Fallback metrics would make the measurements below say nothing about the real font, so
        // this is checked first and the message names the folder searched.
        Assert.False(m.IsFallback, $"font not found in {UiFonts.Directory}");
        Assert.True(TextLayout.Measure("WWW", 20) > TextLayout.Measure("iii", 20));
        Assert.True(UiFonts.Metrics(FontStyle.Bold).Advance('a', 20) > m.Advance('a', 20));
        // Width has to grow in proportion to the font size, so doubling the size doubles the
        // width.
        Assert.Equal(2 * TextLayout.Measure("Zombie", 10), TextLayout.Measure("Zombie", 20), 3);
    }
}

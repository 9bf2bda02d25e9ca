/*
 * Supplies the scoreboard's two building blocks: a row template, registered by name, and
 * BuildList, which makes a titled column for such rows to go under. Cell and HeaderCell split the
 * width at the same fractions, so figures line up with their headings. BuildList creates no rows
 * itself; it returns the empty list transform, and a layout group there stacks whatever is
 * parented to it.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// One scoreboard row, "ScoreRow": a flat button whose first three text widgets are the nickname, the kills and
/// the deaths. The scoreboard lists lay the rows out one under the other.
/// </summary>
public static class ScoreRowTemplate
{
    public const string Name = HudNames.ScoreRow;
    public const float Height = 28f;

    public static void Register(Runtime runtime) => runtime.Templates.Register(Name, Build);

    public static SceneObject Build()
    {
        var rt = Runtime.Current;
        var row = new SceneObject(rt, Name);
        row.AddComponent<RectLayout>().SizeDelta = new Vector2(300, Height);
        // States the height to the layout group that stacks the rows; it uses the same constant as
        // the row's own size, so the two cannot drift apart.
        row.AddComponent(new LayoutElement { PreferredHeight = Height });
        var back = row.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f), CornerRadius = 4 });
        row.AddComponent(new Button { TargetGraphic = back, Interactable = false });
        // Creation order is a contract, since readers take the first three texts as nickname,
        // kills and deaths. The splits at 0.62 and 0.81 give 186, 57 and 57 of a 300 wide row and
        // must match the header cells in BuildList.
        Cell(row.Transform, "Nickname", TextAnchor.MiddleLeft, 0f, 0.62f);
        Cell(row.Transform, "Kills", TextAnchor.MiddleCenter, 0.62f, 0.81f);
        Cell(row.Transform, "Deaths", TextAnchor.MiddleCenter, 0.81f, 1f);
        return row;
    }

    private static void Cell(Transform row, string name, TextAnchor align, float from, float to)
    {
        var text = UiFactory.CreateText(row, name, name == "Nickname" ? "" : "0", 16, align);
        var rect = UiFactory.RectOf(text);
        rect.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        // Only the leftmost column is inset by 10. The exact comparison works because callers pass
        // a literal 0.
        rect.OffsetMin = new Vector2(from == 0f ? 10f : 0f, 0f);
        rect.OffsetMax = Vector2.Zero;
        text.Wrap = false;
        // A nickname is shown as typed: no mark-up.
        text.RichText = false;
        text.Color = Color.White;
    }

    /// <summary>A titled list column with a header row; returns the transform the rows go under.</summary>
    public static Transform BuildList(Transform parent, string name, string title, Color titleColor, Vector2 anchorMin, Vector2 anchorMax)
    {
        // The outer object gets the suffix so that the bare name belongs to the inner list, the
        // one rows are added to.
        var column = UiFactory.CreateChild(parent, name + "Column");
        var rect = column.AddComponent<RectLayout>().SetAnchors(anchorMin, anchorMax);
        rect.OffsetMin = new Vector2(10, 0);
        rect.OffsetMax = new Vector2(-10, 0);

        var heading = UiFactory.CreateText(column.Transform, "Title", title, 22, TextAnchor.MiddleLeft);
        heading.FontStyle = FontStyle.Bold;
        heading.Color = titleColor;
        heading.Outline = true;
        UiFactory.RectOf(heading).SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        UiFactory.RectOf(heading).Pivot = new Vector2(0.5f, 0f);
        UiFactory.RectOf(heading).SizeDelta = new Vector2(0, 30);

        var header = UiFactory.CreateChild(column.Transform, "Header");
        var headerRect = header.AddComponent<RectLayout>().SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        headerRect.Pivot = new Vector2(0.5f, 0f);
        // Vertical budget: title 0 to 30, header 32 to 52, list from 56 down. A taller title or
        // header means raising the 56 below too.
        headerRect.AnchoredPosition = new Vector2(0, 32);
        headerRect.SizeDelta = new Vector2(0, 20);
        HeaderCell(header.Transform, "NAME", TextAnchor.MiddleLeft, 0f, 0.62f);
        HeaderCell(header.Transform, "KILLS", TextAnchor.MiddleCenter, 0.62f, 0.81f);
        HeaderCell(header.Transform, "DEATHS", TextAnchor.MiddleCenter, 0.81f, 1f);

        var list = UiFactory.CreateChild(column.Transform, name);
        var listRect = list.AddComponent<RectLayout>().Stretch(0, 56, 0, 0);
        // Rows of 28 with a spacing of 3 start every 31 units: 0, 31, 62 and so on.
        list.AddComponent(new VerticalLayoutGroup { Spacing = 3f, ChildAlignment = TextAnchor.UpperLeft });
        return list.Transform;
    }

    /// <summary>
    /// Repeats Cell's anchors and inset in a smaller, dimmer, bold face; a change to either layout
    /// belongs in both.
    /// </summary>
    private static void HeaderCell(Transform parent, string label, TextAnchor align, float from, float to)
    {
        var text = UiFactory.CreateText(parent, label, label, 12, align);
        var rect = UiFactory.RectOf(text);
        rect.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        rect.OffsetMin = new Vector2(from == 0f ? 10f : 0f, 0f);
        rect.OffsetMax = Vector2.Zero;
        text.FontStyle = FontStyle.Bold;
        text.Color = new Color(1, 1, 1, 0.55f);
        text.Wrap = false;
    }
}

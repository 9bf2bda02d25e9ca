/*
 * Registers a builder that the template registry can call to make a room-list row. The builder
 * creates the background, the click button, four text columns and a JOIN pill, and hands the texts
 * to a ServerButton. That component joins the row last, after its text fields are filled.
 */
using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The room-list row template "ServerButton": name, map, mode and players, the whole row a join button.</summary>
public static class ServerButtonTemplate
{
    public const float RowHeight = 46f;

    public static void Register(Runtime runtime) => runtime.Templates.Register(FrontEndNames.ServerButtonTemplate, Build);

    private static SceneObject Build()
    {
        // The registered builder takes no arguments, so the runtime comes from Runtime.Current
        // when it is called, not from the one passed to Register.
        var rt = Runtime.Current;
        var row = new SceneObject(rt, FrontEndNames.ServerButtonTemplate);
        row.AddComponent<RectLayout>().SizeDelta = new Vector2(600, RowHeight);
        var bg = row.AddComponent(new Image
        {
            Color = MenuStyle.RowColor, CornerRadius = 6, BorderWidth = 1, BorderColor = new Color(1, 1, 1, 0.06f),
        });
        // Created ahead of the button so that its JoinRoom can be bound as the click handler.
        var sb = new ServerButton();
        var button = row.AddComponent(new Button { TargetGraphic = bg, Colors = UiTheme.ListItemColors });
        button.OnClick.AddListener(sb.JoinRoom);
        var rtf = row.Transform;
        // Columns are given as fractions of the row width: at 600 wide this one spans 0 to 252,
        // less the 16 and 6 unit margins, leaving 230 for the name.
        sb.room_name_text = Column(rtf, "Room Name", 0f, 0.42f, 18f, MenuStyle.Bone, true);
        sb.map_name_text = Column(rtf, "Map Name", 0.42f, 0.60f, 16f, MenuStyle.Dim, false);
        sb.mode_text = Column(rtf, "Mode", 0.60f, 0.80f, 16f, MenuStyle.Toxic, false);
        sb.players_text = Column(rtf, "Players", 0.80f, 0.89f, 17f, MenuStyle.Bone, true);

        var pill = MenuStyle.Child(rtf, "Join");
        var pr = pill.AddComponent<RectLayout>();
        // Both anchors sit at mid-height, so the offsets make the pill 30 high. In a 600 wide row
        // it runs from 537 to 592. It ignores raycasts because the row itself is the button.
        pr.SetAnchors(new Vector2(0.895f, 0.5f), new Vector2(1f, 0.5f));
        pr.OffsetMin = new Vector2(0, -15);
        pr.OffsetMax = new Vector2(-8, 15);
        pill.AddComponent(new Image { Color = MenuStyle.Blood, CornerRadius = 5, RaycastTarget = false });
        var join = UiFactory.CreateText(pill.Transform, "Text", "JOIN", 15f, TextAnchor.MiddleCenter);
        UiFactory.RectOf(join).Stretch();
        join.FontStyle = FontStyle.Bold;
        join.Color = MenuStyle.Bone;

        row.AddComponent(sb);
        return row;
    }

    private static Text Column(Transform row, string name, float from, float to, float size, Color color, bool bold)
    {
        var t = UiFactory.CreateText(row, name, "", size, TextAnchor.MiddleLeft);
        var r = UiFactory.RectOf(t);
        r.SetAnchors(new Vector2(from, 0), new Vector2(to, 1));
        r.OffsetMin = new Vector2(16, 0);
        r.OffsetMax = new Vector2(-6, 0);
        t.Color = color;
        t.Wrap = false;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }
}

using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// The spawn menu: a "SpawnMenu" control with its "SpawnMenuButton" (B on a keyboard), and the menu itself, one
/// button per entry named as the template it spawns. The helicopter's entry sits in "HeliMenu" (hidden in
/// "Zombies" rooms); "PlaneMenu" is an empty entry that stays hidden. The entries are the master's allow-list.
/// </summary>
public static class SpawnMenuHud
{
    public const string Control = "SpawnMenu";
    public const string Button = "SpawnMenuButton";
    public const string Menu = "SpawnObjects";

    private const float EntryHeight = 40f;

    private static readonly (string Entry, string Label)[] Entries =
    {
        (SpawnMenuEntries.Crate, "CRATE"),
        (SpawnMenuEntries.Barrel, "BARREL"),
        (SpawnMenuEntries.ExplosiveBarrel, "EXPLOSIVE BARREL"),
        (SpawnMenuEntries.WoodBoard, "WOOD BOARD"),
        (SpawnMenuEntries.Car, "CAR"),
    };

    /// <summary>The allow-list of "SpawnObjectMaster": exactly the menu's entries.</summary>
    public static void Register(Runtime runtime)
    {
        using var scope = runtime.Enter();
        foreach (var entry in SpawnMenuEntries.All)
            SpawnMenu.Add(entry, entry == SpawnMenuEntries.Helicopter ? () => !InZombiesRoom() : null);
    }

    /// <summary>No aircraft in "Zombies" rooms: the menu hides the helicopter there and the master refuses it.</summary>
    public static bool InZombiesRoom() =>
        Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null) == GameModeNames.Zombies;

    public static void Build(Transform parent, GuiManager gui)
    {
        var control = UiFactory.CreateChild(parent, Control);
        control.AddComponent<RectLayout>().Stretch();
        var open = HudPanels.FlatButton(control.Transform, Button, "SPAWN (B)", new Vector2(124, 36), 15);
        UiFactory.RectOf(open).Place(new Vector2(1, 0), new Vector2(-16, 166), new Vector2(124, 36));
        open.OnClick.AddListener(gui.ActiveSpawnMenu);

        var rows = Entries.Length + 1;
        var menu = UiFactory.CreateChild(parent, Menu);
        UiFactory.RectOf(menu.AddComponent<RectLayout>()).Place(new Vector2(1, 0), new Vector2(-16, 210), new Vector2(230, 44 + rows * EntryHeight));
        menu.AddComponent(new Image { Color = new Color(0.03f, 0.04f, 0.05f, 0.86f), CornerRadius = 10, BorderWidth = 1, BorderColor = new Color(1, 1, 1, 0.12f) });
        var title = UiFactory.CreateText(menu.Transform, "Title", "SPAWN", 18, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        title.Outline = true;
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(200, 28), new Vector2(0.5f, 0f));

        var y = 40f;
        foreach (var (entry, label) in Entries)
        {
            Entry(menu.Transform, entry, label, y, gui);
            y += EntryHeight;
        }
        var heli = UiFactory.CreateChild(menu.Transform, SpawnMenuEntries.HeliMenu);
        heli.AddComponent<RectLayout>().Stretch();
        Entry(heli.Transform, SpawnMenuEntries.Helicopter, "HELICOPTER", y, gui);
        var plane = UiFactory.CreateChild(menu.Transform, SpawnMenuEntries.PlaneMenu);
        plane.AddComponent<RectLayout>().Stretch();
        plane.SetActive(false);

        menu.SetActive(false);
        gui.spawn_menu = menu;
        parent.SceneObject.AddComponent(new SpawnMenuKey { gui = gui });
    }

    private static void Entry(Transform parent, string entry, string label, float y, GuiManager gui)
    {
        var b = HudPanels.FlatButton(parent, entry, label, new Vector2(206, EntryHeight - 6), 15);
        UiFactory.RectOf(b).Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(206, EntryHeight - 6), new Vector2(0.5f, 0f));
        b.OnClick.AddListener(() => gui.SpawnOject(entry));
    }
}

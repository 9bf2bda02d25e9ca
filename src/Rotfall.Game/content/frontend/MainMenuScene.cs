/*
 * Builds the whole menu in code, in one pass through Build. The MainMenu, FirstTimeJoin and
 * ServerList components are constructed first as plain objects, so the panel builders can bind
 * buttons and fields to their methods. Build then fills in their references to the finished panels
 * and attaches them to scene objects last. The lobby, the settings window and the nickname prompt
 * are left inactive, while the main panel is left active. Buttons that open something built later
 * get an empty handler at first, and Build finds them by name to add the real one.
 */
using System.Globalization;
using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>
/// The main menu scene: the nickname and connect panel, the first-run nickname prompt, the lobby with its room
/// list and creation page, the settings window and the outbound links, over the dead-town backdrop.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// The order is also the order of the mode dropdown, and the create page describes entry 0 at
    /// the start, so the list must not be empty.
    /// </summary>
    public static readonly string[] GameModes = GameModeNames.All.ToArray();
    public static readonly string[] Maps = { SceneNames.DefaultMap };

    /// <summary>
    /// The positions inside the lobby are written for this size: the room list is 1120 wide with 20
    /// on each side, which makes 1160. Changing the size means going through the numbers in both
    /// page builders too.
    /// </summary>
    private static readonly Vector2 LobbyTopLeft = new(60, 170);
    private static readonly Vector2 LobbySize = new(1160, 486);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var backdropCamera = MenuBackdrop.Build(rt);
        var canvas = UiFactory.CreateCanvas("Menu Canvas", 0, rt);
        var ct = canvas.Transform;
        // Created before the panels because the settings handlers capture it: the same manager
        // shows the window from either panel and hides it from the Close button.
        var buttons = canvas.SceneObject.AddComponent<ButtonManager>();

        // Darker on the left, where the panels are, so they read over the scene.
        var shade = MenuStyle.Child(ct, "Shade");
        // Both anchors lie on the left edge and span the full height, so the X offsets below are
        // plain distances from that edge: 0 to 620.
        var shadeRect = shade.AddComponent<RectLayout>().SetAnchors(Vector2.Zero, new Vector2(0, 1));
        shadeRect.OffsetMin = Vector2.Zero;
        shadeRect.OffsetMax = new Vector2(620, 0);
        shade.AddComponent(new Image { Color = new Color(0, 0, 0, 0.38f), RaycastTarget = false });
        // Two fainter bands soften the shade's edge into the scene.
        for (var i = 0; i < 2; i++)
        {
            var band = MenuStyle.Child(ct, "Shade Edge");
            var br = band.AddComponent<RectLayout>().SetAnchors(Vector2.Zero, new Vector2(0, 1));
            // The bands run from 620 to 670 and from 670 to 720, with opacity falling from 0.38 in
            // the main shade to 0.24 and then 0.11.
            br.OffsetMin = new Vector2(620 + i * 50, 0);
            br.OffsetMax = new Vector2(670 + i * 50, 0);
            band.AddComponent(new Image { Color = new Color(0, 0, 0, i == 0 ? 0.24f : 0.11f), RaycastTarget = false });
        }
        MenuStyle.Title(ct, new Vector2(56, 28), 72f);

        // Made with new rather than AddComponent: the builders below need the instances for their
        // listeners, but the references these components hold do not exist yet. They are attached
        // at the end of the method, once filled in.
        var menu = new MainMenu();
        var firstTime = new FirstTimeJoin();
        var list = new ServerList();

        var main = BuildMainPanel(ct, menu, out var nicknameField);
        var lobby = BuildLobby(ct, list);
        BuildLinks(ct);
        var version = MenuStyle.Label(ct, "Version", "v" + ApplicationVersion.Current, new Vector2(1080, 684), new Vector2(180, 24),
            14f, MenuStyle.Dim, TextAnchor.MiddleRight);
        version.Wrap = false;
        var settings = BuildSettings(ct, buttons);
        var prompt = BuildFirstTimePanel(ct, menu, firstTime);
        // The armory takes the finished main panel, so its button, which sits on that panel, can
        // only be wired after this call.
        var armory = Weapons.ArmoryScreen.Build(ct, backdropCamera, main);
        FindButton(main, Weapons.ArmoryScreen.OpenButton)?.OnClick.AddListener(armory.Open);

        // The settings button of both panels opens the same window.
        FindButton(main, FrontEndNames.SettingsButton)?.OnClick.AddListener(() => buttons.ShowPanel(settings));
        // The lobby has a settings button of the same name, so each lookup starts from its own
        // panel. The lobby is already inactive here, so the lookup has to reach inactive objects
        // for this listener to be added.
        FindButton(lobby, FrontEndNames.SettingsButton)?.OnClick.AddListener(() => buttons.ShowPanel(settings));

        // Everything these two components refer to has to be set before they are attached below.
        // The list's own references were set while the lobby pages were built.
        menu.input_field = nicknameField;
        menu.main_menu = main;
        menu.multiplayer_menu = lobby;
        menu.server_list = list;
        firstTime.FirstTimeJoinPanel = prompt.Panel;
        firstTime.placeHolder = prompt.Placeholder;
        firstTime.info = prompt.Info;

        var menuObject = new SceneObject(rt, FrontEndNames.MenuObject);
        menuObject.AddComponent(menu);
        menuObject.AddComponent(firstTime);

        var listObject = new SceneObject(rt, FrontEndNames.ServerListObject);
        listObject.AddComponent(list);
        // start_scene keeps its default here, unlike in the title scene, which sets it to true on
        // its own instance.
        listObject.AddComponent(new Reklama());
    }

    /// <summary>
    /// Returns the panel's object and hands the nickname field out separately, because MainMenu
    /// keeps a reference to it. The settings and armory buttons leave here with handlers that do
    /// nothing; Build adds the working ones.
    /// </summary>
    private static SceneObject BuildMainPanel(Transform ct, MainMenu menu, out InputField nickname)
    {
        var panel = MenuStyle.Panel(ct, FrontEndNames.MainPanel, new Vector2(60, 196), new Vector2(440, 430));
        var pt = panel.Transform;
        MenuStyle.Header(pt, "SURVIVOR");
        MenuStyle.Caption(pt, "NICKNAME", new Vector2(28, 64));
        nickname = MenuStyle.Field(pt, FrontEndNames.NicknameField, "Enter your nickname...", new Vector2(28, 90), new Vector2(384, 52));
        // The limit comes from the protocol, and the first-run prompt uses the same one, so both
        // fields accept names of the same length.
        nickname.CharacterLimit = Rotfall.Protocol.ProtocolLimits.MaxNicknameLength;
        // Runs on each change of the text, not only at the end of an edit, so MainMenu has the
        // current name when a button is pressed.
        nickname.OnValueChanged.AddListener(menu.SetName);
        MenuStyle.Button(pt, FrontEndNames.ConnectButton, "PLAY ONLINE", new Vector2(28, 164), new Vector2(384, 66), menu.Connect,
            MenuButtonKind.Primary, 26f);
        MenuStyle.Button(pt, FrontEndNames.SettingsButton, "SETTINGS", new Vector2(28, 248), new Vector2(186, 50), () => { });
        MenuStyle.Button(pt, FrontEndNames.ExitButton, "EXIT", new Vector2(226, 248), new Vector2(186, 50), menu.ExitGame);
        MenuStyle.Button(pt, Weapons.ArmoryScreen.OpenButton, "ARMORY", new Vector2(28, 310), new Vector2(384, 50), () => { });
        MenuStyle.Label(pt, "Hint", "Pick a name, go online, then join a room or start your own.", new Vector2(28, 372),
            new Vector2(384, 44), 14f, MenuStyle.Dim, TextAnchor.UpperLeft);
        return panel.SceneObject;
    }

    /// <summary>
    /// Builds two pages under one tab row and wires them to the given list. Both pages exist from
    /// the start, and switching only changes which one is active, so what was typed on the create
    /// page is still there after a visit to the room list.
    /// </summary>
    private static SceneObject BuildLobby(Transform ct, ServerList list)
    {
        var panel = MenuStyle.Panel(ct, FrontEndNames.LobbyPanel, LobbyTopLeft, LobbySize);
        var pt = panel.Transform;
        var category = panel.SceneObject.AddComponent<CategoryChange>();

        // No Select(0) runs during the build, so the opening state is set by hand: this tab starts
        // as Primary, the other as Secondary, and the create page is switched off below. To open
        // on another page, change all three.
        var roomsTab = MenuStyle.Button(pt, FrontEndNames.RoomsTab, "ROOMS", new Vector2(20, 14), new Vector2(170, 44), () => { },
            MenuButtonKind.Primary, 18f);
        var createTab = MenuStyle.Button(pt, FrontEndNames.CreateTab, "CREATE ROOM", new Vector2(200, 14), new Vector2(200, 44), () => { },
            MenuButtonKind.Secondary, 18f);
        var status = MenuStyle.Label(pt, "Status", "", new Vector2(420, 14), new Vector2(540, 44), 16f, MenuStyle.Bone,
            TextAnchor.MiddleRight);
        status.Wrap = false;
        MenuStyle.Button(pt, FrontEndNames.SettingsButton, "SETTINGS", new Vector2(980, 14), new Vector2(160, 44), () => { });
        var divider = MenuStyle.Child(pt, "Divider");
        divider.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(20, 68), new Vector2(LobbySize.X - 40, 2), Vector2.Zero);
        divider.AddComponent(new Image { Color = new Color(0.7f, 0.1f, 0.08f, 0.6f), RaycastTarget = false });

        var roomsPage = Page(pt, FrontEndNames.RoomsPage);
        var createPage = Page(pt, FrontEndNames.CreatePage);
        var hint = BuildRoomsPage(roomsPage.Transform, list);
        BuildCreatePage(createPage.Transform, list);
        // The index in this array is the page number given to Select: 0 for the rooms, 1 for the
        // create page. A new page needs its place here, a tab and a Tint line in Select.
        category.category = new SceneObject?[] { roomsPage, createPage };
        createPage.SetActive(false);

        // Changes page and tab colours together; calling ChangeCategory directly would leave the
        // wrong tab highlighted.
        void Select(int page)
        {
            category.ChangeCategory(page);
            Tint(roomsTab, page == 0);
            Tint(createTab, page == 1);
        }
        roomsTab.OnClick.AddListener(() => Select(0));
        createTab.OnClick.AddListener(() => Select(1));

        // LobbyStatus writes the status text and hides the hint as soon as the list holds a row
        // that is not null. It sits on the lobby panel itself, which starts hidden.
        panel.SceneObject.AddComponent(new LobbyStatus { Status = status, EmptyHint = hint, Rooms = list });
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static SceneObject Page(Transform panel, string name)
    {
        var page = MenuStyle.Child(panel, name);
        // The inset of 76 keeps the page clear of the tab row, whose divider ends at 68 + 2 = 70.
        // Positions inside a page are counted from there, not from the top of the panel.
        page.AddComponent<RectLayout>().Stretch(0, 76, 0, 0);
        return page;
    }

    /// <summary>
    /// Fills the rooms page and gives the list what it needs to show rows. Returns the hint so that
    /// the lobby can pass it to LobbyStatus, which switches it on and off.
    /// </summary>
    private static Text BuildRoomsPage(Transform page, ServerList list)
    {
        // X is the left edge as a share of the header width, which is 1096. MAP, for example,
        // starts at 0.42 * 1096, about 460, and the offset of 16 puts its text at about 476.
        var heads = new (string Text, float X)[] { ("ROOM", 0f), ("MAP", 0.42f), ("MODE", 0.60f), ("PLAYERS", 0.80f) };
        var header = MenuStyle.Child(page, "Columns");
        header.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(24, 2), new Vector2(1112 - 16, 26), Vector2.Zero);
        foreach (var (text, x) in heads)
        {
            var t = UiFactory.CreateText(header.Transform, "Column " + text, text, 13f, TextAnchor.MiddleLeft);
            var r = UiFactory.RectOf(t);
            // Each heading gets a fifth of the width whatever the distance to the next one, so MAP
            // covers 0.42 to 0.62 and reaches slightly past the start of MODE. The text is
            // left-aligned and does not wrap.
            r.SetAnchors(new Vector2(x, 0), new Vector2(x + 0.2f, 1));
            r.OffsetMin = new Vector2(16, 0);
            r.OffsetMax = Vector2.Zero;
            t.Color = MenuStyle.Dim;
            t.FontStyle = FontStyle.Bold;
            t.Wrap = false;
        }

        var scroll = UiFactory.CreateScrollList(page, "Room List", out var content, 6f);
        UiFactory.RectOf(scroll).Place(Vector2.Zero, new Vector2(20, 32), new Vector2(1120, 300), Vector2.Zero);
        if (scroll.GetComponent<Image>() is { } listBg) listBg.Color = new Color(0, 0, 0, 0.35f);
        // A child of the scroll view and not of its content, so it is not one of the rows and can
        // fill the whole box.
        var hint = UiFactory.CreateText(scroll.Transform, "Empty Hint", "No rooms yet. Create one, or refresh the list.", 18f,
            TextAnchor.MiddleCenter);
        UiFactory.RectOf(hint).Stretch();
        hint.Color = MenuStyle.Dim;

        MenuStyle.Button(page, FrontEndNames.QuickJoinButton, "QUICK JOIN", new Vector2(20, 346), new Vector2(260, 56),
            list.ConnectRoomWithHighestPlayerCount, MenuButtonKind.Primary, 22f);
        MenuStyle.Button(page, FrontEndNames.RefreshButton, "REFRESH", new Vector2(296, 346), new Vector2(180, 56), list.UpdateServerList);
        MenuStyle.Label(page, "Quick Hint", "Quick join picks the busiest room.", new Vector2(496, 346), new Vector2(400, 56), 14f,
            MenuStyle.Dim);

        // Rows go under the scroll content, made from a template that is looked up by name, so the
        // template has to be registered under that name before this scene is built.
        list.button_parent = content;
        list.server_button = Runtime.Current.Templates.Load(FrontEndNames.ServerButtonTemplate);
        return hint;
    }

    /// <summary>
    /// Lays out the room options and ties them to the list, which keeps the chosen values. The
    /// create button passes nothing along, so an option that is not wired to the list here has no
    /// effect on the room.
    /// </summary>
    private static void BuildCreatePage(Transform page, ServerList list)
    {
        MenuStyle.Caption(page, "ROOM NAME", new Vector2(20, 8));
        var name = MenuStyle.Field(page, FrontEndNames.RoomNameField, "Leave empty for a random name", new Vector2(20, 32),
            new Vector2(540, 50));
        name.CharacterLimit = Rotfall.Protocol.ProtocolLimits.MaxRoomNameLength;
        // No listener is added for the name: the list holds the field itself and can read its text
        // when it needs it. server_create_setup must therefore exist as soon as the list is
        // constructed.
        list.server_create_setup.server_name_input_field = name;

        MenuStyle.Caption(page, "MAP", new Vector2(20, 98));
        var map = MenuStyle.Dropdown(page, FrontEndNames.MapDropdown, Maps, new Vector2(20, 122), new Vector2(540, 50));
        // SetMap receives the new value from the event. SetMode and SetMaxPlayers below take no
        // argument, which is why the list is also given those two dropdowns.
        map.OnValueChanged.AddListener(list.SetMap);

        MenuStyle.Caption(page, "GAME MODE", new Vector2(20, 188));
        var mode = MenuStyle.Dropdown(page, FrontEndNames.ModeDropdown, GameModes, new Vector2(20, 212), new Vector2(540, 50));
        mode.OnValueChanged.AddListener(_ => list.SetMode());
        list.gamemode_dropdown = mode;
        // Shows the text for entry 0, in line with a dropdown that opens on its first option;
        // later changes go through the second listener below.
        var about = MenuStyle.Label(page, "Mode Info", ModeInfo(GameModes[0]), new Vector2(20, 272), new Vector2(540, 60), 14f,
            MenuStyle.Dim, TextAnchor.UpperLeft);
        mode.OnValueChanged.AddListener(_ => about.Value = ModeInfo(mode.SelectedText));

        MenuStyle.Caption(page, "MAX PLAYERS", new Vector2(600, 8));
        // The second argument of Range is a count, not an end: 13 numbers from 8 give 8 to 20.
        // Option index i therefore stands for 8 + i players.
        var players = Enumerable.Range(8, 13).Select(n => n.ToString(CultureInfo.InvariantCulture));
        var max = MenuStyle.Dropdown(page, FrontEndNames.MaxPlayersDropdown, players, new Vector2(600, 32), new Vector2(540, 50));
        max.OnValueChanged.AddListener(_ => list.SetMaxPlayers());
        list.maxplayers_dropdown = max;

        // The range in the caption comes from the list, so it follows a change of the limit, while
        // the placeholder is fixed text. The two fields span 600 to 860 and 880 to 1140, lining up
        // with the 540-wide controls that start at 600.
        LimitField(page, FrontEndNames.PropsField, "PROPS LIMIT (0-" + list.max_props + ")", "400", 600,
            () => list.current_props, list.SetMaxProps);
        LimitField(page, FrontEndNames.VehiclesField, "VEHICLES LIMIT (0-" + list.max_vehicles + ")", "50", 880,
            () => list.current_vehicles, list.SetMaxVehicles);

        MenuStyle.Button(page, FrontEndNames.CreateButton, "CREATE ROOM", new Vector2(600, 212), new Vector2(540, 64),
            list.CreateServer, MenuButtonKind.Primary, 24f);
    }

    /// <summary>A whole-number field under a caption; after an edit it shows the value the list actually kept.</summary>
    private static void LimitField(Transform page, string name, string caption, string placeholder, float x,
        Func<int> current, Action<string> set)
    {
        MenuStyle.Caption(page, caption, new Vector2(x, 98), 260);
        var field = MenuStyle.Field(page, name, placeholder, new Vector2(x, 122), new Vector2(260, 50));
        field.ContentType = InputContentType.IntegerNumber;
        // Shows the list's starting value without raising a change event, since nothing has been
        // edited yet.
        field.SetTextWithoutNotify(current().ToString(CultureInfo.InvariantCulture));
        // The text is passed on unparsed, so set has to cope with empty or out-of-range input.
        // Reading the value back then replaces what was typed: if set caps an entry of 9999 at its
        // maximum, the field shows that maximum.
        field.OnEndEdit.AddListener(text =>
        {
            set(text);
            field.SetTextWithoutNotify(current().ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// Matches on the text shown in the dropdown, so the options must stay identical to the mode
    /// keys. A mode other than ZombiesMode gets the second description, so a new mode with its own
    /// rules needs a case here.
    /// </summary>
    private static string ModeInfo(string mode) => mode == RoomPropertyKeys.ZombiesMode
        ? "The infection spreads, and hordes of creatures join the hunt. Humans win by killing one hundred of them."
        : "Survive the infection: hold out, or call the rescue helicopter and get aboard before everyone turns.";

    private static void BuildLinks(Transform ct)
    {
        var row = MenuStyle.Child(ct, "Links");
        row.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(60, 672), new Vector2(560, 36), Vector2.Zero);
        // The three link components share the row object, and each button calls the one method of
        // its own component. The buttons take 3 * 170 plus two gaps of 10, which is 530 of the 560
        // available.
        var social = row.AddComponent<Url>();
        var store = row.AddComponent<Url2>();
        var privacy = row.AddComponent<Url3>();
        MenuStyle.Button(row.Transform, "Social Link", "COMMUNITY", new Vector2(0, 0), new Vector2(170, 34), social.url,
            MenuButtonKind.Link, 14f);
        MenuStyle.Button(row.Transform, "Store Link", "MORE GAMES", new Vector2(180, 0), new Vector2(170, 34), store.url2,
            MenuButtonKind.Link, 14f);
        MenuStyle.Button(row.Transform, "Privacy Link", "PRIVACY POLICY", new Vector2(360, 0), new Vector2(170, 34), privacy.url3,
            MenuButtonKind.Link, 14f);
    }

    /// <summary>
    /// The root fills the screen and holds both the blocker and the window, so showing or hiding
    /// the root handles the two together. Hiding only the window would leave the blocker in place.
    /// </summary>
    private static SceneObject BuildSettings(Transform ct, ButtonManager buttons)
    {
        var root = MenuStyle.Child(ct, FrontEndNames.SettingsPanel);
        root.AddComponent<RectLayout>().Stretch();
        MenuStyle.Blocker(root.Transform, "Blocker");
        var panel = MenuStyle.CentredPanel(root.Transform, "Window", new Vector2(480, 410));
        var pt = panel.Transform;
        MenuStyle.Header(pt, "SETTINGS");
        MenuStyle.Caption(pt, "GRAPHICS QUALITY", new Vector2(28, 68));
        // The three dropdowns are built without options. They are handed to GraphicSettings below,
        // and this method adds no entries to them.
        var quality = MenuStyle.Dropdown(pt, FrontEndNames.QualityDropdown, Array.Empty<string>(), new Vector2(28, 94),
            new Vector2(424, 50));
        MenuStyle.Caption(pt, "MULTISAMPLING (NEXT START)", new Vector2(28, 152));
        var msaa = MenuStyle.Dropdown(pt, "Multisampling Dropdown", Array.Empty<string>(), new Vector2(28, 178), new Vector2(200, 50));
        MenuStyle.Caption(pt, "3D RESOLUTION", new Vector2(252, 152));
        var scale = MenuStyle.Dropdown(pt, "Render Scale Dropdown", Array.Empty<string>(), new Vector2(252, 178), new Vector2(200, 50));
        // Added before the listeners because they capture it. The setters take no argument, so the
        // component works from the dropdowns it was given.
        var graphics = root.AddComponent(new GraphicSettings { dropDown = quality, multisampling = msaa, renderScale = scale });
        quality.OnValueChanged.AddListener(_ => graphics.SetQuality());
        msaa.OnValueChanged.AddListener(_ => graphics.SetMultisampling());
        scale.OnValueChanged.AddListener(_ => graphics.SetRenderScale());
        MenuStyle.Button(pt, "Close", "CLOSE", new Vector2(152, 332), new Vector2(176, 52), () => buttons.HidePanel(root),
            MenuButtonKind.Primary);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Carries the three parts of the prompt that Build copies into FirstTimeJoin.
    /// </summary>
    private readonly record struct FirstTimePrompt(SceneObject Panel, Text Placeholder, Text Info);

    /// <summary>
    /// Both components must already be constructed, because the field and the button bind to their
    /// methods here. FirstTimeJoin gets its references only after this returns, which is soon
    /// enough since ClosePanel runs on a click.
    /// </summary>
    private static FirstTimePrompt BuildFirstTimePanel(Transform ct, MainMenu menu, FirstTimeJoin firstTime)
    {
        var root = MenuStyle.Child(ct, FrontEndNames.FirstTimePanel);
        root.AddComponent<RectLayout>().Stretch();
        MenuStyle.Blocker(root.Transform, "Blocker");
        var panel = MenuStyle.CentredPanel(root.Transform, "Window", new Vector2(560, 310));
        var pt = panel.Transform;
        MenuStyle.Header(pt, "WELCOME, SURVIVOR");
        MenuStyle.Label(pt, "Question", "Choose the name the other players will see.", new Vector2(28, 64), new Vector2(504, 36), 18f);
        var field = MenuStyle.Field(pt, FrontEndNames.FirstTimeField, "Enter your nickname...", new Vector2(28, 108), new Vector2(504, 54));
        field.CharacterLimit = Rotfall.Protocol.ProtocolLimits.MaxNicknameLength;
        // Feeds the same SetName as the field on the main panel, so MainMenu receives the name
        // whichever field is used.
        field.OnValueChanged.AddListener(menu.SetName);
        var info = MenuStyle.Label(pt, "Info", "", new Vector2(28, 170), new Vector2(504, 30), 16f, MenuStyle.BloodBright,
            TextAnchor.MiddleCenter, bold: true);
        MenuStyle.Button(pt, FrontEndNames.FirstTimeConfirm, "CONFIRM", new Vector2(146, 222), new Vector2(268, 58),
            firstTime.ClosePanel, MenuButtonKind.Primary, 22f);
        root.SetActive(false);
        // The cast throws if the placeholder is some other kind of graphic; a null would pass
        // through it unnoticed and end up in FirstTimeJoin.
        var placeholder = (Text)field.Placeholder!;
        return new FirstTimePrompt(root, placeholder, info);
    }

    private static void Tint(Button tab, bool active)
    {
        // A tab whose graphic is not an Image keeps its colour, without an error.
        if (tab.TargetGraphic is Image bg) bg.Color = active ? MenuStyle.Blood : MenuStyle.Control;
    }

    /// <summary>
    /// Gives null when the object or its Button is missing, and the callers then skip the wiring. A
    /// renamed button therefore shows no error; it just stops responding.
    /// </summary>
    private static Button? FindButton(SceneObject root, string name) =>
        FindObject.Find(root, name)?.GetComponent<Button>();
}

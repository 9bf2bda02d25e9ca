using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The lobby's status line (who we are, how many rooms) and the hint shown over an empty room list.</summary>
public sealed class LobbyStatus : Component
{
    public Text? Status { get; set; }
    public Text? EmptyHint { get; set; }
    public ServerList? Rooms { get; set; }

    private string? _line;
    private bool _online;
    private string? _name;
    private int _count;

    protected override void Update()
    {
        var client = NetworkClient.Of(Runtime);
        if (Status != null)
        {
            // Rebuilt only when what it shows changes, not every frame.
            var online = client.IsConnected;
            var name = online ? client.LocalPlayer.NickName : null;
            var count = online ? client.RoomList.Count : -1;
            if (_line == null || online != _online || count != _count || !string.Equals(name, _name, StringComparison.Ordinal))
            {
                _online = online;
                _name = name;
                _count = count;
                _line = online
                    ? $"<color=#73C73A>\u25CF</color> ONLINE AS <b>{Escape(name!)}</b>    {count} ROOM{(count == 1 ? "" : "S")}"
                    : "<color=#D04030>\u25CF</color> OFFLINE";
            }
            Status.Value = _line;
        }
        if (EmptyHint != null && Rooms != null)
        {
            var any = false;
            foreach (var row in Rooms.buttons_list)
                if (row != null) any = true;
            EmptyHint.Enabled = !any;
        }
    }

    // Player names are shown as typed, never as mark-up.
    private static string Escape(string text) => text.Replace("<", "\u2039").Replace(">", "\u203A");
}

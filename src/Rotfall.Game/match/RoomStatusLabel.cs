using System.Globalization;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// The HUD's room corner: room name, head count and which player is the master client (the one that takes the
/// room's decisions), refreshed a few times a second.
/// </summary>
public sealed class RoomStatusLabel : Component
{
    public Text? roomText;
    public Text? playersText;
    public Text? masterText;
    public float refreshInterval = 0.25f;

    private float _next;

    protected override void Update()
    {
        if (GameClock.Time < _next) return;
        _next = GameClock.Time + refreshInterval;

        var room = Network.CurrentRoom;
        if (roomText != null) roomText.Value = room == null ? "OFFLINE" : room.Name;
        if (playersText != null)
            playersText.Value = room == null
                ? "1 player"
                : string.Create(CultureInfo.InvariantCulture, $"{room.PlayerCount}/{room.MaxPlayers} players");
        if (masterText != null)
        {
            var master = Network.MasterClient;
            masterText.Value = master == null
                ? ""
                : Network.IsMasterClient
                    ? "<color=#ffd24a>HOST</color>  " + ColorMarkup.Strip(master.NickName) + " (you)"
                    : "<color=#ffd24a>HOST</color>  " + ColorMarkup.Strip(master.NickName);
        }
    }
}

using System.Text.Json.Nodes;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Launch;

/// <summary>
/// The status-file fields about the match screen: where the game flow is, the chat as shown, the HUD, the
/// scoreboard as last built and the remote calls refused. Reads state only.
/// </summary>
public static class MatchStatus
{
    public static void Contribute(JsonObject line)
    {
        line["flow"] = Flow();
        line["chat"] = Chat();
        line["hud"] = Hud();
        line["scoreboard"] = Scoreboard();
        line["refused"] = RemoteCallGuard.RefusedCount;
    }

    private static JsonObject? Flow()
    {
        var flow = ZombieEscapeManager.Instance;
        if (flow == null) return null;
        var gui = GuiManager.Instance;
        return new JsonObject
        {
            ["state"] = flow.State.ToString(),
            ["endGame"] = flow.endGame,
            ["countdown"] = gui?.gameStartingIn?.Value ?? "",
            ["cantMove"] = gui?.CantMovePanel is { ActiveInHierarchy: true },
            ["winner"] = flow.Winner,
            ["info"] = flow.infoUI?.Value ?? "",
            ["playerCount"] = flow.playerCount?.Value ?? "",
        };
    }

    private static JsonArray Chat()
    {
        var list = new JsonArray();
        var chat = ChatManager.Instance;
        if (chat == null) return list;
        foreach (var l in chat.VisibleLines()) list.Add(l);
        return list;
    }

    private static JsonObject? Hud()
    {
        // The end screen outlives the HUD (a game's end destroys it), so the field stays while either is there.
        var gui = GuiManager.Instance;
        var endPanel = ZombieEscapeManager.Instance?.endGamePanel;
        if (gui == null && endPanel == null) return null;
        return new JsonObject
        {
            ["hp"] = gui?.hp_text?.Value,
            ["bullets"] = gui?.bullets_text?.Value,
            ["shown"] = gui == null ? new JsonArray() : ShownControls(gui.SceneObject),
            ["scoreboard"] = gui?.players_list is { ActiveInHierarchy: true },
            ["weaponPanel"] = gui?.choose_weapon_panel is { ActiveInHierarchy: true },
            ["respawnPanel"] = gui?.respawn_panel is { ActiveInHierarchy: true },
            ["paused"] = gui?.pause?.isPaused ?? false,
            ["endPanel"] = endPanel is { ActiveInHierarchy: true },
        };
    }

    /// <summary>Object names of the HUD's controls a player can see and use now, in hierarchy order.</summary>
    public static JsonArray ShownControls(SceneObject hud)
    {
        var list = new JsonArray();
        foreach (var c in hud.GetComponentsInChildren<Component>())
        {
            if (c is not (Selectable or OnScreenButton or OnScreenJoystick)) continue;
            if (!c.IsActiveAndEnabled) continue;
            list.Add(c.Name);
        }
        return list;
    }

    private static JsonObject Scoreboard()
    {
        var score = ScoreManager.Instance;
        return new JsonObject
        {
            ["humans"] = Rows(score?.LastHumans),
            ["zombies"] = Rows(score?.LastZombies),
        };
    }

    private static JsonArray Rows(List<ScoreRow>? rows)
    {
        var list = new JsonArray();
        if (rows == null) return list;
        foreach (var r in rows) list.Add(new JsonArray(r.NickName, r.Kills, r.Deaths));
        return list;
    }
}

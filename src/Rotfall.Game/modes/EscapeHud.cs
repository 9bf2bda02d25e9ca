using System.Collections;
using System.Globalization;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Modes;

/// <summary>
/// The escape flow's timed sequences that run on the HUD controller (they end with the HUD, which every new
/// game replaces): the weapon-choice window, the two countdowns and the "run" notice.
/// </summary>
public static class EscapeHud
{
    public const string DefaultPrimary = "AK47";
    public const string DefaultSecondary = "Glock";
    public const float WeaponChoiceSeconds = 11f;

    public static readonly string[] WeaponButtons = { "Weapon", "Weapon (1)", "Weapon (2)", "Weapon (3)", "Weapon (4)" };

    /// <summary>The weapon panel for ten seconds (eleven on screen); for a regular player with company also the
    /// frozen start, the human countdown and, on the master client, the zombie draw afterwards.</summary>
    public static IEnumerator ShowChooseWeaponPanelFor10Secs(GuiManager gui, bool lateJoiner)
    {
        if (ZombieEscapeManager.RoomPlayerCount() > 1 && !lateJoiner)
        {
            gui.StartSequence(HumanCanMoveCounter(gui));
            LocalMotor()?.FreezePlayers(10f);
        }
        gui.choose_weapon_panel?.SetActive(true);
        yield return Wait.Seconds(WeaponChoiceSeconds);

        if (gui.choose_weapon_panel.GetActive())
        {
            gui.choose_weapon_panel!.SetActive(false);
            if (!gui.setPrimary)
            {
                gui.SetPrimary(DefaultPrimary);
                EscapeWeapons.Add(gui, DefaultPrimary);
            }
            if (!gui.setSecondary)
            {
                gui.SetSecondary(DefaultSecondary);
                EscapeWeapons.Add(gui, DefaultSecondary);
            }
        }
        yield return Wait.Seconds(1f);

        if (ZombieEscapeManager.RoomPlayerCount() < 2 || lateJoiner) yield break;
        var flow = ZombieEscapeManager.Instance;
        // Whoever is master now draws: a master lost during the weapon phase is carried on by the next.
        if (Network.IsMasterClient) flow?.ChoosePlayersToBeZombies();
        if (!GameManager.GetisZombie(Network.LocalPlayer)) gui.StartSequence(RunMessageActive(gui));
    }

    public static IEnumerator RunMessageActive(GuiManager gui)
    {
        yield return Wait.Seconds(1f);
        if (!GameManager.GetisZombie(Network.LocalPlayer)) gui.RunMessage?.SetActive(true);
        yield return Wait.Seconds(4f);
        gui.RunMessage?.SetActive(false);
    }

    /// <summary>Runs on every client; only the master of the moment sends the ticks 10 … 0, one a second.</summary>
    public static IEnumerator HumanCanMoveCounter(GuiManager gui)
    {
        for (var count = 10; count >= 0; count--)
        {
            yield return Wait.Seconds(1f);
            if (Network.IsMasterClient || !Network.InRoom)
                ZombieEscapeManager.Instance?.NetworkView?.RPC("HumanCountDownRPC", RpcTarget.All, count);
        }
    }

    /// <summary>Master only: the zombie countdown from <paramref name="from"/> to 0, each tick also posted to the chat.</summary>
    public static IEnumerator ZombiesCanMoveCounterInChat(GuiManager? gui, int from = ZombieEscapeManager.ZombieCountdownFrom)
    {
        for (var count = from; count >= 0; count--)
        {
            var flow = ZombieEscapeManager.Instance;
            var chat = ChatManager.Instance;
            flow?.NetworkView?.RPC("ZombieCountDownRPC", RpcTarget.All, count);
            chat?.NetworkView?.RPC("DestroyAllMessages", RpcTarget.All);
            var text = (gui != null ? gui.gameStartingIn?.Value : null) ?? ZombieEscapeManager.ZombieCountdownText(count);
            chat?.NetworkView?.RPC("PostMassage", RpcTarget.All, text);
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Plays the tick sound for <paramref name="count"/> (entry count − 1), when the HUD has one.</summary>
    public static void PlayCountdownSound(GuiManager gui, int count)
    {
        if (count <= 0 || count > gui.countDownSounds.Length) return;
        var clip = gui.countDownSounds[count - 1];
        var source = gui.GetComponent<AudioSource>();
        if (clip != null && source != null) source.PlayOneShot(clip);
    }

    public static void ShowWeaponButtons(GuiManager gui, bool shown)
    {
        foreach (var name in WeaponButtons) FindObject.Find(gui.SceneObject, name)?.SetActive(shown);
    }

    public static string HumanCountdownText(int count) =>
        string.Create(CultureInfo.InvariantCulture, $"First infection after {count} seconds.");

    private static FirstPersonController? LocalMotor() =>
        GameManager.Instance?.player?.GetComponent<FirstPersonController>();
}

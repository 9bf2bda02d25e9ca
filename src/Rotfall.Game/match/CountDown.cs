using System.Collections;
using System.Globalization;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// The ten-second restart countdown of the end screen. The master client counts; everybody else shows the
/// master's text from the state stream, so a late joiner sees the current number at the next tick.
/// </summary>
public sealed class CountDown : Component, IStreamObserver
{
    public const string StartingText = "Game is starting!";

    public Text? infoUI;
    public AudioClip[] countDownSounds = Array.Empty<AudioClip>();

    /// <summary>Longest text taken from the stream; a longer one is cut so a peer cannot flood the panel.</summary>
    public const int MaxStreamText = 120;

    public static string RestartText(int seconds) =>
        "Game will restart in " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds";

    protected override void OnEnable() => StartSequence(Count());

    private IEnumerator Count()
    {
        for (var n = 10; n >= 1; n--)
        {
            SetText(RestartText(n));
            yield return Wait.Seconds(1f);
        }
        SetText(StartingText);
    }

    private void SetText(string text)
    {
        if (infoUI != null && IsMaster) infoUI.Value = text;
    }

    // Out of a room (a test scene, the menu) this client decides alone.
    private static bool IsMaster => !Network.InRoom || Network.IsMasterClient;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (IsMaster) stream.SendNext(infoUI?.Value ?? "");
            return;
        }
        if (IsMaster) return;
        if (stream.ReceiveNext() is not string text || infoUI == null) return;
        infoUI.Value = text.Length > MaxStreamText ? text[..MaxStreamText] : text;
    }
}

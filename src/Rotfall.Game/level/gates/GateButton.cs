using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Level.Gates;

/// <summary>
/// The summit gate: its switches raise or lower it one unit every 0.04 s between open (y = 48) and closed (the
/// first y at or below 36.43). The presser takes the gate's view and moves it; the others follow its stream,
/// which carries the height and the flags, so every switch on every client sees the same gate. Only one
/// movement runs at a time: starting one stops the other (two running together undo each other forever).
/// Sits on the gate, which both switches share.
/// </summary>
public sealed class GateButton : NetworkCallbacksBehaviour, IStreamObserver
{
    public const float StepPause = 0.04f;
    public const float OpenY = 48f;
    public const double ClosedLimit = 36.43;
    public const float StaleAfterReset = 1f;

    public NetworkView? gateView;
    public Transform? gate;

    /// <summary>Set while the gate is moving up (opening); cleared when it is fully up.</summary>
    public bool gateCloseInProgress;

    /// <summary>Set while the gate is moving down (closing); cleared when it is fully down.</summary>
    public bool gateUpOpenProgress;

    public bool gateClosed;

    private float _accumulated;
    private float _resetAt = float.NegativeInfinity;

    public bool Moving => gateCloseInProgress || gateUpOpenProgress;

    public float Height => (gate ?? Transform).Position.Y;

    /// <summary>The switch action: closed or opening goes up; open or closing goes down.</summary>
    public void ToggleGate()
    {
        if (gateCloseInProgress || gateClosed)
        {
            if (gateUpOpenProgress || !gateClosed) return;
            TakeOver();
            OpenGate();
        }
        else
        {
            TakeOver();
            CloseGate();
        }
    }

    private void TakeOver()
    {
        var view = gateView ?? NetworkView;
        if (view != null && !view.IsMine) view.RequestOwnership();
    }

    public void CloseGate()
    {
        if (gateUpOpenProgress) return;
        gateCloseInProgress = false;
        gateUpOpenProgress = true;
        _accumulated = 0f;
    }

    public void OpenGate()
    {
        if (gateCloseInProgress) return;
        gateUpOpenProgress = false;
        gateCloseInProgress = true;
        _accumulated = 0f;
    }

    /// <summary>The level reset, on every client: any movement stops and the gate stands open at once.</summary>
    public void ResetGate()
    {
        gateCloseInProgress = false;
        gateUpOpenProgress = false;
        gateClosed = false;
        _accumulated = 0f;
        _resetAt = GameClock.Time;
        SetHeight(OpenY);
    }

    protected override void Update()
    {
        if (!Moving || !(gateView ?? NetworkView)!.IsMine) return;
        _accumulated += GameClock.DeltaTime;
        while (Moving && _accumulated >= StepPause)
        {
            _accumulated -= StepPause;
            var y = Height;
            if (gateUpOpenProgress)
            {
                if (y > ClosedLimit) SetHeight(y - 1f);
                else
                {
                    gateUpOpenProgress = false;
                    gateClosed = true;
                }
            }
            else if (y < OpenY) SetHeight(y + 1f);
            else
            {
                gateClosed = false;
                gateCloseInProgress = false;
            }
        }
    }

    private void SetHeight(float y)
    {
        var t = gate ?? Transform;
        var p = t.Position;
        p.Y = y;
        t.Position = p;
    }

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Height);
            stream.SendNext(gateCloseInProgress);
            stream.SendNext(gateUpOpenProgress);
            stream.SendNext(gateClosed);
            return;
        }
        var y = stream.ReceiveNext();
        var up = stream.ReceiveNext();
        var down = stream.ReceiveNext();
        var closed = stream.ReceiveNext();
        // The gate never leaves its slot: a height outside it is refused, not clamped into place.
        if (y is not float h || up is not bool u || down is not bool d || closed is not bool c || !float.IsFinite(h) ||
            h < ClosedLimit - 1.5 || h > OpenY + 0.5f || (u && d))
        {
            RemoteCallGuard.Current.Refuse("GateButton stream", info, "a value is missing, of the wrong kind or out of range");
            return;
        }
        if ((u || d || c) && GameClock.Time - _resetAt < StaleAfterReset) return;
        SetHeight(h);
        gateCloseInProgress = u;
        gateUpOpenProgress = d;
        gateClosed = c;
    }
}

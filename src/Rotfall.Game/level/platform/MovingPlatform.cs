using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Rendering;
using Rotfall.Protocol;

namespace Rotfall.Game.Level.Platform;

/// <summary>
/// The sky tram's platform: a button sends it on its trip five seconds later, forward from the start station to
/// the end station or back. The client that pressed takes the platform's view and moves it in small steps along
/// the fixed legs of <see cref="PlatformLeg.Path"/>; the others follow its stream, which also carries the station
/// and trip flags, so a press on any client sees whether a trip is under way. The last leg of each trip ends
/// exactly on its station (steps of one unit in single precision would stop a unit short). A reset stops a trip
/// before it puts the platform back, and ticks sent before a reset are not taken after it.
/// </summary>
public sealed class MovingPlatform : NetworkCallbacksBehaviour, IStreamObserver
{
    public const float TripDelay = 5f;

    public bool atEndDest;
    public bool forwardTripInProgress;
    public bool backwardsTripInProgress;
    public Material? greenMat;
    public Material? redMat;
    public SceneObject?[] buttons = Array.Empty<SceneObject?>();
    public Transform? startPos;

    /// <summary>The end station, where the forward trip's last leg ends exactly; without it the leg stops where its steps do.</summary>
    public Transform? endPos;

    private int _leg;
    private float _delay = -1f;
    private float _accumulated;
    private float _resetAt = float.NegativeInfinity;

    /// <summary>After a reset, ticks that still show a trip are taken as sent before it, for this long.</summary>
    public const float StaleAfterReset = 1f;

    /// <summary>The leg being driven (1–6), or 0 while none is.</summary>
    public int Leg => _leg;

    /// <summary>A trip is pending (the 5 s before it leaves) or moving.</summary>
    public bool Moving => forwardTripInProgress || backwardsTripInProgress;

    /// <summary>The buttons show green (a trip is under way).</summary>
    public bool ButtonsGreen { get; private set; }

    // ---- the button action ---------------------------------------------------------------------------------

    public void TogglePlatformStartTrip()
    {
        if (atEndDest)
        {
            if (backwardsTripInProgress) return;
            TakeOver();
            StartTripBackward();
        }
        else
        {
            if (forwardTripInProgress) return;
            TakeOver();
            StartTripForward();
        }
        NetworkView?.RPC("TurnButtonGreen", RpcTarget.All);
    }

    private void TakeOver()
    {
        var view = NetworkView;
        if (view != null && !view.IsMine) view.RequestOwnership();
    }

    public void StartTripForward()
    {
        forwardTripInProgress = true;
        _leg = 0;
        _delay = TripDelay;
        _accumulated = 0f;
    }

    public void StartTripBackward()
    {
        backwardsTripInProgress = true;
        _leg = 0;
        _delay = TripDelay;
        _accumulated = 0f;
    }

    public void StartTripForwards() => BeginLeg(PlatformLeg.FirstForward);

    public void StartTripBackwards() => BeginLeg(PlatformLeg.FirstBackward);

    private void BeginLeg(int leg)
    {
        _delay = -1f;
        _leg = leg;
        _accumulated = 0f;
        if (leg <= PlatformLeg.LastForward) forwardTripInProgress = true;
        else backwardsTripInProgress = true;
    }

    // ---- the trip, on the client that runs it --------------------------------------------------------------

    protected override void Update()
    {
        if (!IsMine || !Moving) return;
        var dt = GameClock.DeltaTime;
        if (_delay >= 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            var late = -_delay;
            BeginLeg(forwardTripInProgress ? PlatformLeg.FirstForward : PlatformLeg.FirstBackward);
            _accumulated = late;
        }
        else _accumulated += dt;
        Drive();
    }

    /// <summary>Every pause that has passed is one check and, while the leg's condition holds, one step.</summary>
    private void Drive()
    {
        while (_leg != 0)
        {
            var leg = PlatformLeg.Path[_leg];
            if (_accumulated < leg.Pause) return;
            _accumulated -= leg.Pause;
            var p = Transform.Position;
            var value = leg.Axis == PlatformLeg.X ? p.X : p.Z;
            if (leg.Moves(value))
            {
                if (leg.Axis == PlatformLeg.X) p.X += leg.Step;
                else p.Z += leg.Step;
                Transform.Position = p;
                continue;
            }
            if (_leg == PlatformLeg.LastForward) ArriveAtEnd();
            else if (_leg == PlatformLeg.LastBackward) ArriveAtStart();
            else _leg++;
        }
    }

    private void ArriveAtEnd()
    {
        _leg = 0;
        if (endPos != null) Transform.Position = endPos.Position;
        atEndDest = true;
        forwardTripInProgress = false;
        NetworkView?.RPC("TurnButtonRed", RpcTarget.All);
    }

    private void ArriveAtStart()
    {
        _leg = 0;
        if (startPos != null) Transform.Position = startPos.Position;
        backwardsTripInProgress = false;
        atEndDest = false;
        NetworkView?.RPC("TurnButtonRed", RpcTarget.All);
    }

    // ---- colours -------------------------------------------------------------------------------------------

    [RemoteCall]
    public void TurnButtonGreen(NetworkMessageInfo info)
    {
        if (FromRunner("TurnButtonGreen", info)) TurnButtonGreen();
    }

    [RemoteCall]
    public void TurnButtonRed(NetworkMessageInfo info)
    {
        if (FromRunner("TurnButtonRed", info)) TurnButtonRed();
    }

    public void TurnButtonGreen() => Paint(greenMat, green: true);

    public void TurnButtonRed() => Paint(redMat, green: false);

    private void Paint(Material? material, bool green)
    {
        ButtonsGreen = green;
        foreach (var button in buttons)
        {
            var renderer = button?.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }

    /// <summary>The colour calls come from the client running the trip (the view's owner) or the master.</summary>
    private bool FromRunner(string call, NetworkMessageInfo info) =>
        RemoteCallGuard.IsLocal(info) || RemoteCallGuard.IsMaster(info.Sender) ||
        RemoteCallGuard.Current.FromViewOwner(call, info, NetworkView);

    // ---- reset ---------------------------------------------------------------------------------------------

    /// <summary>Every client at the level reset: the trip stops first, then the platform is back at the start, red.</summary>
    public void ResetMovingPlatform()
    {
        _leg = 0;
        _delay = -1f;
        _accumulated = 0f;
        _resetAt = GameClock.Time;
        TurnButtonRed();
        if (startPos != null) Transform.Position = startPos.Position;
        atEndDest = false;
        forwardTripInProgress = false;
        backwardsTripInProgress = false;
    }

    /// <summary>Within the box the legs span, at the stations' height (a unit of slack for the stepping).</summary>
    public bool OnTrack(Vector3 p)
    {
        if (startPos == null) return true;
        var s = startPos.Position;
        var e = endPos?.Position ?? s;
        const float slack = 1.5f;
        var maxX = (float)PlatformLeg.Path[PlatformLeg.FirstForward].Limit + slack;
        var maxZ = MathF.Max(e.Z, (float)PlatformLeg.Path[PlatformLeg.FirstForward + 1].Limit) + slack;
        return MathF.Abs(p.Y - s.Y) <= 0.5f && p.X >= MathF.Min(s.X, e.X) - slack && p.X <= maxX &&
               p.Z >= MathF.Min(s.Z, e.Z) - slack && p.Z <= maxZ;
    }

    // ---- the stream ----------------------------------------------------------------------------------------

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(atEndDest);
            stream.SendNext(forwardTripInProgress);
            stream.SendNext(backwardsTripInProgress);
            stream.SendNext(_leg);
            stream.SendNext(_delay);
            return;
        }
        var pos = stream.ReceiveNext();
        var atEnd = stream.ReceiveNext();
        var forward = stream.ReceiveNext();
        var backward = stream.ReceiveNext();
        var leg = stream.ReceiveNext();
        var delay = stream.ReceiveNext();
        if (pos is not Vector3 p || atEnd is not bool e || forward is not bool f || backward is not bool b ||
            leg is not int l || delay is not float d || l < 0 || l > PlatformLeg.LastBackward || !float.IsFinite(d) ||
            !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || (f && b))
        {
            RemoteCallGuard.Current.Refuse("MovingPlatform stream", info, "a value is missing, of the wrong kind or out of range");
            return;
        }
        if (!OnTrack(p))
        {
            RemoteCallGuard.Current.Refuse("MovingPlatform stream", info, "the position is off the platform's track");
            return;
        }
        // A tick sent before a reset this client has already run would put the platform back on its old trip.
        if ((e || f || b) && GameClock.Time - _resetAt < StaleAfterReset) return;
        Transform.Position = p;
        atEndDest = e;
        forwardTripInProgress = f;
        backwardsTripInProgress = b;
        _leg = l;
        _delay = Math.Min(d, TripDelay);
    }
}

using System.Collections;
using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Vehicles.Rescue;

/// <summary>
/// The rescue helicopter's autopilot. Once called it flies its own copy on every device along the same timed
/// route at 10 units a second: in to the landing point, a wait for the survivors, two legs away and a last one to
/// the bomb point. Only the master client sends "DropBomb" there (one bomb, one verdict); every device flashes
/// its red screen; four seconds later the master ends the game for the humans if one is aboard, else for the
/// zombies. The level reset switches it off and puts it back, flags cleared.
/// </summary>
public sealed class HeliAutoFly : NetworkCallbacksBehaviour
{
    public const float Speed = 10f;
    public const float VerdictDelay = 4f;
    public const string BombTemplate = "Bomb";

    public float t;
    public Vector3 startPosition;
    public Vector3 target;
    public Transform? rotatetarget;
    public Transform? destination0;
    public Transform? destination1;
    public Transform? destination2;
    public Transform? destination3;
    public Transform? destination4;
    public float time = 30f;
    public float timeToReachTarget;
    public float timeToWaitBeforeLeaving = 30f;
    public bool endDestReached;
    public Transform? bombSpawn;
    public bool firstPos = true;
    public bool secondPos;
    public bool thirdPos;
    public bool forthPos;

    /// <summary>The cabin's presence zone (humans only): who is aboard.</summary>
    public IsInsideObject? aboard;

    public IfPlayersReachDestination? outcome;

    /// <summary>Where the helicopter turns its nose (the look target of the route table).</summary>
    public Transform? lookTarget;

    private bool _initialised;

    /// <summary>Bombs this client spawned (tests read it).</summary>
    public int BombsSpawned { get; private set; }

    /// <summary>0 inactive, 1 flying in, 2 waiting or leaving, 3 and 4 the departure legs, 5 the bomb dropped.</summary>
    public int Leg => !SceneObject.ActiveSelf ? 0 : endDestReached ? 5 : forthPos ? 4 : thirdPos ? 3 : secondPos ? 2 : 1;

    public bool Waiting { get; private set; }

    protected override void Awake()
    {
        outcome ??= GetComponent<IfPlayersReachDestination>();
    }

    protected override void Start()
    {
        if (!_initialised) Init();
    }

    /// <summary>Back to the start of the route: flags cleared, at the appearance point, the first leg set up.</summary>
    public void Init()
    {
        _initialised = true;
        outcome?.Clear();
        aboard?.Clear();
        if (aboard != null) aboard.InsideObject = false;
        endDestReached = false;
        firstPos = true;
        secondPos = thirdPos = forthPos = false;
        Waiting = false;
        if (destination0 != null) Transform.Position = destination0.Position;
        if (destination1 != null) SetDestination(destination1.Position, Vector3.Distance(Transform.Position, destination1.Position) / Speed);
        lookTarget = destination1;
    }

    public void SetDestination(Vector3 destination, float duration)
    {
        t = 0f;
        startPosition = Transform.Position;
        timeToReachTarget = duration;
        target = destination;
    }

    protected override void Update()
    {
        t += timeToReachTarget > 0f ? GameClock.DeltaTime / timeToReachTarget : 1f;
        // Clamped to the point itself, so arrival is the position being equal to it.
        Transform.Position = t >= 1f ? target : Vector3.Lerp(startPosition, target, t);
        Heading();
        var at = Transform.Position;
        if (destination1 != null && at == destination1.Position && !secondPos)
        {
            firstPos = false;
            secondPos = true;
            StartSequence(WaitToGoLeave());
        }
        if (destination2 != null && destination3 != null && at == destination2.Position && secondPos && !thirdPos)
        {
            thirdPos = true;
            SetDestination(destination3.Position, Vector3.Distance(at, destination3.Position) / Speed);
        }
        if (destination3 != null && destination4 != null && at == destination3.Position && thirdPos && !forthPos)
        {
            forthPos = true;
            SetDestination(destination4.Position, Vector3.Distance(at, destination4.Position) / Speed);
        }
        if (destination4 != null && at == destination4.Position && forthPos && !endDestReached)
        {
            endDestReached = true;
            // One bomb and one verdict for the room: the master alone sends it.
            if (IsMaster) NetworkView?.RPC("DropBomb", RpcTarget.All);
        }
    }

    private void Heading()
    {
        if (thirdPos && !forthPos) lookTarget = destination3;
        else if (forthPos) lookTarget = destination4;
        else if (!firstPos && !secondPos && !thirdPos) lookTarget = destination1;
        if (lookTarget == null) return;
        var d = lookTarget.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 0.01f) return;
        var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        Transform.Rotation = RotationUtil.Euler(0f, yaw, 0f);
    }

    private IEnumerator WaitToGoLeave()
    {
        Waiting = true;
        yield return Wait.Seconds(timeToWaitBeforeLeaving);
        Waiting = false;
        lookTarget = destination2;
        if (destination2 != null) SetDestination(destination2.Position, Vector3.Distance(Transform.Position, destination2.Position) / Speed);
    }

    [RemoteCall]
    public void DropBomb(NetworkMessageInfo info)
    {
        if (!RemoteCallGuard.Current.FromMaster("DropBomb", info)) return;
        if (IsMaster && BombsSpawned == 0)
        {
            var at = bombSpawn ?? destination4 ?? Transform;
            if (Network.Instantiate(BombTemplate, at.Position, at.Rotation, 0) != null) BombsSpawned++;
            StartSequence(DelayedEndGame());
        }
        GuiManager.Instance?.FlashRedScreen();
    }

    private IEnumerator DelayedEndGame()
    {
        yield return Wait.Seconds(VerdictDelay);
        if (aboard != null && aboard.InsideObject) ReachedDest();
        else ReachedDestButNoPlayersInside();
    }

    public void ReachedDest()
    {
        if (outcome != null) outcome.reachedDestination = true;
        GameManager.Instance?.NetworkView?.RPC("EndGame", RpcTarget.All, "Humans");
    }

    public void ReachedDestButNoPlayersInside()
    {
        if (outcome != null) outcome.reachedDestinationButNoPlayersInside = true;
        GameManager.Instance?.NetworkView?.RPC("EndGame", RpcTarget.All, "Zombies");
    }

    /// <summary>The level reset: off (its sequences end with it) and back at the start with its flags cleared.</summary>
    public void ResetHeli()
    {
        SceneObject.SetActive(false);
        StopAllSequences();
        BombsSpawned = 0;
        Init();
    }

    private static bool IsMaster => !Network.InRoom || Network.IsMasterClient;
}

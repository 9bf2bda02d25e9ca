using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.Modes.Bonuses;

/// <summary>
/// A pick-up the master spawned on a spawn point: a health pack or a weapon. The local human who walks into it
/// takes it; everybody sees it go, and the master destroys it, which frees its point everywhere.
/// </summary>
public sealed class Bonus : NetworkBehaviour, ITriggerEnterHandler
{
    public const string PickUpTag = "PickUp";
    public const float SpinDegreesPerSecond = 90f;

    /// <summary>How far from the bonus the taker's character may stand when the master hears of it (poses lag).</summary>
    public const float PickUpReach = 5f;

    public BonusType type;
    public SceneObject?[] visual_objects = Array.Empty<SceneObject?>();
    public bool got;
    public int spawn_point = -1;
    public Transform? spinner;
    public AudioSource? pickup_sound;

    private bool _valid;
    private bool _counted;

    protected override void Awake()
    {
        _valid = ReadInstantiationData();
        if (!_valid)
        {
            Runtime.Log.Warning($"bonus {Name}: instantiation data {Describe()} is not a kind 0-4 and a spawn point; ignored");
            return;
        }
        var model = visual_objects.Length > (int)type ? visual_objects[(int)type] : null;
        model?.SetActive(true);
    }

    protected override void Start()
    {
        if (!_valid)
        {
            if (IsMine && Network.InRoom) Network.Destroy(SceneObject);
            return;
        }
        BonusManager.Instance?.AddBonus(spawn_point);
        _counted = true;
    }

    protected override void Update()
    {
        if (spinner != null) spinner.Rotation = RotationUtil.Euler(0, SpinDegreesPerSecond * GameClock.DeltaTime, 0) * spinner.Rotation;
    }

    protected override void OnDestroy()
    {
        if (_counted) BonusManager.Instance?.DeleteBonus(spawn_point);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (got || !_valid) return;
        var obj = other.SceneObject;
        // Only the local human's own character: zombies (another tag) never take one.
        if (obj.Tag != Tags.Player) return;
        if (obj.GetComponent<NetworkView>() is not { IsMine: true, IsRoomView: false }) return;
        got = true;
        BonusManager.Instance?.UseBonus((int)type);
        NetworkView?.RPC("PickUp", RpcTarget.All);
    }

    /// <summary>Taken: from this client, or from a human standing at it.</summary>
    [RemoteCall]
    public void PickUp(NetworkMessageInfo info)
    {
        if (!RemoteCallGuard.IsLocal(info))
        {
            var taker = RemoteCallGuard.LiveCharacterOf(info.Sender);
            if (taker == null || taker.Tag != Tags.Player || Vector3.Distance(taker.Transform.Position, Transform.Position) > PickUpReach)
            {
                RemoteCallGuard.Current.Refuse("PickUp", info, "the sender has no human character at the bonus");
                return;
            }
        }
        PickUp();
    }

    public void PickUp()
    {
        var first = !got || visual_objects.Any(v => v is { ActiveSelf: true });
        got = true;
        foreach (var v in visual_objects) v?.SetActive(false);
        // At the spot, not on the bonus: the master destroys the bonus at once.
        if (first && pickup_sound?.Clip is { } clip) AudioSource.PlayClipAtPoint(clip, Transform.Position, pickup_sound.Volume);
        if (IsMine && Network.InRoom) Network.Destroy(SceneObject);
        else if (!Network.InRoom) Destroy(SceneObject, 1f);
    }

    /// <summary>Kind 0–4 and a spawn point the manager has; anything else from the wire is refused.</summary>
    private bool ReadInstantiationData()
    {
        var data = NetworkView?.InstantiationData;
        if (data is not { Length: 2 } || data[0] is not int kind || data[1] is not int point) return false;
        if (kind < 0 || kind >= BonusManager.KindCount) return false;
        var manager = BonusManager.Instance;
        if (manager == null || !manager.IsPoint(point)) return false;
        type = (BonusType)kind;
        spawn_point = point;
        return true;
    }

    private string Describe()
    {
        var data = NetworkView?.InstantiationData;
        return data == null ? "(none)" : "[" + string.Join(", ", data.Select(d => d?.ToString() ?? "null")) + "]";
    }
}

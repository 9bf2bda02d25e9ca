using System.Collections;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Modes.Bonuses;

/// <summary>
/// Keeps, on every client, how many bonuses are live and which spawn points they hold; on the master client it
/// spawns one every 5 s while there are fewer than the maximum. Whoever becomes master carries the spawning on.
/// </summary>
public sealed class BonusManager : NetworkCallbacksBehaviour
{
    public const string Template = "Bonus";
    public const float SpawnInterval = 5f;
    public const int KindCount = 5;
    public const float HpBonus = 50f;

    public int max_bonus_count = 6;
    public Transform[] spawn_points = Array.Empty<Transform>();
    public int number_bonus;
    public bool[] spawn_points_bool = Array.Empty<bool>();
    public GameManager? game_manager;

    private Sequence? _spawning;

    public static BonusManager? Instance => PerRuntime<BonusManager>.Get();

    protected override void Awake()
    {
        PerRuntime<BonusManager>.Set(Runtime, this);
        spawn_points_bool = new bool[spawn_points.Length];
        game_manager = GetComponent<GameManager>();
    }

    protected override void Start()
    {
        if (!Network.InRoom || Network.IsMasterClient) StartSpawning();
    }

    protected override void OnDestroy() => PerRuntime<BonusManager>.Clear(Runtime, this);

    public override void OnMasterClientSwitched(NetworkPlayer newMasterClient)
    {
        if (!Network.IsMasterClient) return;
        Runtime.Log.Info("SwithMasterClient");
        StartSpawning();
    }

    private void StartSpawning()
    {
        if (_spawning is { IsRunning: true }) return;
        _spawning = StartSequence(Spawning());
    }

    private IEnumerator Spawning()
    {
        while (true)
        {
            if (Network.InRoom && !Network.IsMasterClient) yield break;
            // Only below the maximum: with the count off by a late destroy it must not overshoot.
            if (number_bonus < max_bonus_count)
            {
                var point = GetRandomPoint();
                if (point >= 0)
                {
                    var kind = Rand.Range(0, KindCount);
                    var at = spawn_points[point];
                    Network.InstantiateRoomObject(Template, at.Position, at.Rotation, 0, new object?[] { kind, point });
                }
            }
            yield return Wait.Seconds(SpawnInterval);
        }
    }

    /// <summary>A free spawn point, searched once round from a random start; -1 when every point is taken.</summary>
    public int GetRandomPoint()
    {
        var count = spawn_points.Length;
        if (count == 0) return -1;
        var start = Rand.Range(0, count);
        for (var i = 0; i < count; i++)
        {
            var index = (start + i) % count;
            if (!spawn_points_bool[index]) return index;
        }
        return -1;
    }

    public bool IsPoint(int spawn_point) => spawn_point >= 0 && spawn_point < spawn_points.Length;

    public void AddBonus(int spawn_point)
    {
        if (!IsPoint(spawn_point)) return;
        number_bonus++;
        spawn_points_bool[spawn_point] = true;
    }

    public void DeleteBonus(int spawn_point)
    {
        if (!IsPoint(spawn_point)) return;
        number_bonus = Math.Max(0, number_bonus - 1);
        spawn_points_bool[spawn_point] = false;
    }

    /// <summary>The kind's effect on the local character: health for the pack, the weapon for the others.</summary>
    public void UseBonus(int type)
    {
        var player = (game_manager ?? GameManager.Instance)?.player;
        if (player == null) return;
        if (type == (int)BonusType.Hp) player.GetComponent<PlayerManager>()?.AddHp(HpBonus);
        else player.GetComponent<WeaponManager>()?.AddWeapon(type);
    }
}

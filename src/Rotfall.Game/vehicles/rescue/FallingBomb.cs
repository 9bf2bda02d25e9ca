using System.Numerics;
using Rotfall.Platform.Core;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Vehicles.Rescue;

/// <summary>
/// The rescue helicopter's bomb: every copy falls the same way from where it was made and bursts where it meets
/// the ground (or after a while in the air); the maker removes it over the network later.
/// </summary>
public sealed class FallingBomb : Component
{
    public const float Gravity = 9.81f;
    public const float MaxFall = 12f;

    public Template? explosion;
    public SceneObject? model;

    private float _speed;
    private float _falling;

    public bool Burst { get; private set; }

    protected override void Update()
    {
        if (Burst) return;
        var dt = GameClock.DeltaTime;
        _falling += dt;
        _speed += Gravity * dt;
        var step = _speed * dt;
        var p = Transform.Position;
        var landed = Physics.Raycast(p, -VectorUtil.Up, out var hit, step + 0.3f);
        if (landed || _falling >= MaxFall)
        {
            Burst = true;
            var at = landed ? hit.Point : p;
            explosion?.Instantiate(at, Quaternion.Identity);
            model?.SetActive(false);
            return;
        }
        Transform.Position = p - new Vector3(0, step, 0);
    }
}

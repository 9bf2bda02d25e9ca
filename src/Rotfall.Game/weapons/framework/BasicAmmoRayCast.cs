using Rotfall.Platform.Core;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>Ammunition that hits the first thing along its forward ray, once; until then it looks every frame.</summary>
public class BasicAmmoRayCast : VantageAmmoBase
{
    public bool _hit;
    public float _fireDistance = 100f;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (_hit || _hitPrefab == null) return;
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, _fireDistance)) return;
        SpawnHit(hit.Collider, hit.Point, RotationUtil.FromToRotation(VectorUtil.Forward, hit.Normal));
        _hit = true;
    }
}

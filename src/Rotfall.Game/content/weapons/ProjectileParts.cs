using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>What a projectile template is made of, for the code that gives it its flight and blast.</summary>
public sealed record ProjectileParts(
    SceneObject Root, SceneObject Model, RigidBody Body, SphereCollider Trigger, AudioSource Audio, ParticleSystem Explosion);

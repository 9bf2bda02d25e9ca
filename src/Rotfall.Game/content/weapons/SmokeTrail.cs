using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The trail behind a projectile: it stops emitting once the projectile's model is hidden (it exploded), leaving
/// the smoke already in the air to drift and fade.
/// </summary>
public sealed class SmokeTrail : Component
{
    public SceneObject? Model { get; set; }

    protected override void LateUpdate()
    {
        if (Model != null && Model.ActiveInHierarchy) return;
        foreach (var system in SceneObject.GetComponents<ParticleSystem>())
            if (system.IsEmitting) system.Stop();
        Enabled = false;
    }
}

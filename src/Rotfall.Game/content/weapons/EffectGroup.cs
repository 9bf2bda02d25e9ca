using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// A built-in effect that waits for its lead particle system to be played (a projectile's explosion), then plays
/// the rest of its systems with it and sets off a brief light, so whoever plays the lead gets the whole effect.
/// </summary>
public sealed class EffectGroup : Component
{
    private bool _started;

    public ParticleSystem? Lead { get; set; }
    public Color FlashColor { get; set; } = new(1f, 0.6f, 0.25f);
    public float FlashIntensity { get; set; } = 6f;
    public float FlashRange { get; set; } = 14f;
    public float FlashSeconds { get; set; } = 0.5f;

    protected override void LateUpdate()
    {
        if (_started || Lead == null || !Lead.IsPlaying) return;
        _started = true;
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>())
            if (system != Lead) system.Play();
        var flash = new SceneObject(Runtime, "Flash");
        flash.Transform.SetParent(Transform, false);
        flash.AddComponent(new Light { Type = LightType.Point, Color = FlashColor, Intensity = FlashIntensity, Range = FlashRange });
        flash.AddComponent(new FadingLight { Duration = FlashSeconds });
    }
}

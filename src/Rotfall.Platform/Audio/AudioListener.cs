using Rotfall.Platform.Core;

namespace Rotfall.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. One listener is in use at a time: the one enabled most recently
/// that is still active and enabled. Without one, spatial sources play as if they were beside the player.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    protected override void Awake() => _system = AudioSystem.Of(Runtime);

    protected override void OnEnable() => (_system ??= AudioSystem.Of(Runtime)).AddListener(this);

    protected override void OnDisable() => _system?.RemoveListener(this);

    protected override void OnDestroy() => _system?.RemoveListener(this);

    protected internal override void OnCopied(Component original) => _system = null;
}

using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Vehicles;

/// <summary>The car radio: the "Music" button switches it off.</summary>
public sealed class CarMusic : Component
{
    public AudioSource? myMusic;

    protected override void Start() => myMusic ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (myMusic != null && VirtualInput.GetButton("Music")) myMusic.Enabled = false;
    }
}

using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;

namespace Rotfall.Game.Match;

/// <summary>Attached to an animator state: plays its clip on the animator's audio source when the state is entered.</summary>
public sealed class PlaySoundScript : StateBehaviour
{
    public AudioClip? soundClip;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        var source = animator.GetComponent<AudioSource>();
        if (source == null) return;
        // Replaces whatever the source was playing.
        source.Clip = soundClip;
        source.Play();
    }
}

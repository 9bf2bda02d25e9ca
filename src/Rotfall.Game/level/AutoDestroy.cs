using System.Collections;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level;

/// <summary>Removes its object locally <see cref="destroy_time"/> seconds after it first woke (effects, debris).</summary>
public sealed class AutoDestroy : Component
{
    public float destroy_time = 1f;

    protected override void Start() => StartSequence(nameof(CheckIfAlive));

    private IEnumerator CheckIfAlive()
    {
        yield return Wait.Seconds(float.IsFinite(destroy_time) ? MathF.Max(0f, destroy_time) : 0f);
        Destroy(SceneObject);
    }
}

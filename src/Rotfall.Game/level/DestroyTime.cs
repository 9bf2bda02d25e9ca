using System.Collections;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Level;

/// <summary>
/// Removes its object after <see cref="time"/> seconds: locally, or over the network. Only the copy that owns the
/// object removes it over the network (the others would be refused); without a view it goes locally.
/// </summary>
public sealed class DestroyTime : Component
{
    public float time;
    public bool NetworkDestroy;

    protected override void Start()
    {
        var seconds = float.IsFinite(time) ? MathF.Max(0f, time) : 0f;
        if (!NetworkDestroy)
        {
            Destroy(SceneObject, seconds);
            return;
        }
        StartSequence(DestroyOverNetwork(seconds));
    }

    private IEnumerator DestroyOverNetwork(float seconds)
    {
        yield return Wait.Seconds(seconds);
        var view = GetComponent<NetworkView>();
        if (view == null || !Network.InRoom) Destroy(SceneObject);
        else if (view.IsMine) Network.Destroy(SceneObject);
    }
}

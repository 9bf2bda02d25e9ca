using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Level.Props;

/// <summary>
/// On a character: walking into a prop that another client simulates takes the prop over, so the push lands
/// where the physics runs (the motor pushes only bodies this client simulates) and everybody sees it.
/// </summary>
public sealed class PropPusher : Component, IControllerHitHandler
{
    public void OnControllerHit(ControllerHit hit)
    {
        if (GetComponent<NetworkView>() is { IsMine: false }) return;
        var prop = hit.SceneObject.GetComponentInParent<Prop>();
        if (prop == null || prop.IsMine || !prop.CanGet() || prop.explode_setup.explode) return;
        // Standing on top of a prop does not take it.
        if (hit.Normal.Y > 0.7f) return;
        prop.ChangeOwner();
    }
}

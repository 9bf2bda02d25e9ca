using System.Numerics;
using Rotfall.Game.Level.Props;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Level;

/// <summary>
/// An obstacle the level reset brings back: where it stood when the level was built, so a barrel that was pushed
/// or blew up is back in its place, whole, at every restart (a prop puts itself back).
/// </summary>
public sealed class LevelObstacle : Component
{
    private Vector3 _homePosition;
    private Quaternion _homeRotation = Quaternion.Identity;
    private bool _homeTaken;

    protected override void Awake() => TakeHome();

    public void TakeHome()
    {
        _homePosition = Transform.Position;
        _homeRotation = Transform.Rotation;
        _homeTaken = true;
    }

    /// <summary>Active again, at home and at rest; a prop among them can explode again.</summary>
    public void PutBack()
    {
        var prop = GetComponent<Prop>();
        if (prop != null)
        {
            prop.ResetProp();
            return;
        }
        SceneObject.SetActive(true);
        if (!_homeTaken) return;
        Transform.Position = _homePosition;
        Transform.Rotation = _homeRotation;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}

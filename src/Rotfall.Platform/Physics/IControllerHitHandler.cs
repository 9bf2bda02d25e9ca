namespace Rotfall.Platform.Physics;

/// <summary>Told, on the controller's object, about each collider a <see cref="CharacterController.Move"/> ran into.</summary>
public interface IControllerHitHandler
{
    void OnControllerHit(ControllerHit hit);
}

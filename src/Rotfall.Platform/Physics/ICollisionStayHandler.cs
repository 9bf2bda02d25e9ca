namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, while two solid colliders keep touching.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

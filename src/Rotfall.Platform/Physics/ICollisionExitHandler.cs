namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, when two solid colliders stop touching.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

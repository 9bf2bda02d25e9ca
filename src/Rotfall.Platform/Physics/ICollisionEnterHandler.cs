namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, when two solid colliders start touching.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

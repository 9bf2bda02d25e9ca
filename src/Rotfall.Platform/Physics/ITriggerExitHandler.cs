namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, when a collider stops overlapping a trigger volume (or leaves the world).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

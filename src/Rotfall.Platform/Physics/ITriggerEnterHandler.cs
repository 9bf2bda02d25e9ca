namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, when a collider starts overlapping a trigger volume.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

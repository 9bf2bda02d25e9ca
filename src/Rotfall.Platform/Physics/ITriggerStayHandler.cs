namespace Rotfall.Platform.Physics;

/// <summary>Told once per physics step, on both objects of the pair, while a collider stays inside a trigger volume.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

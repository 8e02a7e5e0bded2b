namespace Emberline.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when a trigger volume and another collider start
/// or stop overlapping. Both sides are told; <paramref name="other"/> is the collider of the other side.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

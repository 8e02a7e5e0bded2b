namespace Emberline.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when their object's colliders (or the colliders
/// of the body on their object) start or stop touching another collider. The <see cref="Collision"/>
/// is reused after the call returns; copy what you need.
/// </summary>
public interface IContactListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

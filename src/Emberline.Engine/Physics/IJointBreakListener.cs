namespace Emberline.Engine.Physics;

/// <summary>Implemented by components on a joint's object that want to hear when the joint breaks.</summary>
public interface IJointBreakListener
{
    /// <summary>The joint broke under <paramref name="breakForce"/> newtons; it is removed right after this call.</summary>
    void OnJointBreak(float breakForce);
}

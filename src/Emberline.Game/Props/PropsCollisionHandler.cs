using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>On the truck: a hit on a knock-loose prop does not slow it down.</summary>
public sealed class PropsCollisionHandler : Component, IContactListener
{
    public Rigidbody? Body;
    public Vector3 velocitySave;
    public Vector3 angularVelocitySave;
    public bool collided;

    protected override void Awake() => Body ??= GetComponent<Rigidbody>();

    public void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.Collider.GameObject;
        physPos? prop = other.CompareTag(Tags.Phys) ? other.GetComponentInParent<physPos>() : null;
        if (prop is null && collision.Rigidbody is { } rb && rb.CompareTag(Tags.Phys)) prop = rb.GetComponent<physPos>();
        if (prop is null) return;
        if (Body is not null)
        {
            velocitySave = Body.Velocity;
            angularVelocitySave = Body.AngularVelocity;
        }
        collided = true;
        prop.Collis();
    }

    protected override void Update()
    {
        if (!collided) return;
        if (Body is not null)
        {
            Body.Velocity = velocitySave;
            Body.AngularVelocity = angularVelocitySave;
        }
        collided = false;
    }
}

using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Props;

/// <summary>
/// On the truck: a hit on a street prop does not slow it down. A knock-loose prop is sent flying
/// and put back later; a frozen or breakable one gives way the same, the truck getting back the
/// velocities of the step before the hit.
/// </summary>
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
        if (prop is not null)
        {
            Keep();
            prop.Collis();
            Fling(collision.Rigidbody);
            return;
        }
        UnfreezeOnCollision? frozen = other.GetComponentInParent<UnfreezeOnCollision>();
        if (frozen is null && other.GetComponentInParent<GibHandler>() is null) return;
        Keep();
        VehicleManager.Instance?.RestoreLastPlayerVelocities();
        if (frozen is not null)
        {
            frozen.KnockLoose();
            Fling(frozen.Body);
        }
    }

    /// <summary>
    /// Sends the prop off ahead of the truck a little faster than it goes, so the two part at once:
    /// a prop left in front would be pushed for several steps and slow the truck after all.
    /// </summary>
    private void Fling(Rigidbody? prop)
    {
        if (prop is null || prop.IsKinematic) return;
        Vector3 v = velocitySave;
        float speed = v.Length();
        if (speed < 0.5f) return;
        Vector3 spin = Vector3.Cross(Vector3.UnitY, v / speed) * (speed * 0.4f);
        prop.Velocity = v * FlingFactor + new Vector3(0f, MathF.Min(6f, 1.5f + speed * 0.15f), 0f);
        prop.AngularVelocity = spin;
    }

    /// <summary>How much faster than the truck a prop it hits flies off.</summary>
    public float FlingFactor = 1.25f;

    // The velocities to put back the frame after: those of the step before the hit where the
    // roster has them, since by the time of the contact the hit has already slowed the body.
    private void Keep()
    {
        if (VehicleManager.Instance is { } roster && Body is not null && roster.GetActiveVehicle()?.SelfRigidbody == Body)
        {
            velocitySave = roster.LastVelocity;
            angularVelocitySave = roster.LastAngularVelocity;
        }
        else if (Body is not null)
        {
            velocitySave = Body.Velocity;
            angularVelocitySave = Body.AngularVelocity;
        }
        collided = true;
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

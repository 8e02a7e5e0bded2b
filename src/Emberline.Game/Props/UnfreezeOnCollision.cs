using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>
/// A prop frozen in place until the player's truck touches it. While untouched and off screen it
/// takes no part in physics (collider off, body kinematic); once knocked loose it falls and rolls.
/// Re-enabling its object puts it back, frozen, where it stood.
/// </summary>
public sealed class UnfreezeOnCollision : Component, IContactListener
{
    public Rigidbody? Body;
    public MeshRenderer? Renderer;
    public Collider? SelfCollider;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;
    public bool HasTriggered;

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        Renderer = GetComponentInChildren<MeshRenderer>(true);
        SelfCollider = GetComponentInChildren<Collider>(true);
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
        Hide();
        ResetObj(true);
    }

    protected override void OnEnable() => ResetObj(false);

    public void ResetObj(bool InitCall)
    {
        if (!HasTriggered && !InitCall) return;
        HasTriggered = false;
        if (Body is null) return;
        Body.UseGravity = false;
        Body.Constraints = RigidbodyConstraints.FreezeAll;
        if (InitCall)
        {
            Body.SolverIterations = 1;
            Body.SolverVelocityIterations = 1;
        }
        else
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Body.Teleport(SpawnPosition, SpawnRotation);
        }
        Body.Sleep();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (HasTriggered || Body is null || !collision.Collider.CompareTag(Tags.Player) && collision.Rigidbody?.CompareTag(Tags.Player) != true) return;
        Body.Constraints = RigidbodyConstraints.None;
        Body.Interpolate = true;
        Body.UseGravity = true;
        Body.WakeUp();
        HasTriggered = true;
    }

    protected override void OnBecameVisible()
    {
        if (Body is null) return;
        if (HasTriggered)
        {
            Body.Interpolate = true;
            return;
        }
        Body.DetectCollisions = true;
        if (SelfCollider is not null) SelfCollider.Enabled = true;
        Body.IsKinematic = false;
    }

    protected override void OnBecameInvisible()
    {
        if (Body is null) return;
        if (HasTriggered)
        {
            Body.Interpolate = false;
            return;
        }
        Body.DetectCollisions = false;
        if (SelfCollider is not null) SelfCollider.Enabled = false;
        Body.IsKinematic = true;
    }

    public void Hide()
    {
        if (Renderer is not null) Renderer.Enabled = false;
    }

    public void Show()
    {
        if (Renderer is not null) Renderer.Enabled = true;
    }
}

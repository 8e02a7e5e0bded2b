using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>
/// A prop frozen in place until the player's truck touches it. While untouched and off screen it
/// takes no part in physics (collider off, body kinematic); once knocked loose it falls and rolls.
/// Re-enabling its object puts it back, frozen, where it stood. Off screen its body leaves
/// collision detection; the collider itself stays, since taking it out and back rebuilds the body.
/// </summary>
public sealed class UnfreezeOnCollision : Component, IContactListener
{
    public Rigidbody? Body;
    public MeshRenderer? Renderer;
    public Collider? SelfCollider;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;
    public bool HasTriggered;

    /// <summary>Whether the last word from the view was that it is on screen.</summary>
    public bool InView { get; private set; }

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

    /// <summary>Gives the prop a new place to stand and puts it there, frozen.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        SpawnPosition = position;
        SpawnRotation = rotation;
        HasTriggered = true;
        ResetObj(false);
        if (Body is null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        // As the view last saw it: should the new place differ, the view says so next frame.
        Body.DetectCollisions = InView;
        Body.IsKinematic = !InView;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (HasTriggered || Body is null || !collision.Collider.CompareTag(Tags.Player) && collision.Rigidbody?.CompareTag(Tags.Player) != true) return;
        KnockLoose();
    }

    /// <summary>Lets the prop fall and roll (at the truck's touch; the truck may ask first, to throw it).</summary>
    public void KnockLoose()
    {
        if (HasTriggered || Body is null) return;
        Body.Constraints = RigidbodyConstraints.None;
        Body.Interpolate = true;
        Body.UseGravity = true;
        Body.WakeUp();
        HasTriggered = true;
    }

    protected override void OnBecameVisible()
    {
        InView = true;
        if (Body is null) return;
        if (HasTriggered)
        {
            Body.Interpolate = true;
            return;
        }
        Body.DetectCollisions = true;
        Body.IsKinematic = false;
    }

    protected override void OnBecameInvisible()
    {
        InView = false;
        if (Body is null) return;
        if (HasTriggered)
        {
            Body.Interpolate = false;
            return;
        }
        Body.DetectCollisions = false;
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

using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Firefighting;

/// <summary>
/// One joint of the hose. The truck's end follows the truck's hose connection, the fireman's end
/// follows his nozzle, and every joint between keeps to the midpoint of its neighbours, resting
/// on the ground; repeated every step this draws the hose out evenly along the ground.
/// </summary>
public sealed class RopeJoint : MonoBase
{
    /// <summary>Height above the ground a free joint rests at, metres.</summary>
    public const float RestHeight = 0.1f;

    public Transform? ConnectedTransformPrev;
    public Transform? ConnectedTransformNext;
    public bool IsFixedJointPrev;
    public bool IsFixedJointNext;
    public Rigidbody? SelfRigidbody;
    public bool CanBeRopeAligned;
    public int RopeID;
    public float WantedYPosition;

    /// <summary>The fireman whose ground the joints rest on, as authored with the hose.</summary>
    public PlayerHandler? Player;

    protected override void Awake() => SelfRigidbody ??= rb;

    private PlayerHandler? Fireman => Player ?? GameManager.Instance?.Player;

    protected override void OnEnable()
    {
        if (IsFixedJointPrev)
        {
            if (VehicleManager.Instance?.GetActiveVehicle()?.HoseConnectionPoint is { } hose) ConnectedTransformPrev = hose;
            Pin(ConnectedTransformPrev);
            return;
        }
        if (IsFixedJointNext)
        {
            Pin(ConnectedTransformNext);
            return;
        }
        if (Fireman is { } player)
        {
            Vector3 at = player.GetPosition();
            pos = at;
            SelfRigidbody?.Teleport(at, rot);
        }
        CanBeRopeAligned = true;
        WantedYPosition = pos.Y;
        AlignToGround();
    }

    private void Pin(Transform? to)
    {
        if (SelfRigidbody is { } body) body.IsKinematic = true;
        if (to is null) return;
        pos = to.Position;
        SelfRigidbody?.Teleport(to.Position, rot);
    }

    protected override void Update()
    {
        if (CanBeRopeAligned) AlignToGround();
    }

    /// <summary>The resting height over the ground below; over a bottomless hole the last one stays.</summary>
    public void AlignToGround()
    {
        int ground = Fireman?.GroundLayers ?? PhysicsWorld.DefaultRaycastLayers;
        if (PhysicsWorld.Raycast(pos + new Vector3(0f, 2f, 0f), new Vector3(0f, -1f, 0f), out RaycastHit hit, 100f, ground))
            WantedYPosition = hit.Point.Y + RestHeight;
    }

    protected override void FixedUpdate()
    {
        if (IsFixedJointPrev)
        {
            if (ConnectedTransformPrev is { } prev) Place(prev.Position);
            return;
        }
        if (IsFixedJointNext)
        {
            if (ConnectedTransformNext is { } next) Place(next.Position);
            return;
        }
        if (ConnectedTransformPrev is null || ConnectedTransformNext is null) return;
        Vector3 mid = (ConnectedTransformPrev.Position + ConnectedTransformNext.Position) * 0.5f;
        var wanted = new Vector3(mid.X, WantedYPosition, mid.Z);
        if (SelfRigidbody is { } body) body.MovePosition(wanted);
        else pos = wanted;
    }

    private void Place(Vector3 p)
    {
        if (SelfRigidbody is { } body) body.Position = p;
        else pos = p;
    }
}

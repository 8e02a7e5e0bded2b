using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>A spawned traffic car: its object and parts, and where the frame update wants its body.</summary>
public sealed class CarData
{
    public GameObject VehicleObj;
    public Rigidbody? Body;
    public List<Transform> Wheels;
    public AudioSource? HornAudio;
    public AICarHandler? CarHandler;

    public float Speed;
    public float TimeSinceLastValidRaycast;
    public Vector3 RaycastUpVector = Vector3.UnitY;
    public float LastYPoint;
    public float RaycastYPoint;
    public float LastYBezierPos;
    public Vector3 LastTargetPosition;
    public Vector3 LaneChangePositionOffset;
    public bool IsOnRoad = true;
    public bool IsChangingLane;
    public bool IsAllowedOffRoadMovement;

    /// <summary>The heading (degrees) and the ground-aligned rotation the frame update wants; the physics step turns the body there.</summary>
    public float Heading;
    public Quaternion LastTargetRotation = Quaternion.Identity;

    /// <summary>Whether the last assessment had a ground height to stand on (else the lane's own height is used).</summary>
    public bool HasGround;

    /// <summary>The car's lane record, wherever it is now.</summary>
    public AIVehicleLaneData? LaneRecord;

    /// <summary>Metres driven along lanes since spawning (for measurements).</summary>
    public float DistanceDriven;

    /// <summary>The template's mass, given back when a loose car returns to its lane.</summary>
    public float BaseMass = 1f;

    public CarData(GameObject obj, List<Transform> wheels, AudioSource? horn, Rigidbody? body, AICarHandler? handler)
    {
        VehicleObj = obj;
        Wheels = wheels;
        HornAudio = horn;
        Body = body;
        CarHandler = handler;
    }
}

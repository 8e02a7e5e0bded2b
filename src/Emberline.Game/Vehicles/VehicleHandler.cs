using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Vehicles;

/// <summary>
/// A player truck's own behaviour: gathers its physics, damage, audio and tyre components for the
/// rest of the game, returns the truck to its authored pose, reports speed, repairs, stands the
/// truck upright and wraps it around the edges of a map that wraps.
/// </summary>
public sealed partial class VehicleHandler : Component
{
    public Rigidbody? SelfRigidbody;
    public VehicleController? SelfVehicleController;
    public VehicleDamage? SelfVehicleDamage;
    public WaterCollisionHandler? SelfWaterCollisionHandler;
    public VehicleAudio? SelfVehicleAudio;
    public VehicleTyreEffects? SelfVehicleTireEffects;

    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        SelfWaterCollisionHandler = GetComponent<WaterCollisionHandler>();
        SelfVehicleController = GetComponent<VehicleController>();
        SelfVehicleDamage = GetComponent<VehicleDamage>();
        SelfVehicleAudio = GetComponent<VehicleAudio>();
        SelfVehicleTireEffects = GetComponent<VehicleTyreEffects>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
    }

    protected override void Start() => ResetVehicle();

    /// <summary>Back to the authored pose at rest, repaired.</summary>
    public void ResetVehicle()
    {
        if (SelfRigidbody is not null)
        {
            SelfRigidbody.Velocity = Vector3.Zero;
            SelfRigidbody.AngularVelocity = Vector3.Zero;
            Transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
            SelfVehicleController?.ResetWheels();
        }
        RepairVehicle();
    }

    /// <summary>Restores the deformed body, when the truck has a damage component.</summary>
    public void RepairVehicle() => SelfVehicleDamage?.Repair();

    /// <summary>Signed speed along the truck's heading, m/s.</summary>
    public float GetSpeed() => SelfVehicleController?.CurrentSpeed ?? 0f;

    /// <summary>The maximum forward speed figure, used as miles per hour unconverted.</summary>
    public float GetMaxSpeed() => SelfVehicleController?.MaxForwardSpeed ?? 0f;

    /// <summary>Whether the tyres skid right now.</summary>
    public bool IsSkidding() => SelfVehicleTireEffects?.IsSkidding(0f) ?? false;

    /// <summary>Wheels touching the ground; 0 without a controller.</summary>
    public int GetGroundedWheels() => SelfVehicleController?.GroundedWheels ?? 0;

    /// <summary>The engine audio's sound source for a siren type, when the truck has it.</summary>
    public AudioSource? GetSirenSource(VehicleManager.SirenTypes type)
    {
        VehicleAudio? audio = SelfVehicleAudio;
        if (audio is null) return null;
        return type switch
        {
            VehicleManager.SirenTypes.Stinger => audio.StingerSource,
            VehicleManager.SirenTypes.Wail => audio.WailSource,
            VehicleManager.SirenTypes.Yelp => audio.YelpSource,
            _ => null,
        };
    }

    /// <summary>Stands the truck upright on its current heading, at rest, where it is.</summary>
    public void FlipVehicle()
    {
        if (SelfRigidbody is null) return;
        SelfRigidbody.Velocity = Vector3.Zero;
        SelfRigidbody.AngularVelocity = Vector3.Zero;
        float heading = GetFixedDegrees(Transform.EulerAngles.Y);
        Transform.Rotation = Quat.Euler(0f, heading, 0f);
        SelfVehicleController?.ResetWheels();
    }

    /// <summary><paramref name="angle"/> brought into −180 &lt; a ≤ 180.</summary>
    public static float GetFixedDegrees(float angle)
    {
        if (!float.IsFinite(angle)) return 0f;
        while (angle < 0f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        if (angle > 180f) angle -= 360f;
        return angle;
    }

    public float GetRollDegrees() => SelfRigidbody is null ? 0f : GetFixedDegrees(Transform.LocalEulerAngles.Z);

    public float GetPitchDegrees() => SelfRigidbody is null ? 0f : GetFixedDegrees(Transform.LocalEulerAngles.X);

    protected override void Update()
    {
        GameManager? game = GameManager.Instance;
        if (game is null) return;
        if (game.ActiveMapWrap.CrossesEdge(Transform.Position, out Vector3 offset)) game.SeamlessTeleport(offset);
    }
}

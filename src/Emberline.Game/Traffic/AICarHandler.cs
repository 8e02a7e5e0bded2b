using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Traffic;

/// <summary>
/// On each traffic car: the collision rules (the first hit knocks the car off its lane, later hits
/// make sparks and sounds), the knock-off itself (also used by water jets) and the hazard lights.
/// </summary>
public sealed class AICarHandler : Component, IContactListener, IVehicleImpactTarget
{
    public const float OffRoadMass = 1000f;

    public Rigidbody? Body;

    /// <summary>The body a water jet pushes once the car is off its lane.</summary>
    public Rigidbody? ImpactBody => Body;
    public CarData? SelfCarData;

    public bool IsHazardLightsEnabled;
    public GameObject? HazardLights_Enabled;
    public GameObject? HazardLights_Disabled;
    public Vector3 HLMovedPos = new(0f, -10000f, 0f);
    public Vector3 HLOrigPos;

    public bool IsHLEnabled;
    public float TimeSinceHLChange;
    public Vector3 LastVelocity;
    public Vector3 LastAngularVelocity;

    /// <summary>Time since the level was loaded at this car's last impact effect.</summary>
    public float LastImpactTime;

    public void Setup(Rigidbody? body, CarData car, GameObject? lightsOff, GameObject? lightsOn)
    {
        Body = body;
        SelfCarData = car;
        HazardLights_Disabled = lightsOff;
        HazardLights_Enabled = lightsOn;
        if (lightsOff is not null) HLOrigPos = lightsOff.Transform.LocalPosition;
        LastImpactTime = 0f;
    }

    /// <summary>Knocks the car off its lane: a free physical body with its hazard lights on.</summary>
    public void DoVehicleImpact()
    {
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        if (SelfCarData is not { IsOnRoad: true } car || traffic is null || !traffic.CarsStopWhenHit) return;
        car.IsOnRoad = false;
        car.IsAllowedOffRoadMovement = false;
        car.IsChangingLane = false;
        car.LaneChangePositionOffset = Vector3.Zero;
        SetHazardLights(true);
        if (Body is null) return;
        Body.Enabled = true;
        Body.DetectCollisions = true;
        Body.UseGravity = true;
        Body.IsKinematic = false;
        Body.Interpolate = false;
        Body.WakeUp();
    }

    public void SetHazardLights(bool DoEnable)
    {
        IsHazardLightsEnabled = DoEnable;
        if (DoEnable)
        {
            if (HazardLights_Enabled is not null) HazardLights_Enabled.Transform.LocalPosition = HLOrigPos;
            if (HazardLights_Disabled is not null) HazardLights_Disabled.Transform.LocalPosition = HLMovedPos;
        }
        else
        {
            if (HazardLights_Enabled is not null) HazardLights_Enabled.Transform.LocalPosition = HLMovedPos;
            if (HazardLights_Disabled is not null) HazardLights_Disabled.Transform.LocalPosition = HLOrigPos;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        if (traffic is null || SelfCarData is not { } car) return;
        int layer = collision.Collider.GameObject.Layer;
        Rigidbody? other = collision.Rigidbody;
        if (other is not null) layer = other.GameObject.Layer;
        bool isPlayer = Layers.InMask(layer, traffic.PlayerLayer);
        bool isDynamic = Layers.InMask(layer, traffic.DynamicAILayer);
        bool isTraffic = Layers.InMask(layer, traffic.AILayer);

        if (car.IsOnRoad && traffic.CarsStopWhenHit)
        {
            // Only bodies knock a car off: the road and buildings it stands among do not.
            if (!isPlayer && !isDynamic && !isTraffic) return;
            DoVehicleImpact();
            if (isPlayer)
            {
                VehicleManager? roster = VehicleManager.Instance;
                bool truck = collision.Collider.CompareTag(Tags.Player) || (other is not null && other.CompareTag(Tags.Player));
                if (truck)
                {
                    roster?.PlayerCollisionRegistered();
                    roster?.RestoreLastPlayerVelocities();
                }
                else
                {
                    roster?.RestoreLastPlayerTrailerVelocities();
                }
            }
            else if (isDynamic && Body is not null)
            {
                Body.Mass = OffRoadMass;
            }
            return;
        }

        if (!isPlayer && !isDynamic && !isTraffic) return;
        float now = Clock.TimeSinceLevelLoad;
        if (now - LastImpactTime < 0.1f && LastImpactTime > 0f) return;
        float v = collision.RelativeVelocity.Length();
        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if (v >= 10f) traffic.ActivateSparkAt(point);
        traffic.PlayHitSound(v, point);
        LastImpactTime = now;
    }
}

using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using Emberline.Game.Core.Messages;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Firefighting;

/// <summary>
/// On a player truck: a truck that stays in deep water for <see cref="SinkDelay"/> seconds is put
/// back at the spawn point and repaired.
/// </summary>
public sealed class WaterCollisionHandler : Component, ITriggerListener
{
    public const float SinkDelay = 1.5f;

    /// <summary>Fastest a truck may keep moving on touching water that reports contact itself, m/s.</summary>
    public const float SplashSpeed = 5f;

    public bool IsTouchingWater;
    public bool HasScriptTriggered;
    public Rigidbody? SelfRigidbody;
    public float EngineHydroLockPercent;
    public float waitTime = SinkDelay;
    public bool touched;

    protected override void Awake() => SelfRigidbody ??= GetComponent<Rigidbody>();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Water)) return;
        touched = true;
        waitTime = SinkDelay;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Water)) return;
        touched = false;
        waitTime = SinkDelay;
    }

    protected override void Update() => checkUnderwater();

    public void checkUnderwater()
    {
        if (!touched) return;
        if (waitTime > 0f)
        {
            waitTime -= Clock.DeltaTime;
            if (waitTime > 0f) return;
        }
        touched = false;
        waitTime = SinkDelay;
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null) return;
        roster.FlipVehicle();
        roster.RepairVehicle();
        // Shown once the level is back, so the reset never comes without a word.
        IngameMessageManager.Instance?.ShowMessage(FellInWaterMessage, 3f, 0.3f, true);
    }

    public const string FellInWaterMessage = "The truck fell in the water";

    public void OnWaterCollisionEnter(string DebugObjName)
    {
        IsTouchingWater = true;
        if (SelfRigidbody is not null) SelfRigidbody.Velocity = Vec3.ClampMagnitude(SelfRigidbody.Velocity, SplashSpeed);
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.WaterSplash, 1f, 1f, false);
    }

    public void OnWaterCollisionExit() => VehicleResetWaterState();

    protected override void OnDisable() => VehicleResetWaterState();

    public void VehicleResetWaterState()
    {
        IsTouchingWater = false;
        HasScriptTriggered = false;
        EngineHydroLockPercent = 0f;
        if (SelfRigidbody is null) return;
        SelfRigidbody.Drag = 0f;
        SelfRigidbody.AngularDrag = 0f;
    }
}

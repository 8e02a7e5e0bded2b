using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>One truck of the roster, as authored with the scene, plus its mileage and siren choice.</summary>
public sealed class VehicleData
{
    public string BikeName = "";

    /// <summary>The truck's root object: shown, hidden and moved as a whole.</summary>
    public GameObject? Container;

    /// <summary>Root object of the truck's trailer, when it has one.</summary>
    public GameObject? TrailerContainer;

    /// <summary>The trailer's behaviour, when the truck tows one.</summary>
    public TrailerController? TrailerControl;

    public VehicleHandler? CarScript;
    public SirenHandler? Siren;
    public Rigidbody? SelfRigidbody;
    public Transform? Camera3rdPersonTransform;
    public Transform? Camera1stPersonTransform;
    public Transform? HoseConnectionPoint;

    /// <summary>Miles over all trucks this truck's threshold asks for.</summary>
    public float MilageNeededToUse;

    /// <summary>Completed fire jobs this truck's threshold asks for.</summary>
    public int JobsNeededToUse;

    /// <summary>Relative water capacity; 1 stands for 3000 litres.</summary>
    public float WaterCapacity = 1f;

    /// <summary>Miles driven in this truck; persisted.</summary>
    public float Mileage;

    public VehicleManager.SirenTypes ActiveSirenType = VehicleManager.SirenTypes.None;

    /// <summary>Where the fireman stands after getting out.</summary>
    public Transform? ExitTransform;

    public float Strength = 1f;
}

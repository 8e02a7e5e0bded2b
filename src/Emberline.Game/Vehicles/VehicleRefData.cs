using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>The parts of a traffic-car template that the traffic manager picks up when it creates a car.</summary>
public sealed class VehicleRefData : Component
{
    public List<Transform> Wheels = new();
    public AudioSource? HornAudio;
    public GameObject? ColliderObj;

    /// <summary>The car's own behaviour on its lane.</summary>
    public Component? CarHandlerScript;

    public Rigidbody? Rigidbody;
    public GameObject? HazardLightsOff;
    public GameObject? HazardLightsOn;
}

/*
 * Builds the small scene shared by the fireman and hose tests, and offers shortcuts for placing
 * the fireman and reading his distance and message. The constructor creates the ground, truck,
 * vehicle manager, messages and game manager before the fireman, links him to the game manager,
 * and runs one frame before a test takes over. The hose itself is left out; tests that need one
 * add it and assign it to the game manager.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Firefighting;

/// <summary>
/// Flat ground (top at y = 0) on the "Road" layer, a parked truck at the origin with its exit
/// point and hose connection, the in-game messages, and the fireman with a water jet. One frame
/// is one physics step.
/// </summary>
internal sealed class FiremanFixture
{
    /// <summary>
    /// Seconds per frame, given to the host in the constructor. A test that needs frames between
    /// physics steps has to lower the host's frame time after building the fixture.
    /// </summary>
    public const float Step = 0.02f;

    public readonly GameObject Truck;
    public readonly Transform Exit;
    public readonly Transform HoseConnection;
    public readonly IngameMessageManager Messages;
    public readonly Label MessageLabel;
    public readonly PlayerHandler Player;
    public readonly ParticleSystem Jet;
    public readonly GameManager Game;
    public readonly int RoadMask;

    public FiremanFixture(HeadlessHost host)
    {
        int road = Layers.NameToLayer("Road");
        RoadMask = 1 << road;
        var ground = new GameObject("Ground") { Layer = road };
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(600f, 1f, 600f);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });

        Truck = new GameObject("Truck");
        Exit = new GameObject("Exit", Truck.Transform, new Vector3(-2.5f, 0.1f, 1f)).Transform;
        // A yaw of 270 degrees turns the exit toward -X, straight away from the truck's side.
        Exit.LocalEulerAngles = new Vector3(0f, 270f, 0f);
        HoseConnection = new GameObject("Hose Connection", Truck.Transform, new Vector3(1.3f, 1f, -2f)).Transform;
        var truck = new VehicleData { BikeName = "Truck", Container = Truck, ExitTransform = Exit, HoseConnectionPoint = HoseConnection };
        new GameObject("Vehicle Manager").AddComponent<VehicleManager>(r => r.Vehicles.Add(truck));

        MessageLabel = new GameObject("Message").AddComponent<Label>();
        Messages = new GameObject("Messages").AddComponent<IngameMessageManager>(m => m.MessageLabel = MessageLabel);
        Game = new GameObject("Game").AddComponent<GameManager>(g => g.Tuning = FixtureTunings.Game());

        var fireman = new GameObject("Fireman", null, new Vector3(0f, 1.5f, 10f));
        var eye = new GameObject("Eye", fireman.Transform, new Vector3(0f, 0.15f, 0f));
        Jet = new GameObject("Jet", fireman.Transform, new Vector3(0.3f, -0.4f, 0.6f)).AddComponent<ParticleSystem>(p =>
        {
            // The fireman takes this rate and the gravity below as his full-flow values, then
            // holds the jet at zero until the hose is opened.
            p.RateOverTime = 100f;
            p.GravityModifier = 0.5f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        Player = fireman.AddComponent<PlayerHandler>(h =>
        {
            h.WaterSystem = Jet;
            h.CameraTransform = eye.Transform;
            h.GroundLayers = RoadMask;
            // The road is excluded, so the ground under the door does not count as something
            // blocking the way out.
            h.ExitVehicleObstacleLayers = ~RoadMask;
        });
        Game.Player = Player;
        host.FrameTime = Step;
        host.RunFrame();
    }

    /// <summary>Stands the fireman <paramref name="distance"/> m from the truck along +Z, facing away from it.</summary>
    public void StandAt(float distance)
    {
        Player.SetSpawnPosition(new Vector3(0f, 1.5f, distance), Vector3.UnitZ);
        // Keeps the remembered height equal to the new one; 1.5 is his standing height over ground
        // at y = 0.
        Player.LastYPos = 1.5f;
    }

    /// <summary>
    /// Measured in three dimensions, so his height counts a little: standing at 45 gives about
    /// 45.02.
    /// </summary>
    public float Distance => Vector3.Distance(Player.GetPosition(), Truck.Transform.Position);

    /// <summary>
    /// The label also carries other messages, such as the blocked door, so visibility alone would
    /// not be enough.
    /// </summary>
    public bool HoseMessageShown => Messages.IsMessageVisible && MessageLabel.Text == PlayerHandler.HoseMaxLengthMessage;
}

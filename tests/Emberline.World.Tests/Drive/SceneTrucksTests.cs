/*
 * Builds the game scene in a headless host, without the menu flow, and checks how its trucks and
 * camera are wired together. The first test walks the roster and compares each truck with the spec
 * at the same index, then looks at the main camera, its parent and its collision layers. The
 * second moves the camera carrier into the map's water and out again and reads the detector's
 * flag. The host is created before the scene in both tests and lives until the test ends.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Vehicles;
using Emberline.Game.Camera;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Scene;
using Emberline.World.Vehicles;

namespace Emberline.World.Tests.Drive;

public sealed class SceneTrucksTests
{
    [Fact]
    public void EveryRosterTruckIsBuiltDrivableWithItsSirensAndTheCameraSharesTheirGlass()
    {
        using var host = new HeadlessHost();
        GameSceneContext ctx = GameSceneBuilder.BuildGameScene();
        VehicleManager roster = ctx.Roster!;
        // The loop below pairs trucks and specs by index, so both lists must have the same length
        // and order.
        Assert.Equal(TruckRoster.Trucks.Length, roster.Vehicles.Count);
        for (int id = 0; id < roster.Vehicles.Count; id++)
        {
            TruckSpec spec = TruckRoster.Trucks[id];
            VehicleData v = roster.Vehicles[id];
            GameObject truck = v.Container!;
            Assert.Equal(id == ctx.Menu!.curVehicle, truck.ActiveSelf); // the garage shows its choice, the others show when spawned
            Assert.Equal(spec.Name, v.BikeName);
            Assert.Same(truck.GetComponent<Rigidbody>(), v.SelfRigidbody);
            Assert.Equal(spec.Mass, v.SelfRigidbody!.Mass);
            VehicleController car = truck.GetComponent<VehicleController>()!;
            Assert.Equal(spec.MaxSpeed, car.MaxForwardSpeed);
            Assert.Equal(spec.MaxDriveForce, car.MaxDriveForce);
            // Two wheels to an axle: a spec with three axles must give six wheels.
            Assert.Equal(spec.Axles.Length * 2, car.Wheels.Count);
            Assert.All(car.Wheels, w => Assert.NotNull(w.Visual));
            Assert.NotNull(truck.GetComponent<VehicleStandardInput>());
            Assert.NotNull(truck.GetComponent<VehicleDamage>());
            Assert.NotNull(truck.GetComponent<VehicleTyreEffects>());
            Assert.NotNull(truck.GetComponent<WaterCollisionHandler>());
            Assert.NotEmpty(v.Siren!.SirenLights);
            // One wait time for each siren light, so the two lists can be read by the same index.
            Assert.Equal(v.Siren.SirenLights.Count, v.Siren.SirenTimingsWait.Count);

            VehicleAudio audio = truck.GetComponent<VehicleAudio>()!;
            Assert.NotNull(audio.EngineSource);
            Assert.NotNull(audio.StingerSource);
            // Checks both ways: a truck whose spec has no wail must have no source for it, just as
            // one with a wail must have it. The yelp follows the same rule.
            Assert.Equal(spec.HasWail, audio.WailSource is not null);
            Assert.Equal(spec.HasYelp, audio.YelpSource is not null);
            Assert.Equal(spec.MilesNeeded, v.MilageNeededToUse);
            Assert.Equal(spec.JobsNeeded, v.JobsNeededToUse);
            Assert.NotNull(v.Camera1stPersonTransform);
            Assert.NotNull(v.ExitTransform);

            MeshRenderer glass = truck.Transform.Find("Cab Glass")!.GameObject.GetComponent<MeshRenderer>()!;
            // Same compares references, not looks: the camera manager and the trucks must hold one
            // material object, so that a change made through the manager shows on the glass of
            // whichever truck is driven.
            Assert.Same(ctx.Cameras!.glassMat, glass.Material);
        }

        CameraManager cameras = ctx.Cameras!;
        Camera main = Camera.Main!;
        Assert.Same(main, cameras.MainCamera);
        Assert.Equal(Tags.MainCamera, main.Tag);
        Assert.Equal("cameraHandler", cameras.cameraHandler!.Name);
        Assert.Same(cameras.cameraHandler, main.Transform.Parent);
        Assert.NotNull(main.GetComponent<AudioListener>());
        Assert.Same(main.GetComponent<WaterDetectionHandler>(), cameras.MainCameraWaterDetectionHandler);
        // The camera's water trigger meets water volumes and nothing else it flies past.
        int probe = main.GameObject.Layer;
        // False means that the pair is not ignored, so the camera's layer does meet water. The
        // loop below expects true, that is, ignored, for the other layers.
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(probe, Layers.NameToLayer("Water")));
        foreach (string other in new[] { "Default", "Road", "Buildings", "Bike", "AIVehicles" })
            Assert.True(PhysicsWorld.GetIgnoreLayerCollision(probe, Layers.NameToLayer(other)), other);
        Assert.NotNull(cameras.SkyboxTransform);
        Assert.False(cameras.UnderwaterUIOverlay!.ActiveSelf);
    }

    [Fact]
    public void TheCameraKnowsWhenItIsUnderTheMapsWater()
    {
        using var host = new HeadlessHost();
        GameSceneContext ctx = GameSceneBuilder.BuildGameScene();
        // The map is set before the water is looked up, since the tag search has to find map 0's
        // volume.
        ctx.Game!.SetMap(0);
        // The garage's orbit camera holds the camera while the garage is open.
        foreach (GameObject g in ctx.Menu!.camMenu) g.SetActive(false);
        host.RunFrames(2);
        GameObject water = GameObject.FindWithTag(Tags.Water) ?? throw new InvalidOperationException("map 0 has no water");
        WaterDetectionHandler detector = ctx.Cameras!.MainCameraWaterDetectionHandler!;

        ctx.CameraCarrier!.Position = water.GetComponent<Collider>()!.Bounds.Center;
        // The detector is updated as frames run, not by the move itself, so a few must pass before
        // its flag is read.
        host.RunFrames(3);
        Assert.True(detector.IsInWater);

        // Lifts the camera 200 m above the middle of the water to show that the flag is cleared
        // again on leaving, not only set on entering.
        ctx.CameraCarrier.Position = water.GetComponent<Collider>()!.Bounds.Center + new System.Numerics.Vector3(0f, 200f, 0f);
        host.RunFrames(3);
        Assert.False(detector.IsInWater);
    }
}

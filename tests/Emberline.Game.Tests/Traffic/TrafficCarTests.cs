/*
 * Puts traffic cars and a player's truck into one headless scene and checks when a car leaves its
 * lane, either gliding aside for the siren or knocked loose by an impact. Build joins a
 * TrafficFixture and a DriveFixture. Tests then place the probe, which decides how near the camera
 * counts as being, run simulated time and read the car's lane record and body.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Tests.Drive;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Traffic;

/// <summary>Cars among the player's trucks: the siren's give-way and the knock-off by the truck and by water.</summary>
public sealed class TrafficCarTests
{
    private static readonly Vector3 Along = Vector3.UnitZ;

    /// <summary>
    /// The monitored list is cleared only after both fixtures exist, because building the
    /// DriveFixture adds to it. Clearing also drops the probe that TrafficFixture had registered,
    /// so it has to be added back.
    /// </summary>
    private static (TrafficFixture Traffic, DriveFixture Drive) Build(HeadlessHost host, Action<TrafficFixture> layout)
    {
        var traffic = new TrafficFixture(host, layout);
        var drive = new DriveFixture(host, trucks: 1);
        // The fixture's camera carrier registered itself; the probe alone stands for the camera here.
        traffic.Traffic.ClearMonitoredTransforms();
        traffic.Traffic.AddMonitoredTransform(traffic.Probe);
        return (traffic, drive);
    }

    [Fact]
    public void WithTheSirenOnACarInTheInnerLaneGlidesToTheKerbLaneWhileAKerbLaneCarDrivesOn()
    {
        using var host = new HeadlessHost();
        (TrafficFixture f, DriveFixture d) = Build(host, t => t.Road(Vector3.Zero, Along, 1000f, lanes: 2));
        VehicleData truck = d.Spawn(0, new Vector3(300f, 0f, 0f));
        (AIVehicleLaneData inner, CarData innerCar) = f.Spawn(0, 1, 0.5f);
        (AIVehicleLaneData kerb, _) = f.Spawn(0, 0, 0.52f);
        f.Probe.Position = f.PointOn(f.Lane(0, 1), 0.49f);
        f.Run(0.2f);
        Assert.Contains(inner, f.Lane(0, 1).ActiveAIVehicles);

        d.Roster.ChangeSirenType(VehicleManager.SirenTypes.Stinger);
        Assert.True(d.Roster.IsActiveVehicleSirenOn());
        f.Run(0.1f);
        // The record joins the kerb lane's list at once, while the position offset keeps the body
        // near its old lane. The lanes are 3.5 apart, so the offset starts near 3.5 and shrinks to
        // zero.
        Assert.Contains(inner, f.Lane(0, 0).ActiveAIVehicles);
        Assert.True(innerCar.IsChangingLane);
        float offset = innerCar.LaneChangePositionOffset.Length();
        Assert.InRange(offset, 3f, 3.5f);
        f.Run(0.4f);
        // About 1 unit in 0.4 seconds is 2.5 per second, so the full 3.5 takes some 1.4 seconds
        // and is over after the next run.
        Assert.InRange(offset - innerCar.LaneChangePositionOffset.Length(), 0.9f, 1.1f);
        f.Run(1.5f);
        Assert.False(innerCar.IsChangingLane);

        Assert.Contains(kerb, f.Lane(0, 0).ActiveAIVehicles);
        Assert.True(kerb.VehicleSpeed > 0.5f, "the kerb-lane car stopped");
        Assert.Equal(TrafficLaneManager.BlockageType.PlayerSiren, kerb.LastBlockageReason);
        _ = truck;
    }

    [Fact]
    public void TheTruckKnocksACarOffItsLaneAndKeepsItsSpeed()
    {
        using var host = new HeadlessHost();
        (TrafficFixture f, DriveFixture d) = Build(host, t => t.Road(Vector3.Zero, Along, 1000f));
        (AIVehicleLaneData rec, CarData car) = f.Spawn(0, 0, 0.5f, speed: 0f);
        // Speed 0 and a progress timer far longer than the test keep the car standing at 0.5 for
        // the truck to hit.
        rec.TimeUntilNextProgressCheck = 1000f;
        Vector3 at = f.PointOn(f.Lane(0), 0.5f);
        f.Probe.Position = at + new Vector3(12f, 0f, -10f);
        f.Run(0.3f);
        Assert.Equal(0, rec.CalculationMode);

        VehicleData truck = d.Spawn(0, at + new Vector3(0f, 1f, -9f));
        // The fixture's PlayerLayer mask is built from this layer, so the truck must be on it to
        // count as the player.
        truck.Container!.SetLayerRecursively(Layers.NameToLayer("Bike"));
        truck.Container.Tag = Tags.Player;
        truck.SelfRigidbody!.Mass = 12000f;
        DriveFixture.SetSpeedMph(truck, 25f);
        float before = truck.SelfRigidbody!.Velocity.Length();
        host.RunUntil(() => !car.IsOnRoad, 3f, () => $"truck at {truck.Container.Transform.Position}, car at {car.VehicleObj.Transform.Position}");
        f.Run(0.1f);
        // The truck weighs ten times as much as the car. If both moved on together it would keep
        // 12000 / 13200 of its speed, about 91 percent.
        Assert.True(truck.SelfRigidbody.Velocity.Length() > before * 0.9f, $"truck slowed to {truck.SelfRigidbody.Velocity.Length()} from {before}");
        Assert.True(car.CarHandler!.IsHazardLightsEnabled);
        Assert.Equal(Vector3.Zero, car.CarHandler.HazardLights_Enabled!.Transform.LocalPosition);
        Assert.False(car.Body!.IsKinematic);

        // Still near: it stays loose with its lights on and its progress frozen.
        float progress = rec.VehicleProgress;
        f.Run(6f);
        Assert.False(car.IsOnRoad);
        Assert.Equal(progress, rec.VehicleProgress);
        Assert.True(car.CarHandler.IsHazardLightsEnabled);
    }

    [Fact]
    public void WaterKnocksACarOffAndItReturnsToItsLaneOnlyOnceTheCameraIsFarAway()
    {
        using var host = new HeadlessHost();
        (TrafficFixture f, _) = Build(host, t => t.Road(Vector3.Zero, Along, 1000f));
        (AIVehicleLaneData rec, CarData car) = f.Spawn(0, 0, 0.5f);
        f.Probe.Position = f.PointOn(f.Lane(0), 0.5f) + new Vector3(15f, 0f, 0f);
        f.Run(0.3f);
        car.CarHandler!.DoVehicleImpact();
        Assert.False(car.IsOnRoad);
        Assert.True(car.CarHandler.IsHazardLightsEnabled);
        f.Run(4f);
        Assert.False(car.IsOnRoad);

        // Over 3000 units from the car, far beyond the range of mode 3, so the car can return to
        // its lane unseen.
        f.Probe.Position = new Vector3(0f, 0f, -3000f);
        f.Run(6f);
        Assert.True(car.IsOnRoad);
        Assert.False(car.CarHandler.IsHazardLightsEnabled);
        Assert.Equal(3, rec.CalculationMode);
        Assert.True(car.Body!.IsKinematic);
    }
}

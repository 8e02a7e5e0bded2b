using System.Numerics;
using Emberline.Engine.Testing;
using Emberline.Engine.Vehicles;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Drive;

public sealed class DrivingInputTests
{
    [Theory]
    // speed v, steering s, forward f, handbrake h → throttle, brake, handbrake
    [InlineData(-3f, 0f, 0.7f, 0.2f, 0f, 0.7f, 0.2f)]    // reversing, pull forward: brake
    [InlineData(-3f, 0f, 0f, 0.2f, 0f, 0.1f, 0.2f)]      // reversing, no input: light brake
    [InlineData(-3f, 0f, -0.7f, 0f, -0.7f, 0f, 0f)]      // reversing, pull back: keep reversing
    [InlineData(-1f, 0f, -0.5f, 0f, -0.5f, 0f, 0f)]      // −1 still counts as reversing
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 1f, 1f)]           // nearly still, no input: held
    [InlineData(-0.99f, 0.8f, 0f, 0.3f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0f, -0.4f, 0.3f, -0.4f, 0f, 0.3f)] // nearly still, pull back: reverse
    [InlineData(0.5f, 0f, 0.4f, 0f, 0.4f, 0f, 0f)]
    [InlineData(1f, 0f, 0.6f, 0f, 0.6f, 0f, 0f)]         // 1 counts as moving forward
    [InlineData(5f, 0f, 0f, 0.4f, 0f, 0.1f, 0.4f)]       // rolling, no input: light brake
    [InlineData(8f, 0.5f, -0.6f, 0.2f, 0f, 0.6f, 0.2f)]  // slow turn, pull back: brake
    [InlineData(12f, 0.1f, -0.6f, 0.2f, 0f, 0.6f, 0.2f)] // steering 0.1 is still straight
    [InlineData(12f, 0.5f, -0.6f, 0f, 0f, 0f, 0.6f)]     // fast turn, pull back: drift
    [InlineData(10f, -0.5f, -0.6f, 0.7f, 0f, 0f, 1f)]    // drift handbrake clamped to 1
    public void ReadsBecomeTheTrucksInputs(float v, float s, float f, float h, float throttle, float brake, float handbrake)
    {
        VehicleStandardInput.Choose(FixtureTunings.DrivingInput(), v, s, f, h, out float t, out float b, out float hb);
        Assert.Equal(throttle, t, 5);
        Assert.Equal(brake, b, 5);
        Assert.Equal(handbrake, hb, 5);
    }

    private static (DriveFixture f, VehicleController c, InputManager input) Setup(HeadlessHost host)
    {
        var f = new DriveFixture(host, trucks: 1);
        var input = new Engine.Scene.GameObject("Input").AddComponent<InputManager>();
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        VehicleController c = truck.Container!.GetComponent<VehicleController>()!;
        truck.Container.AddComponent<VehicleStandardInput>(i => i.Tuning = FixtureTunings.DrivingInput());
        return (f, c, input);
    }

    [Fact]
    public void OnFootTheParkedTruckIsHeldWhateverTheControls()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, VehicleController c, InputManager input) = Setup(host);
        f.Game.IsInVehicleMode = false;
        input.SetAxis("Vertical_TouchInput", 1f);
        input.SetAxis("Horizontal_TouchInput", -1f);
        host.RunFrames(2);
        Assert.Equal((0f, 0f, 1f, 1f), (c.SteerInput, c.ThrottleInput, c.BrakeInput, c.HandbrakeInput));
    }

    [Fact]
    public void PausedKeepsTheInputsOfTheLastFrame()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, VehicleController c, InputManager input) = Setup(host);
        input.SetAxis("Vertical_TouchInput", 0.8f);
        input.SetAxis("Horizontal_TouchInput", 0.3f);
        host.RunFrame();
        Assert.Equal((0.3f, 0.8f, 0f), (c.SteerInput, c.ThrottleInput, c.BrakeInput));

        f.Game.SetPausedState(true);
        input.SetAxis("Vertical_TouchInput", 0f);
        input.SetAxis("Horizontal_TouchInput", -1f);
        host.RunFrames(3);
        Assert.Equal((0.3f, 0.8f, 0f), (c.SteerInput, c.ThrottleInput, c.BrakeInput));
    }
}

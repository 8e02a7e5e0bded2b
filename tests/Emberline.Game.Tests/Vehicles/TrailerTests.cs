/*
 * Drives trucks with trailers through hitching, breaking, repairing, tipping and loading, using
 * the real managers in a headless host. TrailerFixture builds the scene and puts it on the Ingame
 * screen; Spawn then makes one truck active, and the tests act through the roster, whose calls
 * work on that active truck. A hitch cannot break for a few physics steps after it is made or
 * after a traffic contact, so a test that wants a break steps past that window first. Time is
 * counted in frames, which equal physics steps only at the frame time TrailerTests gives its host.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Engine.Vehicles;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Vehicles;

/// <summary>
/// Five floating trucks side by side (ids 0…4; the hitch table covers 0…3), each towing a
/// floating trailer, with the game, roster and message managers.
/// </summary>
internal sealed class TrailerFixture
{
    public readonly GameManager Game;
    public readonly VehicleManager Roster;
    public readonly Label Message;
    public readonly HeadlessHost Host;

    /// <summary>
    /// The break values take effect when a trailer comes off: the truck's top speed is multiplied
    /// by the speed factor and its drive force divided by the divisor. The rate is loader progress
    /// per second, where progress runs from 0 upward, so 0.25 reaches 0.5 in 2 s.
    /// </summary>
    public static TrailerHitchTuning Tuning(float breakForce, float rate, float divisor, float speedFactor) => new()
    {
        Anchor = new Vector3(0f, 0.5f, -3.2f),
        ConnectedMassScale = 10f,
        BreakForce = breakForce,
        SpecialRate = rate,
        BrokenForceDivisor = divisor,
        BrokenSpeedFactor = speedFactor,
        FirstPartClosed = new Vector3(-90f, 180f, 180f),
        FirstPartOpenX = 12f,
    };

    /// <summary>
    /// Order matters here: the label must exist before the message manager that is handed it, and
    /// the trucks before the roster that lists them. ScreenManager.Instance is used last, once its
    /// object is there.
    /// </summary>
    public TrailerFixture(HeadlessHost host)
    {
        Host = host;
        new GameObject("Screens").AddComponent<ScreenManager>();
        Game = new GameObject("Game").AddComponent<GameManager>(g => g.Tuning = FixtureTunings.Game());
        Message = new GameObject("Message").AddComponent<Label>();
        new GameObject("Messages").AddComponent<IngameMessageManager>(m => m.MessageLabel = Message);
        var trucks = new List<VehicleData>();
        // One truck more than there are tunings below, so that id 4 shows what happens to a truck
        // without an entry.
        for (int id = 0; id < 5; id++) trucks.Add(BuildTruck(id));
        Roster = new GameObject("Roster").AddComponent<VehicleManager>(r =>
        {
            r.Vehicles.AddRange(trucks);
            // The list index is the truck id. Each entry differs from the others in some value, so
            // a lookup with the wrong id shows up in the results.
            r.TrailerTunings.AddRange([
                Tuning(500000f, 0.25f, 1.4f, 1f / 2.8f), Tuning(500000f, 0.75f, 1.4f, 0.5f),
                Tuning(500000f, 0.5f, 1.4f, 1f / 1.8f), Tuning(750000f, 0.75f, 1.25f, 1f / 1.8f)]);
            r.RepairTrailerButton = new GameObject("Repair");
            r.UnlinkTrailerButton = new GameObject("Unlink");
            r.SpecialActionButton = new GameObject("Loader").AddComponent<Sprite>();
        });
        host.RunFrame();
        ScreenManager.Instance!.SetScreen(ScreenManager.ScreenType.Ingame, true);
    }

    private static VehicleData BuildTruck(int id)
    {
        var truck = new GameObject("Truck " + id, null, new Vector3(id * 30f, 5f, 0f));
        // Truck and trailer are both built inactive, so that they can be wired to each other
        // before Spawn brings them into play.
        truck.SetActive(false);
        // Without gravity nothing has to hold the truck up, and no ground contact disturbs the
        // forces on the hitch.
        Rigidbody body = truck.AddComponent<Rigidbody>(b => { b.Mass = 10000f; b.UseGravity = false; });
        truck.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 2.5f, 6f));
        VehicleController drive = truck.AddComponent<VehicleController>(c =>
        {
            c.MaxForwardSpeed = 80f;
            c.MaxDriveForce = 28000f;
        });
        VehicleHandler handler = truck.AddComponent<VehicleHandler>();

        // The truck's place plus the hitch anchor: height 5 + 0.5 = 5.5 and 3.2 behind, so the
        // trailer already stands where it is hitched.
        var trailer = new GameObject("Trailer " + id, null, new Vector3(id * 30f, 5.5f, -3.2f));
        trailer.SetActive(false);
        trailer.AddComponent<Rigidbody>(b => { b.Mass = 1600f; b.UseGravity = false; b.Drag = 0.01f; b.AngularDrag = 0.5f; });
        new GameObject("Bed", trailer.Transform, new Vector3(0f, 0f, -3f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.5f, 4f));
        // One wheel object shared by the trailer's VehicleController and the TrailerController's
        // wheel list below; two separate objects would not stay in step.
        var wheel = new VehicleWheel { LocalPosition = new Vector3(1f, -0.3f, -3f) };
        trailer.AddComponent<VehicleController>(c => c.Wheels.Add(wheel));
        // 2205 samples at 22050 Hz last 0.1 s. The source loops, so the sound can still be playing
        // after the 2 s that the loader test waits.
        var clip = new AudioClip("hydraulic", 2205, 22050, () => new float[2205]);
        var loader = new GameObject("Loader Part", trailer.Transform);
        var spawner = new GameObject("Spawner", trailer.Transform, new Vector3(0f, 1f, -3f));
        var template = new GameObject("Crate Template");
        // The template stays inactive so that it takes no part in the physics itself; only the
        // crates spawned from it do.
        template.SetActive(false);
        template.AddComponent<Rigidbody>(b => b.UseGravity = false);
        RandomItemSpawner spawn = spawner.AddComponent<RandomItemSpawner>(s => s.PossibleSpawns.Add(template));
        TrailerController tc = trailer.AddComponent<TrailerController>(t =>
        {
            t.wheels.Add(new TrailerWheel { Wheel = wheel });
            t.ConnectedVehicleController = drive;
            t.ConnectedVehicleHandler = handler;
            t.SpecialParts.Add(loader);
            t.ItemSpawnerGroups.Add(new ItemSpawnerGroups { ItemSpawners = { spawn } });
            t.HydraulicSound = new GameObject("Hydraulic", trailer.Transform).AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; });
        });
        // The link runs both ways: the controller holds the truck's handler and the handler holds
        // the trailer. Change one and the other must follow.
        handler.LinkedTrailer = trailer;
        return new VehicleData { BikeName = "Truck " + id, Container = truck, CarScript = handler, SelfRigidbody = body, TrailerContainer = trailer, TrailerControl = tc };
    }

    /// <summary>Makes truck <paramref name="id"/> active at its place and hitches its trailer.</summary>
    public VehicleData Spawn(int id)
    {
        // Set before spawning, since UnlinkTrailer, ResetTrailer and the other roster calls take
        // no id and work on the active vehicle.
        Roster.ActiveVehicleId = id;
        VehicleData v = Roster.Vehicles[id];
        Roster.SpawnVehicle(v, new Vector3(id * 30f, 5f, 0f), Quaternion.Identity);
        return v;
    }

    /// <summary>
    /// A step is a frame, so this counts physics steps only with a host whose frame time is 0.02 s.
    /// </summary>
    public void Step(int steps = 1) => Host.RunFrames(steps);
}

public sealed class TrailerTests
{
    // Frames of exactly one physics step each, so a frame count is a step count.
    private static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// Ids 0 and 3 are the ends of the tuning table; 4 lies past it, so its hitch stays unbreakable
    /// by force even after the window has closed.
    /// </summary>
    [Theory]
    [InlineData(0, 500000f)]
    [InlineData(3, 750000f)]
    [InlineData(4, float.PositiveInfinity)]
    public void ANewHitchHoldsWhateverForFourStepsAndTakesItsTrucksBreakForceOnTheFifth(int id, float expected)
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        ConfigurableJoint joint = f.Spawn(id).CarScript!.SelfJoint!;
        for (int step = 1; step <= 4; step++)
        {
            // Checked after each step, so a window that closes early is reported with the step
            // where it happened.
            f.Step();
            Assert.True(float.IsPositiveInfinity(joint.BreakForce), $"step {step}: {joint.BreakForce}");
        }
        f.Step();
        Assert.Equal(expected, joint.BreakForce);
        Assert.False(f.Roster.Vehicles[id].CarScript!.IsTrailerUnbreakable);
    }

    [Fact]
    public void EveryTrafficContactOpensTheWindowAgain()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        VehicleData v = f.Spawn(0);
        f.Step(10);
        ConfigurableJoint joint = v.CarScript!.SelfJoint!;
        Assert.Equal(500000f, joint.BreakForce);
        // The second hit shows that the window opens on each contact and not just once per hitch.
        for (int hit = 0; hit < 2; hit++)
        {
            // A car tagged as traffic runs into the side of the truck.
            var car = new GameObject("Car", null, v.Container!.Transform.Position + new Vector3(4f, 0f, 0f)) { Tag = Tags.AI };
            car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.5f, 4f));
            // The car's side starts 4 - 1.2 - 0.9 = 1.9 m from the truck's. At 20 m/s it arrives
            // after about 0.1 s, well inside the 1 s limit below.
            car.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Mass = 1200f; b.Velocity = new Vector3(-20f, 0f, 0f); });
            // Stops on the frame the window opens, so the five steps that follow are counted from
            // the contact.
            host.RunUntil(() => v.CarScript.IsTrailerUnbreakable, 1f);
            Assert.True(float.IsPositiveInfinity(joint.BreakForce));
            f.Step(5);
            Assert.Equal(500000f, joint.BreakForce);
            // Removed so that it cannot touch the truck again and hold the window open; the steps
            // after it let the contact end before the next car comes.
            GameObject.DestroyImmediate(car);
            f.Step(3);
        }
    }

    [Fact]
    public void ABreakOnTruckOneHalvesItsTopSpeedAndCutsItsForceUntilTheTrailerIsRepaired()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        VehicleData v = f.Spawn(1);
        // One step more than the five a new hitch needs, as an unlink inside the window would
        // leave the trailer on.
        f.Step(6);
        VehicleController drive = v.CarScript!.SelfVehicleController!;
        f.Roster.UnlinkTrailer();
        Assert.True(v.TrailerControl!.IsTrailerBroken);
        Assert.Null(v.CarScript.SelfJoint);
        Assert.Null(v.Container!.GetComponent<ConfigurableJoint>());
        // Truck 1 has factor 0.5 and divisor 1.4: 80 × 0.5 = 40, and 28000 / 1.4 = 20000.
        Assert.Equal(40f, drive.MaxForwardSpeed, 4);
        Assert.Equal(28000f / 1.4f, drive.MaxDriveForce, 2);
        Assert.Equal(TrailerController.BrokenMass, v.TrailerControl.SelfRigidbody!.Mass);
        Assert.True(f.Roster.RepairTrailerButton!.ActiveSelf);
        Assert.False(f.Roster.UnlinkTrailerButton!.ActiveSelf);

        f.Roster.ResetTrailer(true);
        // Compared without a tolerance: the repair must bring back the very values from before the
        // break, not ones reckoned back with rounding.
        Assert.Equal(80f, drive.MaxForwardSpeed);
        Assert.Equal(28000f, drive.MaxDriveForce);
        Assert.Equal(1600f, v.TrailerControl.SelfRigidbody.Mass);
        Assert.Equal(0.5f, v.TrailerControl.SelfRigidbody.AngularDrag);
        // The handler's reference and the component on the truck must be one joint, or later break
        // force changes would go to a hitch that holds nothing.
        Assert.Same(v.CarScript.SelfJoint, v.Container.GetComponent<ConfigurableJoint>());
        Assert.False(f.Roster.RepairTrailerButton.ActiveSelf);
        // Back on the hitch: behind the truck by the anchor.
        Assert.Equal(v.Container.Transform.Position + new Vector3(0f, 0.5f, -3.2f), v.TrailerContainer!.Transform.Position);
    }

    [Fact]
    public void AnUnlinkInsideTheWindowKeepsTheTrailerOnItsOneHitch()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        VehicleData v = f.Spawn(0);
        // Two of the four protected steps have passed, so the unlink below must be refused.
        f.Step(2);
        f.Roster.UnlinkTrailer();
        Assert.False(v.TrailerControl!.IsTrailerBroken);
        // Counted on the truck itself, because a second joint left behind would not show in
        // SelfJoint.
        var joints = new List<ConfigurableJoint>();
        v.Container!.GetComponents(joints);
        Assert.Single(joints);
        // Two and five make seven steps, past the window, so the same call now breaks the hitch.
        f.Step(5);
        f.Roster.UnlinkTrailer();
        Assert.True(v.TrailerControl.IsTrailerBroken);
    }

    [Fact]
    public void TheRepairMessageIsShownOnlyForTheFirstBreakOfTheRun()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        f.Spawn(0);
        f.Step(6);
        f.Roster.UnlinkTrailer();
        Assert.Equal(TrailerController.RepairMessage, f.Message.Text);
        Assert.True(f.Game.HasTrailerBeenBroke);
        // Cleared so that a message written by the second break would be seen. The queue is
        // checked as well, since a message could be waiting there unshown.
        f.Message.Text = "";
        f.Roster.ResetTrailer(false);
        // The reset hitch has a window of its own, which must pass before it can break again.
        f.Step(6);
        f.Roster.UnlinkTrailer();
        Assert.True(f.Roster.GetActiveVehicle()!.TrailerControl!.IsTrailerBroken);
        Assert.Equal("", f.Message.Text);
        Assert.Empty(IngameMessageManager.Instance!.MessageQueue);
    }

    [Fact]
    public void TogglingTheLoaderBackMidwayReversesFromWhereItIsWithTheSoundStillRunningAtTheOtherPitch()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        TrailerController t = f.Spawn(0).TrailerControl!;
        f.Roster.ToggleSpecialAction();
        Assert.Equal(TrailerController.RaiseSprite, f.Roster.SpecialActionButton!.SpriteName);
        f.Step(100); // 2 s at 0.25 per second
        Assert.Equal(0.5f, t.SpecialProgress, 3);
        Assert.True(t.HydraulicSound!.IsPlaying);
        Assert.Equal(TrailerController.OpeningPitch, t.HydraulicSound.Pitch);
        Vector3 half = t.SpecialParts[0].Transform.LocalEulerAngles;

        f.Roster.ToggleSpecialAction();
        Assert.Equal(TrailerController.LowerSprite, f.Roster.SpecialActionButton.SpriteName);
        f.Step();
        // One step back is 0.25 × 0.02 = 0.005, giving 0.495. A loader that started over from
        // either end would be far from this.
        Assert.Equal(0.5f - 0.25f * 0.02f, t.SpecialProgress, 4);
        Assert.True(t.HydraulicSound.IsPlaying);
        Assert.Equal(TrailerController.ClosingPitch, t.HydraulicSound.Pitch);
        Assert.NotEqual(half, t.SpecialParts[0].Transform.LocalEulerAngles);
        // 0.495 / 0.005 leaves 99 steps to go; 110 gives some to spare and shows that progress
        // stops at 0.
        f.Step(110);
        Assert.Equal(0f, t.SpecialProgress);
        Assert.False(t.IsHydraulicPlaying);
        Assert.False(t.HydraulicSound.IsPlaying);
    }

    [Fact]
    public void ASecondLoadRemovesTheFirstAndStartsWithTheTrailersVelocity()
    {
        using HeadlessHost host = Host();
        var f = new TrailerFixture(host);
        VehicleData v = f.Spawn(0);
        TrailerController t = v.TrailerControl!;
        RandomItemSpawner spawner = t.ItemSpawnerGroups[0].ItemSpawners[0];
        // Spawn has already put one load on, which is the one that must go.
        Assert.Single(spawner.ActiveItems);
        GameObject first = spawner.ActiveItems[0];
        // Set before the respawn, as the new crate takes over the speed the trailer has at that
        // moment.
        t.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 7f);
        f.Roster.RespawnTrailerItems();
        // A frame must pass before the old crate is checked, as its removal may be completed only
        // then.
        f.Step();
        Assert.True(first.IsDestroyed);
        GameObject second = Assert.Single(spawner.ActiveItems);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(7f, second.GetComponent<Rigidbody>()!.Velocity.Z, 1);
    }

    [Fact]
    public void TrailerWithoutWheelsOrWithAMissingWheelIsSwitchedOffWithItsMessage()
    {
        using HeadlessHost host = Host();
        var empty = new GameObject("Bare Trailer").AddComponent<TrailerController>();
        // Announced before the bad trailer is switched on and the frame is run, so that the error
        // counts as expected.
        host.ExpectErrors("a wheel collider is missing");
        var broken = new GameObject("Bad Trailer");
        // Inactive while the list is filled, so that the controller meets the entry without a
        // wheel when it starts.
        broken.SetActive(false);
        TrailerController bad = broken.AddComponent<TrailerController>(t => t.wheels.Add(new TrailerWheel()));
        broken.SetActive(true);
        host.RunFrame();
        Assert.False(empty.Enabled);
        Assert.False(bad.Enabled);
    }
}

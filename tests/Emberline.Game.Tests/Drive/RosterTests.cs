/*
 * Checks VehicleManager: mileage, its labels and bars, changing trucks, saved distances, unlock
 * thresholds, sirens and the velocity memory. Every test builds its own HeadlessHost and
 * DriveFixture, and most spawn a truck before acting on the roster. Tests of accumulated distance
 * fix the frame time at 1/60 s and set the speed again before each frame, so the expected miles
 * follow from the frame count. Many others call a roster method and check at once, which also
 * shows that the effect does not wait for a frame.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Vehicles;
using Siren = Emberline.Game.Vehicles.VehicleManager.SirenTypes;

namespace Emberline.Game.Tests.Drive;

public sealed class RosterTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)] // reversing counts like driving forward
    public void SteadySixtyMphAtSixtyFramesAddsAMileAMinute(float mph)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var f = new DriveFixture(host);
        f.Roster.TotalDriveDistance = 5f;
        VehicleData truck = f.Spawn(1, new Vector3(0f, 5f, 0f));
        // The fixture's constructor and Spawn have already run frames, so the counters are cleared
        // to make the flush frames below countable from 1.
        f.Roster.FramesSinceLastFlush = 0;
        f.Roster.DriveDistanceSinceLastFlush = 0f;

        // 3601 frames: the first flush comes on the eleventh, the last on frame 3601.
        host.BeforeFrame = _ => DriveFixture.SetSpeedMph(truck, mph);
        host.RunFrames(3601);

        // At 60 mph a frame of 1/60 s covers 1/3600 mile, so 3601 frames give 1.00028 miles. If
        // the last flush had come on frame 3591 the sum would be 0.9975, which fails at three
        // decimals.
        float expected = 3601f / 3600f;
        // The total continues from the 5 miles set above, while the session and the truck's own
        // mileage start from 0.
        Assert.Equal(5f + expected, f.Roster.TotalDriveDistance, 3);
        Assert.Equal(expected, f.Roster.TotalDriveDistanceSession, 3);
        Assert.Equal(expected, truck.Mileage, 3);
        // Only the active truck gains mileage.
        Assert.Equal(0f, f.Truck(0).Mileage);
    }

    [Fact]
    public void DistanceIsAddedEveryTenthFrameAndLabelsEverySecond()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var f = new DriveFixture(host);
        Label speed = new GameObject("speed").AddComponent<Label>();
        Label distance = new GameObject("distance").AddComponent<Label>();
        f.Roster.IngameSpeedometerLabel = speed;
        f.Roster.IngameTotalDriveDistanceLabel = distance;
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        f.Roster.FramesSinceLastFlush = 0;
        f.Roster.DriveDistanceSinceLastFlush = 0f;
        // Must equal the starting value of last below, or frame 1 would be recorded as a change.
        f.Roster.TotalDriveDistance = 0f;

        var changedAt = new List<int>();
        var speedTextAt = new List<int>();
        float last = 0f;
        for (int frame = 1; frame <= 31; frame++)
        {
            // The speed rises by 1 mph a frame, so any refresh changes the whole-number text. At a
            // steady speed a refresh would write the same text and go unnoticed.
            DriveFixture.SetSpeedMph(truck, 30f + frame); // a new speed each frame
            string before = speed.Text;
            host.RunFrame();
            if (f.Roster.TotalDriveDistance != last) changedAt.Add(frame);
            if (speed.Text != before) speedTextAt.Add(frame);
            last = f.Roster.TotalDriveDistance;
        }
        // Ten frames are gathered before the first flush, which therefore shows on frame 11; after
        // that the flushes come ten frames apart.
        Assert.Equal([11, 21, 31], changedAt);
        Assert.Equal([1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 21, 23, 25, 27, 29, 31], speedTextAt);
        Assert.EndsWith("mi", distance.Text);
    }

    [Fact]
    public void AccountingStopsOffTheIngameScreen()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host);
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        f.Screens.SetScreen(ScreenManager.ScreenType.Pause, false);
        float before = f.Roster.TotalDriveDistance;
        // The counter is checked as well as the total: if it kept running off-screen, the total
        // could stand still and the next flush would still come early.
        int frames = f.Roster.FramesSinceLastFlush;
        host.BeforeFrame = _ => DriveFixture.SetSpeedMph(truck, 50f);
        // Long enough for several flushes, had accounting gone on.
        host.RunFrames(40);
        Assert.Equal(before, f.Roster.TotalDriveDistance);
        Assert.Equal(frames, f.Roster.FramesSinceLastFlush);
    }

    /// <summary>
    /// 41.5 and 612.6 show rounding instead of truncation. The half case becomes 42 whether halves
    /// go up or to even, so it does not tell those two rules apart. 612.6 also shows that the text
    /// is not held to the truck's top speed of 80.
    /// </summary>
    [Theory]
    [InlineData(42.4f, "42 mph")]
    [InlineData(41.5f, "42 mph")]
    [InlineData(0f, "0 mph")]
    [InlineData(612.6f, "613 mph")]
    public void SpeedLabelIsWholeMph(float mph, string text)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        Assert.Equal(text, f.Roster.SpeedText(mph));
    }

    /// <summary>
    /// As a float, 3.005 is stored slightly above that value, so it rounds up to 3.01 under either
    /// rule for halves.
    /// </summary>
    [Theory]
    [InlineData(12.344f, "12.34mi")]
    [InlineData(0f, "0.00mi")]
    [InlineData(3.005f, "3.01mi")]
    public void DistanceLabelHasTwoDecimals(float miles, string text)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        Assert.Equal(text, f.Roster.DistanceText(miles));
    }

    /// <summary>
    /// The cells carry no unit, unlike DistanceText. With the decimal point, 1234.50 fills all
    /// seven, so 123456 cannot fit and is shown as the largest value that does.
    /// </summary>
    [Theory]
    [InlineData(12.344f, "12.34")]
    [InlineData(0f, "0.00")]
    [InlineData(0.07f, "0.07")]
    [InlineData(1234.5f, "1234.50")]
    [InlineData(123456f, "9999.99")] // as much as seven cells hold
    public void DistanceCellsShowTheSameText(float miles, string text)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        var go = new GameObject("readout");
        DriveDistanceReadout readout = go.AddComponent<DriveDistanceReadout>();
        for (int i = 0; i < 7; i++) readout.Cells.Add(new GameObject("cell", go.Transform).AddComponent<Label>());
        f.Roster.IngameTotalDriveDistanceReadout = readout;
        f.Roster.UpdateDriveDistanceLabel(miles);
        Assert.Equal(text, readout.ShownText);
    }

    /// <summary>
    /// The share is speed over maximum: 20 / 80 gives 0.25, which is 50 of the parent's 200 width,
    /// and 120 / 80 = 1.5 is held at 1.
    /// </summary>
    [Fact]
    public void BarsFillByTheirShareClamped()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        var parent = new GameObject("bar");
        Widget back = parent.AddComponent<Widget>();
        back.SetDimensions(200f, 20f);
        Widget fill = new GameObject("fill", parent.Transform).AddComponent<Widget>();
        // Anchoring to the parent is what makes the relative right anchor decide the fill's width.
        fill.SetAnchor(parent.Transform);
        f.Roster.IngameSpeedometerInnerBar = fill;
        f.Roster.UpdateSpeedBar(20f, 80f);
        Assert.Equal(0.25f, fill.RightAnchor.Relative, 4);
        Assert.Equal(50f, fill.Width, 1);
        f.Roster.UpdateSpeedBar(120f, 80f);
        Assert.Equal(1f, fill.RightAnchor.Relative);
        // A maximum of 0 has no meaningful share; the bar must come out empty, not full or
        // undefined.
        f.Roster.UpdateSpeedBar(10f, 0f);
        Assert.Equal(0f, fill.RightAnchor.Relative);
    }

    /// <summary>
    /// The two ids sit just outside the valid range of 0 to 1, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)] // the roster's count
    public void ChangingToAMissingTruckWarnsAndChangesNothing(int id)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2);
        SaveDataManager save = new GameObject("Save").AddComponent<SaveDataManager>();
        f.Spawn(1, new Vector3(0f, 5f, 0f));
        // Set by hand because the truck was spawned directly and not chosen; a wrong write of the
        // missing id would then show.
        save.PlayerAnalytics.LastSelectedVehicleID = 1;
        var warnings = new List<string>();
        Log.MessageReceived += (m, _, kind) => { if (kind == LogKind.Warning) warnings.Add(m); };

        f.Roster.OnVehicleChanged(id, true);

        // Only the start of the message is compared, so the warning may go on to give details.
        Assert.Contains(warnings, w => w.StartsWith(VehicleManager.MissingVehicleWarning, StringComparison.Ordinal));
        Assert.Equal(1, f.Roster.ActiveVehicleId);
        Assert.Equal(1, save.PlayerAnalytics.LastSelectedVehicleID);
        Assert.True(f.Truck(1).Container!.ActiveSelf);
        Assert.False(f.Truck(0).Container!.ActiveSelf);
    }

    [Fact]
    public void ChangingTruckInPlaceTakesTheOldPoseAndSavesTheChoice()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2);
        SaveDataManager save = new GameObject("Save").AddComponent<SaveDataManager>();
        // The coordinates all differ and the heading is not 0, so a swapped axis or a lost
        // rotation would be caught.
        f.Spawn(0, new Vector3(30f, 2f, -7f), heading: 90f);

        f.Roster.OnVehicleChanged(1, true);

        Assert.Equal(1, f.Roster.ActiveVehicleId);
        Assert.False(f.Truck(0).Container!.ActiveSelf);
        Assert.True(f.Truck(1).Container!.ActiveSelf);
        // No frame has run since the change, so the new truck has not moved and the position can
        // be compared exactly.
        Assert.Equal(new Vector3(30f, 2f, -7f), f.Truck(1).Container!.Transform.Position);
        Assert.Equal(90f, f.Truck(1).Container!.Transform.EulerAngles.Y, 2);
        // The camera must follow the new truck's own rigidbody; with the old one it would stay on
        // a truck that is now inactive.
        Assert.Same(f.Truck(1).SelfRigidbody, f.Cameras.ActiveFollowTarget);
        Assert.Equal(1, save.PlayerAnalytics.LastSelectedVehicleID);
    }

    [Fact]
    public void ChangingTruckSilencesTheOldSirenAndTheLabelFollows()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2);
        Label sirenLabel = new GameObject("siren").AddComponent<Label>();
        new GameObject("labels").AddComponent<IngameLabelManager>(l =>
        {
            l.SirenLabel = sirenLabel;
            // The label gets a function, not a text, so it asks the roster for the active truck's
            // siren each time it refreshes.
            l.SirenSource = f.Roster.ActiveSirenName;
        });
        VehicleData first = f.Spawn(0, new Vector3(0f, 5f, 0f));
        f.Roster.ChangeSirenType(Siren.Stinger);
        // No frame runs between the change and this check, so the label has to be refreshed by the
        // siren change itself.
        Assert.Equal("Stinger", sirenLabel.Text);

        f.Roster.OnVehicleChanged(1, true);

        Assert.Equal("None", sirenLabel.Text);
        // The old truck is checked through its own reference, because the roster now answers for
        // truck 1.
        Assert.Equal(Siren.None, first.ActiveSirenType);
        Assert.False(first.Siren!.SirenActive);
        Assert.False(first.CarScript!.GetSirenSource(Siren.Stinger)!.IsPlaying);
    }

    [Fact]
    public void DistancesAreSavedUnderTheirKeysOnlyOnceDriven()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 3);
        host.RunFrame();
        // With nothing driven, saving must not create any keys.
        f.Roster.SaveDriveDistance();
        Assert.False(Prefs.HasKey(VehicleManager.TotalDistanceKey));
        Assert.False(Prefs.HasKey("DriveDistance_0"));

        f.Roster.TotalDriveDistance = 7.5f;
        f.Truck(2).Mileage = 7.5f;
        f.Roster.SaveDriveDistance();
        Assert.Equal(7.5f, Prefs.GetFloat("DriveDistance"));
        // The default of -1 tells a stored 0 from a missing key: once any distance is saved,
        // trucks with no miles get their keys too.
        Assert.Equal(0f, Prefs.GetFloat("DriveDistance_0", -1f));
        Assert.Equal(0f, Prefs.GetFloat("DriveDistance_1", -1f));
        Assert.Equal(7.5f, Prefs.GetFloat("DriveDistance_2"));
    }

    // A crash (here: the file read back without a quit) costs at most the last 30 s of driving;
    // a job's end writes the miles at once.
    [Fact]
    public void MilesReachTheFileEveryThirtySecondsOfDrivingAndAtAJobsEnd()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var f = new DriveFixture(host);
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        SaveDataManager save = new GameObject("Save Data").AddComponent<SaveDataManager>();
        // Opening Prefs again reads the file and drops values held only in memory. The current
        // total is therefore put back, so that looking at the file does not disturb the rest of
        // the test.
        float OnDisk()
        {
            Prefs.Open(host.DataFolder);
            float miles = Prefs.GetFloat(VehicleManager.TotalDistanceKey);
            Prefs.SetFloat(VehicleManager.TotalDistanceKey, f.Roster.TotalDriveDistance);
            return miles;
        }

        host.BeforeFrame = _ => DriveFixture.SetSpeedMph(truck, 60f);
        // Stops half a second short of the 30 s mark, so nothing may be in the file yet; the next
        // second crosses it. Thirty seconds at 60 mph is half a mile, hence the range around 0.5.
        host.RunFor(29.5f);
        Assert.Equal(0f, OnDisk());
        host.RunFor(1f);
        Assert.InRange(OnDisk(), 0.49f, 0.51f);

        // Parked: no more writes, however long.
        host.BeforeFrame = _ => DriveFixture.SetSpeedMph(truck, 0f);
        host.RunFor(40f);
        float parked = f.Roster.TotalDriveDistance;
        host.BeforeFrame = _ => DriveFixture.SetSpeedMph(truck, 60f);
        host.RunFor(5f);
        // These 5 s add about 0.083 miles. A file value no higher than the parked total shows they
        // are not written yet, so the 40 s of standing did not count towards the next write.
        Assert.InRange(OnDisk(), 0.49f, parked);

        save.PlayerAnalytics.TotalJobsCompleted = 3;
        save.SaveProgress();
        Assert.Equal(f.Roster.TotalDriveDistance, OnDisk());
        // OnDisk has just opened the file again, so this string comes from disk and not from
        // memory.
        Assert.Equal(3, save.DecryptString(Prefs.GetString("SavedData_Analytics"), new AnalyticsStore()).TotalJobsCompleted);
    }

    [Fact]
    public void DistancesAreLoadedAtCreationAndFirstFrame()
    {
        using var host = new HeadlessHost();
        // Written after the host exists and before the fixture is built, because the roster reads
        // the distances as it starts up.
        Prefs.SetFloat("DriveDistance", 12f);
        Prefs.SetFloat("DriveDistance_1", 4.25f);
        var f = new DriveFixture(host, trucks: 2);
        Assert.Equal(12f, f.Roster.TotalDriveDistance);
        host.RunFrame();
        // Truck 0 has no saved key and so starts at 0.
        Assert.Equal(0f, f.Truck(0).Mileage);
        Assert.Equal(4.25f, f.Truck(1).Mileage);
    }

    [Fact]
    public void ThresholdsCompareInclusivelyAndEveryTruckMayBeUsed()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2); // truck 1 asks for 10 miles and 1 job
        f.Roster.TotalDriveDistance = 9.99f;
        Assert.False(f.Roster.HasEnoughMiles(1));
        // The truck may be used although its miles fall short: the threshold does not lock it.
        Assert.True(f.Roster.CanUseVehicle(1));
        f.Roster.TotalDriveDistance = 10f;
        Assert.True(f.Roster.HasEnoughMiles(1));
        f.Roster.TotalDriveDistance = 12.5f;
        // 10 needed less 12.5 driven gives -2.5, so the result is not held at 0 and callers must
        // expect negative values.
        Assert.Equal(-2.5f, f.Roster.MilesNeededVehicle(1));
        Assert.Equal(1, f.Roster.JobsNeededVehicle(1));
        // Id 2 is past the end of a roster of two, the one reason here for a refusal.
        Assert.False(f.Roster.CanUseVehicle(2));
    }

    // ---- sirens -----------------------------------------------------------------------------

    public static TheoryData<bool, bool, bool, Siren, Siren, bool, string?> SirenCases => new()
    {
        // stinger, wail, yelp sounds on the truck; asked; resulting type; lights on; the one playing
        { true, true, true, Siren.Stinger, Siren.Stinger, true, "stinger" },
        { true, true, true, Siren.Wail, Siren.Wail, true, "wail" },
        { true, true, true, Siren.Yelp, Siren.Yelp, true, "yelp" },
        { true, true, true, Siren.None, Siren.None, false, null },
        { true, false, true, Siren.Wail, Siren.Wail, false, null },   // no wail: silence, lights as they were
        { false, true, true, Siren.Yelp, Siren.None, false, null },   // no stinger: no siren at all
    };

    [Theory]
    [MemberData(nameof(SirenCases))]
    public void SirenTypeSelectsItsSound(bool stinger, bool wail, bool yelp, Siren asked, Siren result, bool lights, string? playing)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1, (_, p) => { p.Stinger = stinger; p.Wail = wail; p.Yelp = yelp; });
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));

        f.Roster.ChangeSirenType(asked);

        Assert.Equal(result, truck.ActiveSirenType);
        Assert.Equal(lights, truck.Siren!.SirenActive);
        foreach (string name in new[] { "stinger", "wail", "yelp" })
        {
            // A sound the truck lacks has no child object, so the lookup gives null and that name
            // is skipped.
            Engine.Audio.AudioSource? s = truck.Container!.Transform.Find(name)?.GameObject.GetComponent<Engine.Audio.AudioSource>();
            // When no sound is expected, playing is null and matches no name, so every source
            // present must be silent.
            if (s is not null) Assert.Equal(name == playing, s.IsPlaying);
        }
    }

    [Fact]
    public void MissingSoundKeepsTheLightsAsTheyWere()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1, (_, p) => p.Wail = false);
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        // Turns the lights on first. The table above covers a missing wail only with the lights
        // off, where unchanged and switched off look the same.
        f.Roster.ChangeSirenType(Siren.Stinger);
        f.Roster.ChangeSirenType(Siren.Wail);
        Assert.Equal(Siren.Wail, truck.ActiveSirenType);
        Assert.True(truck.Siren!.SirenActive);
        // The old sound must stop even though no new one replaces it.
        Assert.False(truck.CarScript!.GetSirenSource(Siren.Stinger)!.IsPlaying);
    }

    [Fact]
    public void NextSirenCyclesAndTheButtonTogglesTheStinger()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        var seen = new List<Siren>();
        // Four steps go through the three sirens and back to None, which is also the state the
        // toggle checks below start from.
        for (int i = 0; i < 4; i++)
        {
            f.Roster.NextSiren();
            seen.Add(truck.ActiveSirenType);
        }
        Assert.Equal([Siren.Stinger, Siren.Wail, Siren.Yelp, Siren.None], seen);

        Assert.True(f.Roster.ToggleSiren());
        Assert.Equal(Siren.Stinger, truck.ActiveSirenType);
        // The result is true for switching off as well, so it does not tell whether the siren is
        // now on.
        Assert.True(f.Roster.ToggleSiren());
        Assert.Equal(Siren.None, truck.ActiveSirenType);
    }

    [Fact]
    public void RepairSilencesTheSirenAndLetsGoOfTheControls()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        var input = new GameObject("Input").AddComponent<Input.InputManager>();
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        f.Roster.ChangeSirenType(Siren.Stinger);
        // Non-zero values stand for controls still held when the repair happens; left in place
        // they would keep driving the truck.
        input.SetAxis(GameManager.TouchAxisVertical, 0.8f);
        input.SetAxis(GameManager.AccelerationAxis, 0.3f);

        f.Roster.RepairVehicle();

        Assert.Equal(Siren.None, truck.ActiveSirenType);
        Assert.False(truck.Siren!.SirenActive);
        Assert.Equal(0f, input.GetExtraAxisVal(GameManager.TouchAxisVertical));
        Assert.Equal(0f, input.GetExtraAxisVal(GameManager.AccelerationAxis));
    }

    [Fact]
    public void VelocityMemoryGivesBackTheLastStep()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 20f);
        // Gives the roster steps in which to record the speed of 20.
        host.RunFrames(3);
        // No frame may run between this and the restore, or the zero velocity could be remembered
        // in place of 20.
        truck.SelfRigidbody.Velocity = Vector3.Zero; // a hit stopped it
        f.Roster.RestoreLastPlayerVelocities();
        Assert.Equal(20f, truck.SelfRigidbody.Velocity.Z, 2);
    }
}

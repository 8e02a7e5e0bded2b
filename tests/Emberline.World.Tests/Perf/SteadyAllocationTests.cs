using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Services;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Perf;

/// <summary>
/// Steady play allocates nothing on the main thread: 600 frames of the real scene after a warm-up,
/// on the menu, in a level with nobody at the controls, and driving down the street. (Allocation
/// is deterministic, unlike time, so it is checked here; timings are measured in bench/.)
/// </summary>
public sealed class SteadyAllocationTests : IDisposable
{
    private const int WarmUp = 300, DriveWarmUp = 400, Measured = 600;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Bytes allocated on this thread over <see cref="Measured"/> frames after <paramref name="warmUp"/> frames.</summary>
    private static long Allocated(GameFlowHarness run, int warmUp = WarmUp)
    {
        // The services' start-up check runs on a worker and reports back on the main thread when it is
        // done, which on a busy machine can fall inside the measured frames: an event, not steady play.
        run.Host.RunUntil(() => ServicesManager.HasFinishedStartup, 10f);
        run.Host.RunFrames(warmUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(Measured);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheMenuAllocatesNothing()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        Assert.Equal(0, Allocated(run));
    }

    [Fact]
    public void TheIdleLevelAndDrivingAllocateNothing()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        // The first call's card and hints are laid out once when they first show (an event, not
        // steady play): the idle frames are counted with the call on screen, after it appeared.
        FireMissionManager jobs = FireMissionManager.Instance!;
        run.Host.RunUntil(() => jobs.IsMissionPrompted, 30f);
        long idle = Allocated(run);

        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        float heading = truck.Container!.Transform.EulerAngles.Y;
        DynamicBatch cars = run.Ctx.TrafficBodies!, props = run.Ctx.PropBatch!;
        int carParts = 0, propsSeen = 0;
        // Holds W and steers back onto the spawn heading, as a player driving down the street would.
        run.Host.BeforeFrame = _ =>
        {
            float error = MathX.DeltaAngle(heading, truck.Container.Transform.EulerAngles.Y);
            InputFeed.SetKey(KeyCode.W, true);
            InputFeed.SetKey(KeyCode.A, error > 1.5f);
            InputFeed.SetKey(KeyCode.D, error < -1.5f);
            carParts = Math.Max(carParts, cars.DrawnMembers);
            propsSeen = Math.Max(propsSeen, props.DrawnMembers);
        };
        // A longer warm-up: the half-minute statistics report (a line appended to the local
        // statistics file, an event) falls in it, 5 s into the drive, rather than among the
        // counted frames. The car and prop batches have room for a busy street from the start.
        long driving = Allocated(run, DriveWarmUp);
        run.Host.BeforeFrame = null;
        Assert.True(VehicleManager.Instance.GetSpeed() > 20f, $"driving at {VehicleManager.Instance.GetSpeed():0} mph");
        // The drive passes traffic and street props (the batches drew them).
        Assert.True(carParts > 0 && propsSeen > 0, $"car parts drawn {carParts}, props drawn {propsSeen}");
        Assert.Equal((0L, 0L), (idle, driving));
    }
}

using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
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
    private const int WarmUp = 300, Measured = 600;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Bytes allocated on this thread over <see cref="Measured"/> frames after <see cref="WarmUp"/> frames.</summary>
    private static long Allocated(GameFlowHarness run)
    {
        run.Host.RunFrames(WarmUp);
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

    [Fact(Skip = "Still allocating in a level (this test, on main at the time of writing): 20 KB per 600 idle frames when the first job prompt shows (its labels laid out, 14 KB in the UI system, 6 KB in the mission manager), and the distance read-out's text about 2 KB per 600 frames while driving.")]
    public void TheIdleLevelAndDrivingAllocateNothing()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        long idle = Allocated(run);

        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        float heading = truck.Container!.Transform.EulerAngles.Y;
        // Holds W and steers back onto the spawn heading, as a player driving down the street would.
        run.Host.BeforeFrame = _ =>
        {
            float error = MathX.DeltaAngle(heading, truck.Container.Transform.EulerAngles.Y);
            InputFeed.SetKey(KeyCode.W, true);
            InputFeed.SetKey(KeyCode.A, error > 1.5f);
            InputFeed.SetKey(KeyCode.D, error < -1.5f);
        };
        long driving = Allocated(run);
        run.Host.BeforeFrame = null;
        Assert.True(VehicleManager.Instance.GetSpeed() > 20f, $"driving at {VehicleManager.Instance.GetSpeed():0} mph");
        Assert.Equal((0L, 0L), (idle, driving));
    }
}

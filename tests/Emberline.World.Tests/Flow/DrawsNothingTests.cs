/*
 * Plays the same autopilot drive twice, once with frames drawn and once without, and compares the
 * two end states as text. Play does one run in its own folder and returns that text with the
 * number of UI draw commands, which shows whether the switch took effect. Anything added to the
 * text must be repeatable from run to run, or the comparison fails for reasons unrelated to
 * drawing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Firefighting;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;

namespace Emberline.World.Tests.Flow;

/// <summary>The headless game skips the picture's work; what it plays must be the same to the last bit.</summary>
public sealed class DrawsNothingTests : IDisposable
{
    /// <summary>
    /// One folder per run, so the second does not start from the first one's saves.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        InputSystem.ReleaseVirtualKeys();
        foreach (string f in _folders)
        {
            try { Directory.Delete(f, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void AutopilotOnTheRealSceneEndsInTheSameStateWhetherOrNotFramesAreDrawn()
    {
        (string drawn, int drawnCommands) = Play(drawsNothing: false);
        (string skipped, int skippedCommands) = Play(drawsNothing: true);

        // Without this check, two runs that both drew nothing would also agree.
        Assert.True(drawnCommands > 0, "the drawn run built no UI draw list");
        Assert.Equal(0, skippedCommands);
        Assert.Equal(drawn, skipped);
    }

    // Map 0 with traffic, the autopilot driving to its first call: poses of the truck and every car.
    private (string State, int UiCommands) Play(bool drawsNothing)
    {
        string data = Path.Combine(Path.GetTempPath(), "emberline-draws-" + Guid.NewGuid().ToString("N"));
        _folders.Add(data);
        using var run = new GameFlowHarness(data);
        // Static, so each run sets it explicitly; the loading done by the harness comes before it.
        EngineLoop.DrawsNothing = drawsNothing;
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        pilot.MapId = 0;
        pilot.Engage();
        // Allows up to 300 seconds of game time to reach the call.
        run.Host.RunUntil(() => FireMissionManager.Instance!.IsInMission, 300f, () => pilot.Status);
        run.Host.RunFor(20f);

        var s = new StringBuilder();
        Transform truck = VehicleManager.Instance!.GetActiveVehicle()!.Container!.Transform;
        Append(s, truck.Position);
        Append(s, truck.Rotation.AsVector4());
        foreach (CarData car in TrafficLaneManager.Instance!.CarObjects)
            Append(s, car.VehicleObj.Transform.Position);
        // The step count exposes a differing number of physics steps even where the poses agree.
        s.Append(PhysicsWorld.StepCount).Append(' ').Append(pilot.Status);
        return (s.ToString(), UIDrawList.Commands.Length);
    }

    private static void Append(StringBuilder s, Vector3 v) => Append(s, new Vector4(v, 0f));

    /// <summary>
    /// The R format keeps enough digits to tell neighbouring floats apart, and the invariant
    /// culture keeps decimal commas from mixing with the separators.
    /// </summary>
    private static void Append(StringBuilder s, Vector4 v)
        => s.Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.W.ToString("R", CultureInfo.InvariantCulture)).Append(';');
}

/*
 * Takes the fireman out of the truck, walks him, turns his water on and puts him back, once with
 * the keyboard beside a burning group and once with a gamepad. Both tests enter the first map
 * through the menus, then feed InputFeed and step frames. The keyboard test also sets the player's
 * rotation directly in a frame hook, so that walking and aiming follow a known fire. Since
 * InputFeed is static, held keys and sticks must be let go before the next phase.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Game.Camera;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Fireman;

public sealed class FiremanScenarioTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-fireman-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void GettingOutBesideABurningGroupWalkingToItAndTurningTheWaterOnPutsTheJetOnTheFire()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);

        // Parked at the group's kerb, its fires lit.
        FireGroupData data = MapCatalog.Get(0).FireGroups[0];
        FireGroupHandler group = run.Ctx.FireGroups[0][0];
        // The fires have to be lit first, as the test later picks one and measures its health.
        group.SpawnFires();
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Vector3 toFire = data.Target - data.ParkingPosition;
        // Atan2(x, z) gives a yaw where 0 is +Z. For a fire due +Z of the kerb it is 0, so the
        // truck gets 90, faces +X and has its left side to the fire.
        float heading = MathF.Atan2(toFire.X, toFire.Z) * MathX.Rad2Deg + 90f; // the driver's door toward the fires
        VehicleManager.Instance.SpawnVehicle(truck, data.ParkingPosition, Quat.Euler(0f, heading, 0f));
        run.Host.RunFor(1f);

        run.Tap(KeyCode.C);
        PlayerHandler player = run.Ctx.Player!;
        Assert.False(run.Game.IsInVehicleMode);
        Assert.True(player.GameObject.ActiveSelf && run.Ctx.Hose!.ActiveSelf);
        Assert.True(Vector3.Distance(player.GetPosition(), truck.ExitTransform!.Position) < 2f);
        // The camera mode is checked two frames after getting out, while the vehicle mode and the
        // player object are checked straight after the tap.
        run.Host.RunFrames(2);
        Assert.Equal(CameraManager.CameraMode.IngameWalking, CameraManager.Instance!.CurrentCameraMode);
        Assert.Equal(player.GetCameraPosition(), CameraManager.Instance.cameraHandler!.Position);

        // Walk toward the nearest fire until it is close, then aim at it and turn the water on.
        FireHandler fire = group.Fires.MinBy(f => Vector3.Distance(f.Transform.Position, player.GetPosition()))!;
        Vector3 firePos = fire.Transform.Position;
        // Points the player from the camera toward the fire, raised by 5% of the distance: 0.45 m
        // at 9 m. It must run again whenever the player has moved, since the direction depends on
        // his position.
        void Face()
        {
            Vector3 d = firePos - player.GetCameraPosition();
            player.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(d + new Vector3(0f, Vector3.Distance(firePos, player.GetPosition()) * 0.05f, 0f)), Vector3.UnitY);
        }
        // Leaves height out, so a fire on an upper floor can still come within range of a man on
        // the street.
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        run.Host.BeforeFrame = _ =>
        {
            Face();
            InputFeed.SetKey(KeyCode.W, true);
        };
        try
        {
            // Walking ends within 9 m of the fire or at the end of the hose, whichever comes
            // first, so the jet may start from farther than 9 m.
            run.Host.RunUntil(() => Flat(player.GetPosition(), firePos) < 9f || player.IsAtHoseLimit, 20f,
                () => $"fireman at {player.GetPosition()}, fire at {firePos}");
        }
        finally
        {
            // Cleared in finally so that a timeout does not leave the hook steering and W held
            // down.
            run.Host.BeforeFrame = null;
            InputFeed.ReleaseAllKeys();
        }
        run.Host.RunFrames(5);
        // Aims again, because the player can still move in the five frames after W is released.
        // Health is read before the water goes on, to give the baseline.
        Face();
        float health = fire.FireHealth;
        run.Tap(KeyCode.Q);
        Assert.True(player.IsHoseActive);
        run.Host.BeforeFrame = _ => Face();
        run.Host.RunFor(3f);
        run.Host.BeforeFrame = null;
        Assert.True(fire.FireHealth < health - 0.3f, $"fire health {fire.FireHealth} of {health}, fireman {Flat(player.GetPosition(), firePos):0.0} m away");
        Assert.True(run.Ctx.HoseChain!.CurRopeDistance > 3f);
        // The label shows whole metres with an invariant format, so 12.4 reads "12m" whatever the
        // machine's culture.
        Assert.Equal(RopeHandler.Instance!.CurRopeDistance.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "m", run.Ctx.HoseLengthLabel!.Text);

        // Gets back in with the water still running, so the checks show that entering the truck
        // also shuts the hose.
        run.Tap(KeyCode.C);
        Assert.True(run.Game.IsInVehicleMode);
        Assert.False(player.IsHoseActive);
        Assert.False(player.GameObject.ActiveSelf);
    }

    [Fact]
    public void AControllerGetsOutWalksTurnsLooksSwitchesTheWaterAndGetsBackIn()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        run.PadButton(GamepadLayout.ButtonTop); // any face button makes the controller the input; Y gets out
        Assert.True(InputManager.Instance!.IsControllerActive);
        // The first press may only have switched the input to the controller or may also have got
        // the fireman out. Pressing again only while still in the truck makes both cases end on
        // foot.
        if (run.Game.IsInVehicleMode) run.PadButton(GamepadLayout.ButtonTop);
        Assert.False(run.Game.IsInVehicleMode);
        PlayerHandler player = run.Ctx.Player!;
        run.Host.RunFrames(5);

        Vector3 start = player.GetPosition();
        float yaw = Quat.ToEuler(player.GetRotation()).Y, pitch = Quat.ToEuler(player.GetRotation()).X;
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickY, -1f); // stick forward
        run.Host.RunFor(0.5f);
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickY, 0f);
        Vector3 walked = player.GetPosition() - start;
        // More than 1.5 m in half a second, measured on the ground plane so that a slope or step
        // does not count.
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 1.5f, $"walked {walked}");

        InputFeed.SetJoystickAxis(0, GamepadLayout.RightStickX, 1f);
        InputFeed.SetJoystickAxis(0, GamepadLayout.RightStickY, 1f); // right and down
        run.Host.RunFor(0.3f);
        InputFeed.SetJoystickAxis(0, GamepadLayout.RightStickX, 0f);
        InputFeed.SetJoystickAxis(0, GamepadLayout.RightStickY, 0f);
        Vector3 e = Quat.ToEuler(player.GetRotation());
        // DeltaAngle takes the short way round, so a turn from 358 to 6 counts as 8 and not -352.
        // Yaw grows to the right and pitch grows downward, matching the stick directions above.
        Assert.True(MathX.DeltaAngle(yaw, e.Y) > 5f, $"turned {MathX.DeltaAngle(yaw, e.Y)}");
        Assert.True(MathX.DeltaAngle(pitch, e.X) > 3f, $"pitched {MathX.DeltaAngle(pitch, e.X)}");

        run.PadButton(GamepadLayout.ButtonRight);
        Assert.True(player.IsHoseActive);
        run.PadButton(GamepadLayout.ButtonTop);
        Assert.True(run.Game.IsInVehicleMode);
        Assert.False(player.IsHoseActive);
        InputFeed.SetJoystick(0, "");
    }
}

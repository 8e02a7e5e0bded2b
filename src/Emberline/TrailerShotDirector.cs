/*
 * Plays a scripted drive with a trailer and photographs it. AttachIfAsked waits for the game scene
 * and puts a director on a new object there. Update then clicks on until a level is reached and
 * only from then counts _ingameFrames, the clock on which vehicle choice, driving, trailer action,
 * picture and quit all depend. LateUpdate reads the same count to place the camera itself for two
 * of the shots.
 */
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline;

/// <summary>
/// Screenshots of the trailers (EMBERLINE_TRAILER_SHOT = tender, rescue, loader, mast, turn,
/// snapped; the file in EMBERLINE_SHOT_FILE): clicks through to a level on map 0, picks the
/// towing truck, drives it down the street as a player would and takes the picture.
/// </summary>
public sealed class TrailerShotDirector : Component
{
    public const string Variable = "EMBERLINE_TRAILER_SHOT";

    public string Shot = "tender";
    public string? File;
    private int _ingameFrames;

    // The loader is at the back: for its shots the camera stands off the trailer's rear quarter.
    protected override void LateUpdate()
    {
        if (Shot is not ("loader" or "mast") || _ingameFrames < 230) return;
        VehicleData? v = VehicleManager.Instance?.GetActiveVehicle();
        if (v?.TrailerContainer is not { } trailer || Engine.Rendering.Camera.Main is not { } cam) return;
        Transform t = trailer.Transform;
        System.Numerics.Vector3 look = t.TransformPoint(new System.Numerics.Vector3(0f, 1f, -5f));
        // Both points are in the trailer's own space, so the view turns with it: the eye stands 9
        // units further back than the point it looks at.
        System.Numerics.Vector3 from = t.TransformPoint(new System.Numerics.Vector3(7f, 4.5f, -14f));
        cam.Transform.Position = from;
        cam.Transform.Rotation = Engine.Mathematics.Quat.LookRotation(look - from, Engine.Mathematics.Vec3.Up);
    }

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        // The handler stays subscribed, so each load of the game scene starts a new director with
        // its count at zero.
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Trailer Shot Director").AddComponent<TrailerShotDirector>(d =>
            {
                d.Shot = shot;
                d.File = Environment.GetEnvironmentVariable("EMBERLINE_SHOT_FILE");
            });
        };
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null) return;
        if (!ShotClicks.ClickToLevel(screens)) return;
        VehicleManager? roster = VehicleManager.Instance;
        InputManager? input = InputManager.Instance;
        if (roster is null || input is null) return;
        _ingameFrames++;
        // Every sixteenth frame (16, 32, ...) an offered mission is declined.
        if ((_ingameFrames & 15) == 0) ShotClicks.Press(ButtonHandler.ButtonType.DeclineMission);
        int f = _ingameFrames;
        bool rescue = Shot is "rescue" or "mast";
        if (f == 10)
        {
            roster.OnVehicleChanged(rescue ? 2 : 3, true);
            CameraManager? cam = CameraManager.Instance;
            if (cam is not null)
            {
                cam.CameraAngle = Shot is "loader" or "mast" ? CameraManager.DrivingAngle.Cinematic : CameraManager.DrivingAngle.Far;
                cam.SetCameraAngle(0, false);
                cam.SetInitialCamera(roster.GetActiveVehicle()?.Camera3rdPersonTransform);
            }
        }
        // Down the street at a gentle pace; the turn shot swings hard at speed.
        float throttle = Shot switch { "turn" => 1f, "loader" or "mast" => f < 150 ? 0.5f : 0f, _ => f < 260 ? 0.6f : 0.3f };
        // Steering starts at frame 231, so the picture at 300 falls well inside the swing.
        float steer = Shot == "turn" && f > 230 ? 1f : 0f;
        if (f > 20)
        {
            input.SetAxis(GameManager.TouchAxisVertical, throttle);
            input.SetAxis(GameManager.TouchAxisHorizontal, steer);
        }
        // The pattern binds tighter than &&, so both shots wait for frame 200, fifty frames after
        // their throttle went to zero.
        if (Shot is "loader" or "mast" && f == 200) roster.ToggleSpecialAction();
        // The picture follows 90 frames later, at 330.
        if (Shot == "snapped" && f == 240) roster.UnlinkTrailer();
        int at = Shot switch { "loader" => 480, "mast" => 360, "turn" => 300, "snapped" => 330, _ => 300 };
        if (File is not null && f == at) Emberline.Desktop.DesktopHost.Renderer?.RequestScreenshot(File);
        // Two frames are left after the request before quitting; without a File there is neither
        // picture nor quit.
        if (File is not null && f == at + 2) Engine.Platform.App.Quit();
    }
}

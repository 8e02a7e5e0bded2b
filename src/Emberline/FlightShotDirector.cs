using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline;

/// <summary>
/// Sets up a flight for a screenshot (EMBERLINE_FLIGHT_SHOT = air, marker): clicks through to a
/// level on map 0 as a player would, then puts the truck in the air with its wings out, high over
/// the city (air) or coming in towards a running job's landing ring (marker), seen by the chase camera.
/// </summary>
public sealed class FlightShotDirector : Component
{
    public const string Variable = "EMBERLINE_FLIGHT_SHOT";

    public string Shot = "air";
    private int _ingameFrames;

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Flight Shot Director").AddComponent<FlightShotDirector>(d => d.Shot = shot);
        };
    }

    protected override void Update()
    {
        if (ScreenManager.Instance is not { } screens) return;
        if (!ShotClicks.ClickToLevel(screens)) return;
        if (++_ingameFrames == 20) Place();
    }

    private void Place()
    {
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? truck = roster?.GetActiveVehicle();
        if (roster is null || truck?.SelfRigidbody is not { } body) return;
        Vector3 at = body.Position + new Vector3(0f, 70f, 0f);
        float heading = truck.Container!.Transform.EulerAngles.Y, pitch = -6f;
        if (Shot == "marker" && FireMissionManager.Instance is { } missions)
        {
            missions.PromptMission();
            missions.AcceptMission();
            if (missions.ActiveFireGroup?.GetComponent<ParkingSpot>() is { } spot)
            {
                Vector3 from = spot.Position - new Vector3(0f, 0f, 60f);
                at = from + new Vector3(0f, 26f, 0f);
                pitch = 12f;
                heading = 0f;
            }
        }
        if (InputManager.Instance is { } input) input.isFly = true;
        Quaternion rot = Quat.Euler(pitch, heading, 0f);
        roster.SpawnVehicle(truck, at, rot);
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 26f), rot);
        if (CameraManager.Instance is { } cam)
        {
            cam.CameraAngle = CameraManager.DrivingAngle.Far;
            cam.SetCameraAngle(0, false);
            cam.SetInitialCamera(truck.Camera3rdPersonTransform);
        }
        Console.WriteLine($"flight shot {Shot}: truck at {at}");
    }
}

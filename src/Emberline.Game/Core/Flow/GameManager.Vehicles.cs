using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Core.Flow;

// What level entry, vehicle mode and clean-up ask of the roster and the camera.
public sealed partial class GameManager
{
    /// <summary>Level entry, first step: every truck hidden, the chosen one active in place.</summary>
    private static void ActivateChosenVehicle()
    {
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null) return;
        roster.HideAllVehicles();
        // The garage holds the choice; without one the roster's active truck is it.
        roster.OnVehicleChanged(FlyMenu.instance?.curVehicle ?? roster.ActiveVehicleId, true);
    }

    /// <summary>Level entry: the active truck at rest at the map's spawn point, the distances saved.</summary>
    private void SpawnActiveVehicle()
    {
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? vehicle = roster?.GetActiveVehicle();
        if (roster is null || vehicle is null) return;
        if (ActiveMapID >= 0 && ActiveMapID < SpawnPositions.Count && SpawnPositions[ActiveMapID] is { IsDestroyed: false } spawn)
            roster.SpawnVehicle(vehicle, spawn.Position, spawn.Rotation);
        roster.SaveDriveDistance();
    }

    /// <summary>Level entry: the driving camera at the current angle, behind the truck.</summary>
    private static void PlaceInitialCamera()
    {
        CameraManager? camera = CameraManager.Instance;
        if (camera is null) return;
        camera.SetCameraAngle(camera.CameraAngle, false);
        camera.SetInitialCamera(VehicleManager.Instance?.GetActiveVehicle()?.Camera3rdPersonTransform);
    }

    /// <summary>Vehicle mode: the driving or the walking camera.</summary>
    private static void ApplyVehicleModeCamera(bool driving)
        => CameraManager.Instance?.SetCameraMode(driving ? CameraManager.CameraMode.IngameDriving : CameraManager.CameraMode.IngameWalking);

    /// <summary>Vehicle mode: the door, at the truck getting in and at the fireman's eye getting out.</summary>
    private void PlayVehicleModeSound(bool driving)
    {
        VehicleData? vehicle = VehicleManager.Instance?.GetActiveVehicle();
        Vector3 at = driving
            ? vehicle?.Container?.Transform.Position ?? Vector3.Zero
            : Player is { IsDestroyed: false } p ? p.GetCameraPosition() : vehicle?.ExitTransform?.Position ?? Vector3.Zero;
        SoundManager.Instance?.PlaySound(driving ? SoundManager.SoundList.EnterVehicle : SoundManager.SoundList.ExitVehicle, at, 1f, 1f, false);
    }

    /// <summary>Clean-up: the menu camera, and every truck stopped, reset to its authored pose and hidden.</summary>
    private static void ResetVehiclesForMenu()
    {
        CameraManager.Instance?.SetCameraMode(CameraManager.CameraMode.Menu);
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null) return;
        foreach (VehicleData v in roster.Vehicles)
        {
            if (v.TrailerContainer is { } trailer)
            {
                if (trailer.GetComponent<Rigidbody>() is { } trailerBody)
                {
                    trailerBody.Velocity = Vector3.Zero;
                    trailerBody.AngularVelocity = Vector3.Zero;
                }
                trailer.SetActive(false);
            }
            if (v.SelfRigidbody is Rigidbody body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Drag = 0f;
            }
            v.CarScript?.ResetVehicle();
            roster.DestroyJoint(v);
            v.Container?.SetActive(false);
        }
    }

    /// <summary>The controller's camera shortcut, and its right button: the siren in the truck, the hose on foot.</summary>
    private void VehicleShortcuts(bool left, bool right)
    {
        if (left) CameraManager.Instance?.NextCameraAngle();
        if (!right) return;
        if (IsInVehicleMode) ButtonHandler.ToggleSiren();
        else Player?.ToggleHose();
    }
}

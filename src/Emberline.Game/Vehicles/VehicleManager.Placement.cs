using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

// Making a truck active, placing it, hiding the others, and the flip and repair actions.
public sealed partial class VehicleManager
{
    /// <summary>Makes another truck active; with <paramref name="ChangePos"/> it takes the old truck's place.</summary>
    public void OnVehicleChanged(int NewVehicleId, bool ChangePos)
    {
        SaveDriveDistance();
        if (!IsValidVehicleId(NewVehicleId))
        {
            Log.Warning(MissingVehicleWarning, this);
            return;
        }
        int oldId = ActiveVehicleId;
        ActiveVehicleId = NewVehicleId;
        VehicleData? old = IsValidVehicleId(oldId) ? Vehicles[oldId] : null;
        GameObject? oldContainer = old?.Container;
        oldContainer?.SetActive(false);
        if (old?.TrailerControl is not null) old.TrailerContainer?.SetActive(false);
        // A hidden truck's siren goes quiet; its choice goes with it, so the label and a later
        // return to that truck agree with what is heard.
        if (old is not null && old != Vehicles[NewVehicleId]) SilenceSiren(old);
        RefreshSirenLabel();
        if (ChangePos && oldContainer is not null)
            SpawnVehicle(Vehicles[NewVehicleId], oldContainer.Transform.Position, oldContainer.Transform.Rotation);

        if (SaveDataManager.Instance is { } save)
        {
            save.PlayerAnalytics.LastSelectedVehicleID = NewVehicleId;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        }
    }

    public void LoadSavedVehicleSelection()
        => OnVehicleChanged(SaveDataManager.Instance?.PlayerAnalytics.LastSelectedVehicleID ?? 0, false);

    /// <summary>Places a truck at rest at a pose, shows it alone and gives it to the camera.</summary>
    public void SpawnVehicle(VehicleData? Vehicle, Vector3 Position, Quaternion Rotation)
    {
        Vehicle ??= GetActiveVehicle();
        HideAllVehicles();
        if (Vehicle is null) return;
        Rigidbody? body = Vehicle.SelfRigidbody;
        if (body is not null)
        {
            Rest(body);
            body.IsKinematic = true;
        }
        Rigidbody? trailerBody = Vehicle.TrailerControl?.SelfRigidbody ?? Vehicle.TrailerContainer?.GetComponent<Rigidbody>();
        if (Vehicle.TrailerContainer is { } trailer)
        {
            trailer.SetActive(true);
            if (trailerBody is not null)
            {
                Rest(trailerBody);
                trailerBody.IsKinematic = true;
            }
        }
        if (Vehicle.Container is { } container)
        {
            container.Transform.SetPositionAndRotation(Position, Rotation);
            container.SetActive(true);
        }
        if (body is not null)
        {
            body.IsKinematic = false;
            Rest(body);
        }
        if (trailerBody is not null && Vehicle.TrailerControl is not null)
        {
            trailerBody.IsKinematic = false;
            Rest(trailerBody);
        }
        Vehicle.CarScript?.SelfVehicleController?.ResetWheels();
        // The trailer comes along: hitched behind the truck where it now stands, loaded afresh.
        if (Vehicle.TrailerControl is not null)
        {
            ResetTrailer(false, Vehicle);
            RespawnTrailerItems(Vehicle);
        }
        CameraManager.Instance?.SetFollowTarget(body);
    }

    private static void Rest(Rigidbody body)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public void HideAllVehicles()
    {
        foreach (VehicleData v in Vehicles)
        {
            v.Container?.SetActive(false);
            v.TrailerContainer?.SetActive(false);
        }
    }

    /// <summary>Repairs the active truck, silences its siren and lets go of the touch axes.</summary>
    public void RepairVehicle()
    {
        if (InputManager.Instance is { } input)
        {
            input.SetAxis(GameManager.TouchAxisVertical, 0f);
            input.SetAxis(GameManager.TouchAxisLean, 0f);
            input.SetAxis(GameManager.TouchAxisHorizontal, 0f);
            input.SetAxis(GameManager.AccelerationAxis, 0f);
        }
        GetActiveVehicle()?.CarScript?.RepairVehicle();
        ChangeSirenType(SirenTypes.None);
    }

    /// <summary>Ends the current job (a running one fails silently).</summary>
    public void cleanUp() => FireMissionManager.Instance?.EndForReset();

    /// <summary>Resets the player by entering the level again: the truck stands upright at rest at the map's spawn point.</summary>
    public void FlipVehicle()
    {
        if (GetActiveVehicle()?.CarScript is null) return;
        cleanUp();
        // What the selection menu's play does: the game cameras and the level entry, on the map
        // being played (the menu's play always starts map 0, which would move a coast player to the city).
        GameManager? game = GameManager.Instance;
        if (game is null) return;
        game.SetMap(game.ActiveMapID);
        game.EnterGame();
    }
}

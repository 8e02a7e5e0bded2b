/*
 * Picks the active map, runs the timed entry into a level, swaps between driving and walking, and
 * tears the level down for the menu. EnterGame starts LevelEnterSequence as a coroutine, which
 * yields between steps so that the work spreads over several frames. SetMap has to come first,
 * since entry chooses the traffic and the spawn point by ActiveMapID.
 */
using System.Collections;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Messages;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;

using Emberline.Game.Input;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public const string DriverDoorBlockedMessage = "Driver door blocked! Cannot get out of vehicle here.";

    private Coroutine? _levelEnter;

    /// <summary>True while the level-entry sequence runs.</summary>
    public bool IsEnteringLevel => _levelEnter is { IsDone: false };

    public void SetMap(int mapID)
    {
        ActiveMapID = mapID;
        // An id outside the list, such as 3 with three maps, leaves them all hidden, yet is still
        // stored and passed to traffic.
        foreach (GameObject map in MapObjects)
            if (map is not null && !map.IsDestroyed) map.SetActive(false);
        if (mapID >= 0 && mapID < MapObjects.Count && MapObjects[mapID] is { IsDestroyed: false } active)
            active.SetActive(true);
        SetTrafficMap(mapID);
    }

    /// <summary>Starts the level-entry sequence on the active map.</summary>
    public void EnterGame()
    {
        // A second call during entry restarts the sequence, so two runs never overlap.
        if (_levelEnter is { IsDone: false }) StopCoroutine(_levelEnter);
        _levelEnter = StartCoroutine(LevelEnterSequence());
    }

    public IEnumerator LevelEnterSequence()
    {
        ActivateChosenVehicle();
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Loading, true);
        // Real-time waits keep counting while the time scale is 0, so a paused game still gets
        // through loading.
        foreach (float wait in Tuning.LevelEntryWaits) yield return new WaitForSecondsRealtime(wait);
        for (int i = 0; i < Tuning.LevelEntrySettleFrames; i++) yield return WaitForEndOfFrame.Instance;

        PrefillTraffic();
        yield return null;

        TimeSinceLevelEnter = 0f;
        SpawnActiveVehicle();
        AccelerometerManager.Instance?.SetCalibrationAngle();
        SetPausedState(false);
        yield return null;

        SetVehicleMode(true);
        PlaceInitialCamera();
        yield return null;

        // The quit screen may have been opened over the loading screen; the screen shown next closes it.
        ForgetBackscreen();
        // AlwaysAskControlSelection asks on every entry without an active controller; otherwise
        // the question needs the first-launch flag and no recorded choice.
        bool ask = AlwaysAskControlSelection
            ? !IsControllerActive()
            : AskControlSelectionFirstLaunch && !HasSelectedControls();
        ScreenManager.Instance?.SetScreen(ask ? ScreenManager.ScreenType.ControlSelect : ScreenManager.ScreenType.Ingame, true);
    }

    public void SetVehicleMode(bool wantVehicleMode)
    {
        Transform? exit = VehicleManager.Instance?.GetActiveVehicle()?.ExitTransform;
        PlayerHandler? player = Player is { IsDestroyed: false } p ? p : null;
        // A blocked exit returns before any state changes, so the current mode stays whole. Only
        // getting out is tested, and without an exit transform or a player the switch goes ahead.
        if (!wantVehicleMode && exit is not null && player is not null && !player.CanSpawnAtPosition(exit.Position))
        {
            IngameMessageManager.Instance?.ShowMessage(DriverDoorBlockedMessage, Tuning.DoorBlockedShowSeconds, Tuning.DoorBlockedFadeSeconds, false);
            return;
        }

        IsInVehicleMode = wantVehicleMode;
        SetAllActive(VehicleModeUI, wantVehicleMode);
        SetAllActive(WalkingModeUI, !wantVehicleMode);
        ApplyVehicleModeCamera(wantVehicleMode);
        // The spawn position is set before the player is activated, so it is already in place when
        // they appear.
        if (exit is not null) player?.SetSpawnPosition(exit.Position, exit.Forward);
        player?.GameObject.SetActive(!wantVehicleMode);
        if (Hose is { IsDestroyed: false }) Hose.SetActive(!wantVehicleMode);
        PlayVehicleModeSound(wantVehicleMode);
        player?.ForceDisableHose();
    }

    /// <summary>Tears the level down on the way back to the main menu; traffic stays.</summary>
    public void CleanupLevel()
    {
        ForgetBackscreen();
        SetPausedState(false);
        ResetVehiclesForMenu();
        EndJobForMenu();
        ResetTouchAxes();
    }
}

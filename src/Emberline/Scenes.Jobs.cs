/*
 * Plays the first fire job by itself so that a screenshot can catch one chosen moment of it.
 * AttachJobWalkthrough reads the environment variable and hooks scene loading, so it has to run
 * before the game scene loads; the component it then adds works as a state machine in Update.
 * _step holds the stage reached and _wait the seconds until Update may act again. A moment that
 * belongs to a later stage lets the earlier ones pass on to the next. Finish sets _step to -1, and
 * when its wait has run out the program quits.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Scene;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline;

public static partial class Scenes
{
    /// <summary>
    /// For screenshots of a fire job: plays the first start up to one moment of a job on map 0 and
    /// quits a little after it (so --screenshot catches it). The moments: prompt, driving, park,
    /// hose, spray, completed, failed (in the truck), failed-foot.
    /// </summary>
    public const string JobShotVariable = "EMBERLINE_JOB_SHOT";

    /// <summary>Adds the job walk-through to the game scene when <see cref="JobShotVariable"/> asks for one.</summary>
    public static void AttachJobWalkthrough()
    {
        string? moment = Environment.GetEnvironmentVariable(JobShotVariable);
        if (string.IsNullOrWhiteSpace(moment)) return;
        // The word is captured once, but each load of the game scene adds a fresh walker that
        // begins again at step 0.
        SceneManager.SceneLoaded += index =>
        {
            if (index == Game) new GameObject("Job Walkthrough").AddComponent<JobWalkthrough>(w => w.Moment = moment.Trim().ToLowerInvariant());
        };
    }

    /// <summary>Presses what a player would press, in order, until the asked moment of the job.</summary>
    private sealed class JobWalkthrough : Component
    {
        /// <summary>
        /// Compared with lower-case words, which is why the attaching code trims and lowers it. A
        /// word that no branch knows plays the job through to its end, as completed does.
        /// </summary>
        public string Moment = "prompt";
        private int _step;
        private float _wait;

        /// <summary>
        /// Looks under the given screen's own root and calls the first matching button's event
        /// directly, without asking whether the button is enabled. With no root or no match it does
        /// nothing; the consent and control questions are then tried again on the next frame,
        /// because their steps do not advance.
        /// </summary>
        private static void Press(Screen screen, Action action)
        {
            GameObject? root = GameScenes.Current?.ScreenRoot(screen);
            if (root is null) return;
            foreach (ButtonHandler b in root.GetComponentsInChildren<ButtonHandler>())
                if (b.ButtonActionType == action) { b.CallEvent(); return; }
        }

        protected override void Update()
        {
            ScreenManager? screens = ScreenManager.Instance;
            FireMissionManager? missions = FireMissionManager.Instance;
            GameManager? game = GameManager.Instance;
            if (screens is null || missions is null || game is null) return;
            if (_wait > 0f)
            {
                // Unscaled time keeps the waits the same length when the game's time scale changes
                // or stops.
                _wait -= Engine.Time.Clock.UnscaledDeltaTime;
                if (_wait <= 0f && _step < 0) App.Quit();
                return;
            }
            Screen top = screens.GetTopmostScreen();
            switch (_step)
            {
                case 0 when top == Screen.AdPersonalisation:
                    Press(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
                    break;
                case 0 when top == Screen.Menu:
                    Press(Screen.Menu, Action.StartGameMap1);
                    _step = 1;
                    break;
                case 1 when top == Screen.ControlSelect:
                    Press(Screen.ControlSelect, Action.SelectJoystickControls);
                    break;
                // The step stays at 1 until a mission is prompted, however many frames that takes.
                case 1 when top == Screen.Ingame && missions.IsMissionPrompted:
                    if (Moment == "prompt") Finish(1.5f);
                    else
                    {
                        missions.AcceptMission();
                        _step = 2;
                        _wait = 0.5f;
                    }
                    break;
                case 2:
                    if (Moment == "driving")
                    {
                        // Full throttle down the street, as the W key gives it.
                        Emberline.Game.Input.InputManager.Instance?.SetAxis(GameManager.TouchAxisVertical, 1f);
                        Finish(4f);
                    }
                    else if (Moment == "failed")
                    {
                        // Moves the mission clock to half a second before its limit. The 2.5 s
                        // wait covers that half second and about two more for the failure to show.
                        missions.TimeInMission = missions.MissionTotalTime - 0.5f;
                        Finish(2.5f);
                    }
                    else
                    {
                        // Relies on the mission accepted in step 1 having given an active group.
                        ParkAt(missions.ActiveFireGroup!);
                        _step = 3;
                        _wait = 1f;
                    }
                    break;
                case 3:
                    if (Moment == "park") Finish(1f);
                    else if (Moment == "failed-foot")
                    {
                        game.SetVehicleMode(false);
                        missions.TimeInMission = missions.MissionTotalTime - 1f;
                        Finish(2.5f);
                    }
                    else
                    {
                        game.SetVehicleMode(false);
                        _step = 4;
                        _wait = 1f;
                    }
                    break;
                case 4:
                    // Turns the player before the hose is toggled in this same step, so the spray
                    // moment already points at a fire; step 5 does not turn the player again for
                    // it.
                    FaceNearestFire(game.Player, missions.ActiveFireGroup!);
                    if (Moment == "hose") Finish(1f);
                    else
                    {
                        game.Player?.ToggleHose();
                        _step = 5;
                        _wait = Moment == "spray" ? 1.5f : 0.5f;
                    }
                    break;
                case 5:
                    // Only the spray moment ends here early. Otherwise no wait is set while the
                    // mission runs, so this step repeats each frame, and it finishes once
                    // IsInMission turns false.
                    if (Moment == "spray") Finish(0.5f);
                    else if (missions.IsInMission)
                    {
                        // Water on every fire still burning, until the group is out.
                        FaceNearestFire(game.Player, missions.ActiveFireGroup!);
                        // Reports the water hits to the fires directly, so putting them out does
                        // not depend on the jet's aim.
                        foreach (FireHandler f in missions.ActiveFireGroup!.Fires)
                            if (!f.IsFireExtinguished) f.OnParticleCollision(GameObject);
                    }
                    else Finish(2f);
                    break;
            }
        }

        private void Finish(float seconds)
        {
            _step = -1;
            _wait = seconds;
        }

        /// <summary>At the group's kerb, the driver's door toward the fires.</summary>
        private static void ParkAt(FireGroupHandler group)
        {
            if (VehicleManager.Instance is not { } roster || group.GetComponent<ParkingSpot>() is not { } spot) return;
            Vector3 toFire = group.MedianPosition - spot.Position;
            // Atan2 of x over z gives the heading toward the fires, and the 90 degrees turn the
            // truck side-on to them. Fires due +Z give 0 + 90 = 90, fires due +X give 90 + 90 =
            // 180.
            float heading = MathF.Atan2(toFire.X, toFire.Z) * MathX.Rad2Deg + 90f;
            roster.SpawnVehicle(roster.GetActiveVehicle(), spot.Position, Quat.Euler(0f, heading, 0f));
        }

        private static void FaceNearestFire(PlayerHandler? player, FireGroupHandler group)
        {
            if (player is null || group.Fires.Count == 0) return;
            // MinBy needs a non-empty list to give a fire, hence the count check above. Nearness
            // is measured from the player's position, but the aim below starts at the camera.
            FireHandler fire = group.Fires.MinBy(f => Vector3.Distance(f.Transform.Position, player.GetPosition()))!;
            Vector3 d = fire.Transform.Position - player.GetCameraPosition();
            // Aims above the fire by 5% of the distance: at 10 m the look point is 0.5 m higher.
            player.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(d + new Vector3(0f, d.Length() * 0.05f, 0f)), Vector3.UnitY);
        }
    }
}

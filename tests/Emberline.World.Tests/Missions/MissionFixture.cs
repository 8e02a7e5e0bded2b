/*
 * Builds a headless scene with everything a fire job touches and gives the job tests short verbs
 * to drive it. The constructor makes the host, then the save data and input, the managers, the
 * fire groups and the HUD, and the mission manager last, since it is given objects made before it.
 * It then runs one frame and puts the player in the truck on the in-game screen. The action
 * methods change some state and, except Pause, run at least one frame so that the managers react;
 * tests then read the results through the properties.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Tuning;
using Emberline.World.Input;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Missions;

/// <summary>
/// The fire jobs in a small scene: the in-game screen on top, the game manager, the input
/// manager with the authored controller table, a truck (a bare container the test moves), fire
/// groups along +X, the job HUD's labels, the in-game message, the save data and a fireman whose
/// hose only switches. The first frame runs in the constructor.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FireMissionManager Missions;
    public readonly GameManager Game;
    public readonly ScreenManager Screens;
    public readonly InputManager Input;
    public readonly GameObject Truck;
    public readonly PlayerHandler Fireman;
    public readonly IngameMessageManager Messages;
    /// <summary>
    /// Keeps the groups in the order they were made, so that group g stands at x = 1000 + 500 g
    /// whatever order the calls take.
    /// </summary>
    public readonly List<FireGroupHandler> Groups = new();
    public readonly GameObject[] ScreenRoots;
    public readonly ControllerPrompt AcceptPrompt, DeclinePrompt;

    public Label PromptLabel => Missions.MissionPromptLabel!;
    public Label Brief => Missions.MissionBriefLabel!;
    public Label Distance => Missions.MissionDistanceLabel!;
    public Label Time => Missions.MissionTimeRemainingLabel!;
    public string Message => Messages.MessageLabel!.Text;

    /// <param name="groups">Fire groups; group g's fires stand <paramref name="fires"/> in a row around (1000 + 500 g, 0, 0).</param>
    public MissionFixture(string data, int groups = 4, int fires = 2, int seed = 1)
    {
        Host = new HeadlessHost(dataFolder: data, seed: seed);
        // The job totals start from the saved record, so the save data has to exist before the
        // mission manager.
        _ = new GameObject("Save").AddComponent<SaveDataManager>();
        Input = new GameObject("Input").AddComponent<InputManager>(i => i.ButtonMap = ControllerTable.Create());
        // One root per screen type, placed at the index equal to its enum value; Rating's value
        // sets the length.
        ScreenRoots = new GameObject[(int)Screen.Rating + 1];
        for (int i = 0; i < ScreenRoots.Length; i++)
        {
            ScreenRoots[i] = new GameObject(((Screen)i).ToString());
            ScreenRoots[i].SetActive(false);
        }
        Screens = new GameObject("Screens").AddComponent<ScreenManager>(s => s.ScreenObj.AddRange(ScreenRoots));
        Game = new GameObject("Game").AddComponent<GameManager>(g =>
        {
            g.MainAudioMixer = AudioMixer.Main;
            g.Tuning = ManagerTunings.Game();
        });
        Truck = new GameObject("Truck");
        new GameObject("Roster").AddComponent<VehicleManager>(r =>
        {
            // The tests set Input.vehicleGrounded by hand, so the roster is told not to write that
            // flag.
            r.WriteGroundedFlag = false;
            r.Vehicles.Add(new VehicleData { Container = Truck });
        });
        Fireman = new GameObject("Fireman").AddComponent<PlayerHandler>();
        // With the component disabled, the tests work the hose by calling ToggleHose themselves.
        Fireman.Enabled = false;
        Game.Player = Fireman;

        var ui = UIRoot.Create("UI").GameObject;
        Label messageLabel = UIBuilder.Label("Message", ui.Transform, "");
        Messages = new GameObject("Messages").AddComponent<IngameMessageManager>(m => m.MessageLabel = messageLabel);

        for (int g = 0; g < groups; g++)
        {
            var go = new GameObject("Group " + g, null, new Vector3(1000f + 500f * g, 0f, 0f));
            go.SetActive(false);
            FireGroupHandler group = go.AddComponent<FireGroupHandler>();
            for (int f = 0; f < fires; f++)
            {
                var fire = new GameObject("Fire " + f, go.Transform);
                // Centres the row on the group, four metres apart along Z: two fires stand at -2
                // and +2, three at -4, 0 and +4.
                fire.Transform.Position = go.Transform.Position + new Vector3(0f, 0f, (f - (fires - 1) * 0.5f) * 4f);
                group.Fires.Add(fire.AddComponent<FireHandler>());
            }
            Groups.Add(group);
        }

        GameObject prompt = UIBuilder.Group("Prompt", ui.Transform);
        // The container starts hidden and PromptShown reads its active state, so it must not be
        // visible before the first call.
        prompt.SetActive(false);
        AcceptPrompt = AnswerButton(prompt, ButtonHandler.ButtonType.AcceptMission, ControllerPrompt.ButtonAction.AcceptMission);
        DeclinePrompt = AnswerButton(prompt, ButtonHandler.ButtonType.DeclineMission, ControllerPrompt.ButtonAction.DeclineMission);
        Sprite timeBack = UIBuilder.Box("Time Bar", ui.Transform, 200f, 10f, Engine.Rendering.Color.Black);
        Sprite timeFill = UIBuilder.Box("Time Fill", timeBack.Transform, 200f, 10f, Engine.Rendering.Color.White);
        timeFill.Stretch(timeBack.Transform);
        GameObject arrow = UIBuilder.Group("Arrow Container", ui.Transform);
        Missions = new GameObject("Missions").AddComponent<FireMissionManager>(m =>
        {
            m.Tuning = MissionTunings.Standard;
            // The manager gets a copy, because the first call shuffles its list and Groups has to
            // keep its order for comparison.
            m.FireGroups = new List<FireGroupHandler>(Groups);
            m.MissionPromptContainer = prompt;
            m.MissionPromptLabel = UIBuilder.Label("Prompt Text", prompt.Transform, "");
            m.MissionPromptIcon = UIBuilder.Sprite("Prompt Icon", prompt.Transform, "white");
            m.MissionTimeContainer = timeBack.GameObject;
            m.MissionTimeRemainingLabel = UIBuilder.Label("Time", ui.Transform, "");
            m.MissionTimeRemainingInner = timeFill;
            m.MissionArrowContainer = arrow;
            m.MissionArrowTransform = UIBuilder.Group("Arrow", arrow.Transform).Transform;
            m.MissionDistanceLabel = UIBuilder.Label("Distance", arrow.Transform, "");
            m.MissionBriefContainer = UIBuilder.Group("Brief", ui.Transform);
            m.MissionBriefLabel = UIBuilder.Label("Brief Text", m.MissionBriefContainer.Transform, "");
            // The position in this list is the number that Hints reports, for example 1 for
            // parking and 5 for landing, so the order matters to the tests.
            for (int i = 0; i < 6; i++)
            {
                var hint = new GameObject("Hint " + i, ui.Transform);
                hint.SetActive(false);
                m.TutorialsTouch.Add(hint);
            }
        });
        // The components get their first frame before play is set up. Calls come only while the
        // player is in the truck, so vehicle mode has to be on before a test waits for one.
        Host.RunFrame();
        Game.IsInVehicleMode = true;
        Input.vehicleGrounded = true;
        Screens.SetScreen(Screen.Ingame, true);
    }

    /// <summary>
    /// Builds one answer button. The ControllerPrompt goes on the button's child named Label, whose
    /// text it rewrites for the device in use; without a child of that name this would throw.
    /// </summary>
    private static ControllerPrompt AnswerButton(GameObject prompt, ButtonHandler.ButtonType action, ControllerPrompt.ButtonAction answer)
    {
        Button b = UIBuilder.Button(answer.ToString(), prompt.Transform, "");
        b.GameObject.AddComponent<ButtonHandler>(h => h.ButtonActionType = action);
        return b.Transform.Find("Label")!.GameObject.AddComponent<ControllerPrompt>(p => p.Action = answer);
    }

    public FireMissionManager.Stage Stage => (FireMissionManager.Stage)Missions.JobState;

    /// <summary>Which hints show, as their indices.</summary>
    public string Hints => string.Join(",", Missions.TutorialsTouch.Select((h, i) => (h, i)).Where(p => p.h.ActiveSelf).Select(p => p.i));

    public bool PromptShown => Missions.MissionPromptContainer!.ActiveSelf;

    /// <summary>Runs frames until a call is on screen.</summary>
    public void RunUntilPrompt(float seconds = 80f)
        => Host.RunUntil(() => Missions.IsMissionPrompted, seconds, () => $"stage {Stage}, prompt timer {Missions.TimeSinceLastMissionPrompt}");

    /// <summary>Runs until the first call and accepts it.</summary>
    public FireGroupHandler AcceptFirstCall()
    {
        // The default limit of 80 seconds covers the first call, due after 10 seconds, and also
        // the 70 seconds that follow a declined one.
        RunUntilPrompt();
        Missions.AcceptMission();
        // Gives the manager a frame to act on the answer. With the truck far from the fire, the
        // stage is Driving afterwards.
        Host.RunFrame();
        return Missions.ActiveFireGroup!;
    }

    /// <summary>Moves the truck to <paramref name="metres"/> short of the group's target along −X, then runs a frame.</summary>
    public void TruckAt(FireGroupHandler group, float metres)
    {
        // Group 0 stands at x = 1000, so 150 metres puts the truck at x = 850. The truck is
        // placed, not driven, so the manager sees a jump.
        Truck.Transform.Position = group.Transform.Position - new Vector3(metres, 0f, 0f);
        Host.RunFrame();
    }

    public void GetOut()
    {
        // Only the mode changes; the truck stays where it was.
        Game.IsInVehicleMode = false;
        Host.RunFrame();
    }

    public void GetIn()
    {
        Game.IsInVehicleMode = true;
        Host.RunFrame();
    }

    /// <summary>Pauses or resumes as the pause button and the resume button do.</summary>
    public void Pause(bool paused)
    {
        // The screen changes before the paused state, and no frame runs, so tests can check what
        // the pause does at once.
        Screens.SetScreen(paused ? Screen.Pause : Screen.Ingame, true);
        Game.SetPausedState(paused);
    }

    /// <summary>
    /// Holds the key for one frame and lets go in the next, as a short press does.
    /// </summary>
    public void Tap(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Host.RunFrame();
        InputFeed.SetKey(key, false);
        Host.RunFrame();
    }

    public void PutOutFires(FireGroupHandler group)
    {
        foreach (FireHandler f in group.Fires) f.ExtinguishFire();
        // The manager notices that the fires are out during this frame, and the job ends in it.
        Host.RunFrame();
    }

    public void Dispose()
    {
        // Keys and pads are fed through static calls, so whatever a test left pressed would carry
        // over to the next fixture unless it is released.
        InputFeed.ReleaseAll();
        Host.Dispose();
    }
}

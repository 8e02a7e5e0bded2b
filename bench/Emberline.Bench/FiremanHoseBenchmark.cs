using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberline.Engine.Input;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Services;
using Emberline.Game.Vehicles;
using Emberline.World.Scene;
using Emberline.World.Tuning;

namespace Emberline.Bench;

/// <summary>
/// One 0.02 s frame (one physics step) of a street with a parked truck, with and without the
/// fireman walking and his 20-joint hose laid out behind him. The difference is what the fireman
/// and the hose cost per physics step. Budget ≤ 0.1 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FiremanHoseBenchmark
{
    private HeadlessHost? _host;
    private PlayerHandler? _player;
    private GameObject? _hose;

    [Params(false, true)]
    public bool Fireman;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        int road = Layers.NameToLayer("Road"), buildings = Layers.NameToLayer("Buildings");
        var ground = new GameObject("Ground", null, new Vector3(0f, -0.5f, 0f)) { Layer = road };
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        for (int i = 0; i < 40; i++)
        {
            var block = new GameObject("Block " + i, null, new Vector3(-100f + i * 5f, 8f, i % 2 == 0 ? 20f : -20f)) { Layer = buildings };
            block.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 16f, 12f));
        }
        var truck = new GameObject("Truck");
        var hosePoint = new GameObject("Hose Connection", truck.Transform, new Vector3(1.3f, 1f, -2f));
        var data = new VehicleData { Container = truck, HoseConnectionPoint = hosePoint.Transform, ExitTransform = truck.Transform };
        new GameObject("Vehicle Manager").AddComponent<VehicleManager>(r => r.Vehicles.Add(data));
        GameManager game = new GameObject("Game").AddComponent<GameManager>(g => g.Tuning = ManagerTunings.Game());
        new GameObject("Input").AddComponent<InputManager>();

        var fireman = new GameObject("Fireman", null, new Vector3(0f, 1.5f, 2f));
        var eye = new GameObject("Eye", fireman.Transform, new Vector3(0f, 0.15f, 0f));
        var end = new GameObject("Hose End", fireman.Transform, new Vector3(0.24f, -0.3f, 0.55f));
        _player = fireman.AddComponent<PlayerHandler>(h =>
        {
            h.CameraTransform = eye.Transform;
            h.GroundLayers = 1 << road;
            h.ObstacleLayers = 1 << buildings;
        });
        game.Player = _player;

        _hose = new GameObject("Hose");
        _hose.SetActive(false);
        var joints = new List<RopeJoint>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Joint " + i, _hose.Transform);
            go.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            int id = i;
            joints.Add(go.AddComponent<RopeJoint>(j =>
            {
                j.Player = _player;
                j.IsFixedJointPrev = id == 0;
                j.IsFixedJointNext = id == 19;
            }));
        }
        for (int i = 0; i < 20; i++)
        {
            if (i > 0) joints[i].ConnectedTransformPrev = joints[i - 1].Transform;
            joints[i].ConnectedTransformNext = i < 19 ? joints[i + 1].Transform : end.Transform;
        }
        _hose.AddComponent<RopeHandler>(r => r.RopeJoints.AddRange(joints));
        fireman.SetActive(Fireman);
        _hose.SetActive(Fireman);
        _host.RunFrames(5);
    }

    /// <summary>The fireman walks in a wide circle, turning as he goes, 25–35 m from the truck.</summary>
    [Benchmark]
    public void Step()
    {
        if (Fireman)
        {
            InputManager.Instance!.SetAxis(PlayerMovementButtonHandler.VerticalAxis, 1f);
            _player!.SetWantedRotationPlayer(new Vector2(0.3f, 0f));
        }
        EngineLoop.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>The real game scene on map 0, out of the truck with the water on, walking a small circle.</summary>
public sealed class GameOnFootScenario : IQuickScenario
{
    public string Name => "game scene, on foot with the water on";

    public int WarmupFrames => 2400;

    public void Build()
    {
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
        new GameObject("Bench Foot Starter").AddComponent<FootStarter>();
    }

    private sealed class FootStarter : Component
    {
        private bool _out;

        protected override void Start()
        {
            if (SaveDataManager.Instance is { } save) save.PlayerAnalytics.HasSelectedControls = true;
            GameManager.Instance?.SetMap(0);
            GameManager.Instance?.EnterGame();
        }

        protected override void Update()
        {
            GameManager? game = GameManager.Instance;
            if (game is null || game.IsEnteringLevel || ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
            if (!_out)
            {
                game.SetVehicleMode(false);
                game.Player?.ToggleHose();
                _out = true;
            }
            // Walks a small circle near the truck with the jet on, as a player sweeping the hose would
            // (well inside the hose's reach, where the limit's message would come and go).
            InputManager.Instance?.SetAxis(PlayerMovementButtonHandler.VerticalAxis, 0.3f);
            game.Player?.SetWantedRotationPlayer(new Vector2(4f, 0f));
        }
    }
}

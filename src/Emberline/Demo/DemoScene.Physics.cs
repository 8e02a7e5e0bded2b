/*
 * Turns the base scene into a driving course with a truck, a chase camera and a water jet.
 * AddPhysicsDemo adds colliders to the existing boxes, builds the obstacles and the truck, then
 * swaps the camera's motion for ChaseCamera. From then on the components do the work: DemoDriver
 * turns keys or its own lap into a drive and a steer value, and Apply translates those into
 * throttle, brake and handbrake. SplashOnHit links two particle systems, answering the jet's hits
 * with splash particles. BuildBase has to run first, because the boxes are looked up by name and
 * the camera is reused.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.Vehicles;
using Emberline.World.Audio;

namespace Emberline.Demo;

public static partial class DemoScene
{
    /// <summary>
    /// A drivable truck (WASD or arrows, Space for the handbrake; an autopilot drives until a key is
    /// pressed; R puts it back on its wheels) on solid ground with the base boxes, kerbs, a ramp and a stack of crates, and a
    /// water jet hitting a wall that splashes where it is hit. The camera follows the truck.
    /// </summary>
    private static void AddPhysicsDemo()
    {
        var ground = new GameObject("Ground Collider") { Layer = Layers.NameToLayer("Road") };
        // The collider is 1 thick, so a centre at -0.5 puts its top at y = 0, level with the
        // boxes' undersides.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        // The base scene's boxes become solid; the small crate can be knocked about.
        foreach (string name in new[] { "Red Box", "Blue Box", "Yellow Tower", "Glass", "White Crate" })
        {
            GameObject? go = GameObject.Find(name);
            if (go?.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) continue;
            go.AddComponent<BoxCollider>().Size = mesh.Bounds.Size;
            // Only the crate gets a Rigidbody; the other boxes stay fixed obstacles.
            if (name == "White Crate") go.AddComponent<Rigidbody>().Mass = 60f;
        }

        // Kerbs along both sides of the road and a ramp beside it.
        SolidBox("Kerb Left", new Vector3(-4.3f, 0.075f, 30f), new Vector3(0.6f, 0.15f, 110f), new Color(0.7f, 0.7f, 0.68f));
        // The kerbs run from 4.0 to 4.6 on either side, so they begin exactly where the 8 wide
        // road ends.
        SolidBox("Kerb Right", new Vector3(4.3f, 0.075f, 30f), new Vector3(0.6f, 0.15f, 110f), new Color(0.7f, 0.7f, 0.68f));
        Color earth = new(0.55f, 0.45f, 0.35f);
        // The slab's length, tilt and centre belong together. At 8 degrees, 18.2 of length rises
        // about 2.5, so the upper face starts about level with the ground and meets the 2.5 high
        // top piece at z = 40. Change one number and a step or gap appears; Ramp Down mirrors it
        // from z = 52.
        SolidBox("Ramp Up", new Vector3(22f, 1f, 31.03f), new Vector3(8f, 0.5f, 18.2f), earth).Transform.Rotation = Quat.Euler(-8f, 0f, 0f);
        SolidBox("Ramp Top", new Vector3(22f, 1.25f, 46f), new Vector3(8f, 2.5f, 12f), earth);
        SolidBox("Ramp Down", new Vector3(22f, 1f, 60.97f), new Vector3(8f, 0.5f, 18.2f), earth).Transform.Rotation = Quat.Euler(8f, 0f, 0f);
        for (int i = 0; i < 20; i++)
        {
            // Four crates to a layer, five layers: i % 4 picks the column and the integer division
            // i / 4 the layer. Crate 7 is column 3, layer 1, at (-14.1, 1.8, 34.2). Layers are 1.2
            // apart, the crate's own height, so each rests on the one below, and odd crates sit
            // 0.2 further back.
            var crate = SolidBox("Crate " + i, new Vector3(-18f + i % 4 * 1.3f, 0.6f + i / 4 * 1.2f, 34f + i % 2 * 0.2f), new Vector3(1.2f), new Color(0.7f, 0.55f, 0.3f));
            Rigidbody rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 40f;
            crate.Tag = Tags.Phys;
        }

        // The truck.
        VehicleController car = VehicleBuilder.CreateTruck("Demo Truck", new Vector3(0f, 1.2f, -24f), 0f, withModels: true);
        car.Body!.Interpolate = true;
        car.GameObject.Tag = Tags.Player;
        car.GameObject.AddComponent<VehicleDamage>();
        VehicleTyreEffects tyres = car.GameObject.AddComponent<VehicleTyreEffects>();
        tyres.Smoke = Smoke();
        // Without the clip the truck is still built and drives, just with no engine source or
        // VehicleAudio.
        if (SoundBank.TryGet(ClipNames.EngineLoop, out AudioClip? engineClip))
        {
            AudioSource engine = car.GameObject.AddComponent<AudioSource>();
            engine.Clip = engineClip;
            engine.Loop = true;
            engine.SpatialBlend = 1f;
            engine.MinDistance = 6f;
            engine.Volume = 0.4f;
            VehicleAudio audio = car.GameObject.AddComponent<VehicleAudio>();
            audio.EngineSource = engine;
        }
        car.GameObject.AddComponent<DemoDriver>().Car = car;

        if (Camera.Main is { } cam)
        {
            // Orbit would otherwise go on setting the same transform as the chase camera.
            // ChaseCamera is added after this loop, since the loop would disable it too.
            foreach (Component c in cam.GameObject.Components)
                if (c is not Camera && c is not AudioListener) c.Enabled = false;
            cam.GameObject.AddComponent<ChaseCamera>().Target = car.Transform;
        }

        AddWaterJet();
    }

    /// <summary>
    /// Gives an AddBox box a collider of the same size. It stays fixed unless the caller adds a
    /// Rigidbody, as the crates do.
    /// </summary>
    private static GameObject SolidBox(string name, Vector3 position, Vector3 size, Color color)
    {
        GameObject go = AddBox(name, position, size, color);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static ParticleSystem Smoke()
    {
        var go = new GameObject("Tyre Smoke");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // With a rate of zero the system emits nothing on its own; puffs appear only when other
        // code asks for them. Each grows from 0.8 to 2.8 while fading out, and the negative
        // gravity lets it drift upward.
        ps.RateOverTime = 0f;
        ps.StartLifetime = 1.2f;
        ps.StartLifetimeMax = 2f;
        ps.StartSpeed = 0.5f;
        ps.StartSpeedMax = 1.5f;
        ps.StartSize = 0.8f;
        ps.EndSizeMultiplier = 3.5f;
        ps.StartColor = new Color(0.75f, 0.75f, 0.75f, 0.45f);
        ps.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = -0.05f;
        ps.Blend = BlendMode.Alpha;
        ps.MaxParticles = 400;
        return ps;
    }

    private static void AddWaterJet()
    {
        var wall = SolidBox("Splash Wall", new Vector3(15f, 2.5f, -6f), new Vector3(10f, 5f, 0.6f), new Color(0.6f, 0.6f, 0.62f));
        // This layer is in the jet's collision mask below, which is what lets the water hit the
        // wall.
        wall.Layer = Layers.NameToLayer("Buildings");

        var splash = new GameObject("Splash");
        ParticleSystem splashPs = splash.AddComponent<ParticleSystem>();
        // Splash particles come only from SplashOnHit's Emit calls.
        splashPs.RateOverTime = 0f;
        splashPs.SimulationSpace = ParticleSimulationSpace.World;
        splashPs.Shape = ParticleShape.Sphere;
        splashPs.ShapeRadius = 0.1f;
        splashPs.StartSpeed = 1f;
        splashPs.StartSpeedMax = 3f;
        splashPs.StartLifetime = 0.3f;
        splashPs.StartLifetimeMax = 0.6f;
        splashPs.StartSize = 0.25f;
        splashPs.EndSizeMultiplier = 2f;
        splashPs.GravityModifier = 1f;
        splashPs.StartColor = new Color(0.75f, 0.88f, 1f, 0.8f);
        splashPs.EndColor = new Color(0.75f, 0.88f, 1f, 0f);
        splashPs.MaxParticles = 600;

        var nozzle = new GameObject("Water Jet");
        nozzle.Transform.SetPositionAndRotation(new Vector3(15f, 1.5f, -19f), Quat.Euler(-12f, 0f, 0f));
        ParticleSystem jet = nozzle.AddComponent<ParticleSystem>();
        jet.SimulationSpace = ParticleSimulationSpace.World;
        jet.RateOverTime = 150f;
        jet.StartSpeed = 17f;
        jet.StartSpeedMax = 19f;
        // The wall's face is 12.7 ahead of the nozzle, and water at about 18 covers that in
        // roughly 0.7 s, so it arrives well before its life ends.
        jet.StartLifetime = 2.5f;
        jet.ConeAngle = 2.5f;
        jet.ShapeRadius = 0.05f;
        jet.StartSize = 0.35f;
        jet.EndSizeMultiplier = 2.2f;
        jet.GravityModifier = 0.6f;
        jet.StartColor = new Color(0.35f, 0.6f, 1f, 0.55f);
        jet.EndColor = new Color(0.55f, 0.75f, 1f, 0.1f);
        jet.CollisionEnabled = true;
        jet.CollisionLayerMask = Layers.GetMask("Buildings", "Road", "Default");
        jet.MaxParticles = 300;
        nozzle.AddComponent<SplashOnHit>().Init(jet, splashPs);
    }

    /// <summary>Turns the jet's hits into splashes where they land.</summary>
    private sealed class SplashOnHit : Component, IParticleHitListener
    {
        /// <summary>
        /// Kept between calls so that each hit report refills the same list.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _events = new();
        private ParticleSystem? _jet, _splash;

        public void Init(ParticleSystem jet, ParticleSystem splash)
        {
            _jet = jet;
            _splash = splash;
        }

        /// <summary>
        /// Emits one splash particle at each point where the jet touched the other object. Hits
        /// that come before Init has set both systems are ignored.
        /// </summary>
        public void OnParticleCollision(GameObject other)
        {
            if (_jet is null || _splash is null) return;
            int n = _jet.GetCollisionEvents(other, _events);
            for (int i = 0; i < n; i++) _splash.Emit(1, _events[i].Intersection);
        }
    }

    /// <summary>Keyboard driving with the brake-or-reverse rule of the game; an autopilot laps until a key is pressed.</summary>
    private sealed class DemoDriver : Component
    {
        // Round the boxes, over the ramp, through the crates and past the water jet.
        private static readonly Vector3[] Lap =
        {
            new(7f, 0f, -1f), new(22f, 0f, 22f), new(22f, 0f, 64f), new(18f, 0f, 100f), new(-16f, 0f, 90f),
            new(-16f, 0f, 20f), new(-44f, 0f, 10f), new(-44f, 0f, -34f), new(-6f, 0f, -40f),
        };
        /// <summary>
        /// Once set it stays set, so the autopilot doesn't return after the first driving key. R
        /// alone doesn't set it.
        /// </summary>
        private bool _manual;
        private int _waypoint;
        /// <summary>
        /// All three count seconds: _stuckTime and _upsideDown run up to a limit, _reverseTime runs
        /// down to zero.
        /// </summary>
        private float _stuckTime, _reverseTime, _upsideDown;

        /// <summary>
        /// Keeps the heading but drops pitch and roll, and lifts the truck by 1.5 so it comes down
        /// on its wheels. Clearing both velocities stops the old tumble from carrying on after the
        /// teleport.
        /// </summary>
        private void PutBackOnWheels(VehicleController car)
        {
            _upsideDown = 0f;
            float heading = car.Transform.EulerAngles.Y;
            Rigidbody rb = car.Body!;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Teleport(car.Transform.Position + new Vector3(0f, 1.5f, 0f), Quat.Euler(0f, heading, 0f));
            car.ResetWheels();
        }

        public VehicleController? Car;

        protected override void Update()
        {
            VehicleController? car = Car;
            if (car is null) return;
            float f = 0f, s = 0f, h = 0f;
            if (InputSystem.GetKey(KeyCode.W) || InputSystem.GetKey(KeyCode.UpArrow)) f += 1f;
            if (InputSystem.GetKey(KeyCode.S) || InputSystem.GetKey(KeyCode.DownArrow)) f -= 1f;
            if (InputSystem.GetKey(KeyCode.D) || InputSystem.GetKey(KeyCode.RightArrow)) s += 1f;
            if (InputSystem.GetKey(KeyCode.A) || InputSystem.GetKey(KeyCode.LeftArrow)) s -= 1f;
            if (InputSystem.GetKey(KeyCode.Space)) h = 1f;
            // Tests the sums, not the keys, so W and S held together cancel out and leave the
            // autopilot driving.
            if (f != 0f || s != 0f || h != 0f) _manual = true;
            // Up.Y below 0.3 means a tilt of more than about 72 degrees. It must last over 3 s
            // without a break, as one frame above the limit resets the count.
            _upsideDown = car.Transform.Up.Y < 0.3f ? _upsideDown + Clock.DeltaTime : 0f;
            if (_upsideDown > 3f || InputSystem.GetKeyDown(KeyCode.R)) PutBackOnWheels(car);
            if (!_manual) Autopilot(car, out f, out s);
            Apply(car, f, s, h);
        }

        /// <summary>
        /// Steers toward the current waypoint and picks a speed to suit the turn. The results use
        /// the same ranges as the keys, so Apply treats both alike.
        /// </summary>
        private void Autopilot(VehicleController car, out float f, out float s)
        {
            Vector3 pos = car.Transform.Position;
            Vector3 target = Lap[_waypoint];
            Vector3 to = target - pos;
            to.Y = 0f;
            // Within 12 of the waypoint, measured flat, the next one is chosen, and the last leads
            // back to the first. This frame still steers at the old target.
            if (to.Length() < 12f) _waypoint = (_waypoint + 1) % Lap.Length;
            float angle = Vec3.SignedAngle(Vec3.ProjectOnPlane(car.Transform.Forward, Vec3.Up), to, Vec3.Up);
            s = Math.Clamp(angle / 30f, -1f, 1f);
            // Straight ahead asks for 15, a 45 degree turn for 10.5, and 90 degrees or more for 6.
            float wanted = 15f - 9f * Math.Clamp(MathF.Abs(angle) / 90f, 0f, 1f);
            // Full drive up to the wanted speed, none for the next 3, then half braking, so it
            // doesn't flip between throttle and brake around one value.
            f = car.CurrentSpeed > wanted ? (car.CurrentSpeed > wanted + 3f ? -0.5f : 0f) : 1f;

            // Backs out when something holds it.
            float dt = Clock.DeltaTime;
            if (_reverseTime > 0f)
            {
                _reverseTime -= dt;
                f = -1f;
                // Steering is mirrored because a reversing truck swings its nose the other way.
                // Returning here also keeps the slow start of reversing from counting as stuck.
                s = -s;
                return;
            }
            // More than 2 s at a speed below 1 starts 2 s of reversing.
            _stuckTime = MathF.Abs(car.CurrentSpeed) < 1f ? _stuckTime + dt : 0f;
            if (_stuckTime > 2f)
            {
                _stuckTime = 0f;
                _reverseTime = 2f;
            }
        }

        /// <summary>
        /// Chooses between brake and throttle by the direction of travel. At speed 10, f = -1 gives
        /// full brake; once the speed is below 1 the same input becomes throttle -1 and the truck
        /// reverses. Between -1 and 1 with no input, brake and handbrake hold it still, while at
        /// higher speeds no input leaves a light brake of 0.1.
        /// </summary>
        private static void Apply(VehicleController car, float f, float s, float h)
        {
            float v = car.CurrentSpeed;
            car.SteerInput = s;
            float throttle = 0f, brake = 0f, handbrake = h;
            if (v <= -1f) { if (f > 0f) brake = f; else if (f < 0f) throttle = f; else brake = 0.1f; }
            else if (v < 1f) { if (f == 0f) { brake = 1f; handbrake = 1f; } else throttle = f; }
            else if (f > 0f) throttle = f;
            else if (f < 0f) brake = -f;
            else brake = 0.1f;
            car.ThrottleInput = throttle;
            car.BrakeInput = brake;
            car.HandbrakeInput = handbrake;
        }
    }

    /// <summary>Follows a target from behind and above, easing after it.</summary>
    private sealed class ChaseCamera : Component
    {
        public Transform? Target;
        private bool _placed;

        protected override void LateUpdate()
        {
            if (Target is null) return;
            Vector3 back = Vec3.SafeNormalize(Vec3.ProjectOnPlane(Target.Forward, Vec3.Up));
            // A target pointing straight up or down has no level direction, so a fixed one stands
            // in.
            if (back == Vector3.Zero) back = Vec3.Forward;
            Vector3 wanted = Target.Position - back * 15f + new Vector3(0f, 6.5f, 0f);
            // The first frame jumps straight to the wanted place. After that each frame closes
            // part of the gap, about 7% at 60 frames a second, and the clamp keeps a frame longer
            // than 0.25 s from overshooting.
            float k = _placed ? Math.Clamp(Clock.DeltaTime * 4f, 0f, 1f) : 1f;
            _placed = true;
            Transform.Position += (wanted - Transform.Position) * k;
            Transform.LookAt(Target.Position + new Vector3(0f, 1.5f, 0f));
        }
    }
}

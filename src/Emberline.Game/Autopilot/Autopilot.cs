using System.Globalization;
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Autopilot;

/// <summary>
/// Plays the game as a player would, only through the inputs a player has: keys (held as virtual
/// keys beside the real keyboard) and the on-screen stick's axes. It walks the menus into a level,
/// takes the next radio job, follows the route, parks, gets out, puts every fire out with the hose,
/// walks back and gets in. Any key, click or controller button a person presses hands control back.
/// </summary>
public sealed partial class Autopilot : Component
{
    public enum Phase
    {
        Menus,
        WaitForJob,
        Driving,
        Flying,
        Parking,
        OnFoot,
        Returning,
        Off,
    }

    public static Autopilot? Instance { get; private set; }

    public AutopilotTuning Tuning = new();

    /// <summary>The map it starts when it has to pick one in the menu.</summary>
    public int MapId;

    /// <summary>Whether a person's key, click or button press turns it off (the attract mode).</summary>
    public bool YieldsToPlayer;

    /// <summary>The job's radio prompt is showing, waiting for an answer.</summary>
    public Func<bool>? IsJobPrompted;

    /// <summary>The fire group the radio is offering now, null when no call is showing.</summary>
    public Func<FireGroupHandler?>? PromptedJob;

    /// <summary>The time the game allows for a job this far away (crow-flies metres) with this many fires.</summary>
    public Func<float, int, float>? TimeAllowed;

    /// <summary>Seconds left on the running job's clock.</summary>
    public Func<float>? JobTimeLeft;

    /// <summary>The game's own count of failed jobs: a job the level's reset ended (the truck fell in the water) is failed, not cut short.</summary>
    public Func<int>? JobsFailedTotal;

    /// <summary>The fire group of the job being run, null between jobs.</summary>
    public Func<FireGroupHandler?>? ActiveJob;

    /// <summary>
    /// Told a line for every job that ends: "job 3 completed in 84.2 s of game time, 2 fires, 612 m driven",
    /// "job 4 failed in ...", or "job 5 left unfinished after ..." when the run stopped with time still on its clock.
    /// </summary>
    public Action<string>? JobReported;

    /// <summary>Told each answer to a call and its reckoning: (true, "612 m and 2 fires: about 70 s of 96 s").</summary>
    public Action<bool, string>? CallAnswered;

    /// <summary>Every step it notes (phases, decisions, getting unstuck), as it happens; for tracing a run.</summary>
    public Action<string>? Noted;

    /// <summary>Told when the player takes over.</summary>
    public Action? HandedOver;

    public Phase Current { get; private set; } = Phase.Off;

    public bool IsEngaged => Current != Phase.Off;

    public int JobsCompleted { get; private set; }
    public int JobsFailed { get; private set; }
    public int Flips { get; private set; }

    /// <summary>Where the last job's game time went, e.g. "drive 41.0 s, held up 2.5 s, ...".</summary>
    public string LastJobTimes { get; private set; } = "";

    private string SpentText()
    {
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < _spent.Length; i++)
        {
            if (_spent[i] < 0.05f) continue;
            if (b.Length > 0) b.Append(", ");
            b.Append(SpentNames[i]).Append(' ').Append(_spent[i].ToString("0.0", CultureInfo.InvariantCulture)).Append(" s");
        }
        return b.ToString();
    }

    /// <summary>What it is doing, for a failure message.</summary>
    public string Status => Current + ": " + string.Format(CultureInfo.InvariantCulture, _status, _statusA, _statusB, _statusScreen);

    // What it is doing, kept as a format and its figures so that nothing is built per frame.
    private string _status = "";
    private float _statusA, _statusB;
    private ScreenManager.ScreenType _statusScreen;

    private void SetStatus(string format, float a = 0f, float b = 0f)
    {
        _status = format;
        _statusA = a;
        _statusB = b;
    }
    private readonly Queue<string> _events = new();

    /// <summary>The last few things it did (phase changes, backing up, passing a car), oldest first.</summary>
    public string History => string.Join("; ", _events);

    private void Note(string what)
    {
        if (_events.Count == 12) _events.Dequeue();
        Vector3 at = TruckTransform()?.Position ?? default;
        string line = string.Create(CultureInfo.InvariantCulture, $"{Clock.Time:0.0}s {what} ({at.X:0},{at.Z:0})");
        _events.Enqueue(line);
        Noted?.Invoke(line);
    }
    private readonly KeyCode[] _tapKeys = new KeyCode[8];
    private readonly int[] _tapFrames = new int[8];
    private int _tapCount;
    private FireGroupHandler? _job;
    private int _jobNumber;
    private float _jobStart;
    private float _jobDriven;
    private int _jobFires;
    private float _jobTimeLeft;
    private int _failedBefore;
    private bool _gaveUpInJob;

    // Where a job's game time goes, for the report: see the names in SpentNames.
    private readonly float[] _spent = new float[9];
    private int _spending;
    private static readonly string[] SpentNames = ["drive", "held up", "park", "walk", "aim", "spray", "miss", "back", "fly"];
    private const int SpentDrive = 0, SpentHeldUp = 1, SpentPark = 2, SpentWalk = 3, SpentAim = 4, SpentSpray = 5, SpentMiss = 6, SpentBack = 7, SpentFly = 8;
    private Vector3 _lastTruckPos;
    private bool _hasLastTruckPos;
    private float _phaseTime;
    private int _menuWait;

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ReleaseAll();
    }

    /// <summary>Takes the controls from wherever the game is.</summary>
    public void Engage()
    {
        _answered = false;
        _declinedInRow = 0;
        ReleaseAll();
        Current = Phase.Menus;
        _phaseTime = 0f;
    }

    /// <summary>Lets go of every key and stick, and stops.</summary>
    public void Disengage()
    {
        if (Current == Phase.Off) return;
        Current = Phase.Off;
        ReleaseAll();
    }

    protected override void Update()
    {
        if (Current == Phase.Off) return;
        if (YieldsToPlayer && InputSystem.PlayerAnyKeyDown)
        {
            Disengage();
            HandedOver?.Invoke();
            return;
        }
        StepTaps();
        float dt = Clock.DeltaTime;
        _phaseTime += dt;
        TrackJob();
        TrackDistance();

        ScreenManager? screens = ScreenManager.Instance;
        GameManager? game = GameManager.Instance;
        if (screens is null || game is null) return;
        // A popup (a notice, a question) is answered with Enter, its highlighted button.
        if (MessagePopupManager.Instance is { IsOpen: true })
        {
            Steer(0f, 0f);
            if (_menuWait-- <= 0)
            {
                Tap(KeyCode.Return);
                _menuWait = 30;
            }
            return;
        }
        if (!screens.IsIngame())
        {
            Steer(0f, 0f);
            NavigateMenus(screens);
            return;
        }
        if (Current == Phase.Menus) SetPhase(Phase.WaitForJob);
        if (game.IsPaused) return;

        _spending = -1;
        switch (Current)
        {
            case Phase.WaitForJob: WaitForJob(game, dt); break;
            case Phase.Driving: _spending = SpentDrive; Drive(dt); break;
            case Phase.Flying: _spending = SpentFly; Fly(dt); break;
            case Phase.Parking: _spending = SpentPark; Park(game); break;
            case Phase.OnFoot: _spending = SpentWalk; FightFires(game, dt); break;
            case Phase.Returning: _spending = SpentBack; WalkBack(game, dt); break;
        }
        if (_job is not null && _spending >= 0) _spent[_spending] += dt;
        // Tracing a run: what it is doing every two seconds of a job or of cruising between jobs.
        if (Noted is not null && (_job is not null || _cruising) && (_traceTime += dt) >= TraceInterval)
        {
            _traceTime = 0f;
            float v = TruckBody()?.Velocity.Length() ?? 0f;
            string where = "";
            if (Current == Phase.OnFoot && _job is not null && game.Player is { } me && _aimFire >= 0 && _aimFire < _job.Fires.Count)
            {
                Vector3 p = me.GetPosition(), f = _job.Fires[_aimFire].Transform.Position;
                Vector3 n = me.FireHose?.Position ?? p;
                string line = PhysicsWorld.Linecast(n, f, out RaycastHit hit)
                    ? string.Create(CultureInfo.InvariantCulture, $"{hit.GameObject?.Name} {Vector3.Distance(n, hit.Point):0.0} m of {Vector3.Distance(n, f):0.0} m")
                    : "clear";
                Vector3 jet = JetForward(me);
                where = string.Create(CultureInfo.InvariantCulture, $", he at ({p.X:0.0},{p.Y:0.0},{p.Z:0.0}), fire at ({f.X:0.0},{f.Y:0.0},{f.Z:0.0}), line {line}, jet pitch {MathF.Asin(Math.Clamp(jet.Y, -1f, 1f)) * 57.3f:0}");
            }
            Vector3 fw = TruckTransform()?.Forward ?? Vector3.UnitZ;
            Note(string.Create(CultureInfo.InvariantCulture, $"{Status}, {v:0.0} m/s heading {MathF.Atan2(fw.X, fw.Z) * 57.3f:0}, {(_spending >= 0 ? SpentNames[_spending] : "-")}{where}"));
        }
    }

    private float _traceTime;

    /// <summary>Seconds between the notes of what it is doing, when it is traced.</summary>
    public float TraceInterval = 2f;

    private void SetPhase(Phase p)
    {
        if (Current == p) return;
        bool fromWaiting = Current == Phase.WaitForJob;
        Current = p;
        if (p == Phase.Driving)
        {
            _sirenTries = 0;
            ResetCourse();
            // A call taken on the move: if the way lies behind, it stops in the lane first (see FollowCourse).
            _settleToTurn = fromWaiting && TruckBody() is { } b && TruckTransform() is { } t && UnderWay(Vector3.Dot(b.Velocity, t.Forward));
        }
        if (p == Phase.WaitForJob) StopCruising();
        Note(p.ToString());
        _phaseTime = 0f;
        ReleaseMovement();
    }

    /// <summary>Fresh driving state for a new stretch of road: nothing held up, passing or turning round.</summary>
    private void ResetCourse()
    {
        _unstickStage = 0;
        _reverseLeft = 0f;
        _turnStage = 0;
        _turnCooldown = 0f;
        _turnsThisDrive = 0;
        _turnInPlace = false;
        _backingOut = false;
        _backOutTried = false;
        _backOutFloor = float.NegativeInfinity;
        _heldTime = 0f;
        _overtakeLeft = 0f;
        _slowTime = 0f;
        _noProgressTime = 0f;
        _progressFrom = TruckTransform()?.Position ?? default;
    }

    private void WaitForJob(GameManager game, float dt)
    {
        if (!game.IsInVehicleMode)
        {
            SetPhase(Phase.Returning);
            return;
        }
        // Knocked over by a car while it waits: back on its wheels with the flip key before a call comes.
        if (ActiveJob?.Invoke() is null && TruckTransform() is { } parked && parked.Up.Y < 0.4f)
        {
            Steer(0f, 0f);
            HoldBrake();
            _flipTime += dt;
            if (_flipTime > Tuning.FlipTime)
            {
                _flipTime = 0f;
                Note("knocked over while waiting: F");
                Tap(KeyCode.F);
            }
            return;
        }
        if (ActiveJob?.Invoke() is not null)
        {
            SetPhase(Phase.Driving);
            return;
        }
        SetStatus("waiting for a radio call");
        if (TruckTransform() is not { } truck || TruckBody() is not { } body || !Cruise(truck, body, dt))
        {
            Steer(0f, 0f);
            HoldBrake();
        }
        if (IsJobPrompted?.Invoke() != true)
        {
            _answered = false;
            return;
        }
        if (_answered || _phaseTime < 0.8f) return;
        _answered = true;
        // As the prompt's buttons say: Left Shift takes the call, N turns it down.
        bool fits = CanMakeIt(out string why, out _byAir);
        bool take = fits || _declinedInRow >= Tuning.MaxDeclinesInRow;
        Note((take ? "took: " : "declined: ") + why);
        CallAnswered?.Invoke(take, why);
        if (take)
        {
            _declinedInRow = 0;
            Tap(KeyCode.LeftShift);
        }
        else
        {
            _declinedInRow++;
            // Turned down from here: whether to drive somewhere better placed is weighed again.
            if (!_cruising) _cruiseDecided = false;
            Tap(KeyCode.N);
        }
    }

    private bool _answered;
    private int _declinedInRow;
    private readonly Route _probe = new(128);

    /// <summary>Whether the offered job's drive and fires fit in the time it would get, at this autopilot's pace.</summary>
    private bool CanMakeIt(out string why, out bool byAir)
    {
        why = "no reckoning";
        byAir = false;
        FireGroupHandler? group = PromptedJob?.Invoke();
        Transform? truck = TruckTransform();
        RouteGuide? guide = RouteGuide.Instance;
        if (group is null || truck is null || guide is null || TimeAllowed is null) return true;
        Vector3 target = group.GetComponent<ParkingSpot>()?.Position ?? group.GetMedianPosition();
        // Planned as the job's route will be: on the move, on ahead rather than back down the street.
        if (!guide.PlanRoute(truck.Position, target, _probe, guide.TruckVelocity)) return true;
        StreetGraph? g = guide.Graph;
        Vector3 crow = (g?.WrapNear(group.GetMedianPosition(), truck.Position) ?? group.GetMedianPosition()) - truck.Position;
        float allowed = TimeAllowed(new Vector2(crow.X, crow.Z).Length(), group.Fires.Count);
        // A fire of difficulty d takes at most 3 d seconds of water (less when more than one jet reaches it);
        // the rest is walking and aiming between fires.
        float water = 0f;
        for (int i = 0; i < group.Fires.Count; i++) water += group.Fires[i].Difficulty * FireHandler.SecondsPerHealth;
        water *= Tuning.WaterShare;
        // Each car already on the way near the truck holds it up a while (a queue, a crossing to wait at).
        int cars = CarsAlong(_probe);
        // Farther on, the cars it will meet come out only as it nears them: long drives met hold-ups all the
        // way (a 1 km drive counted clear at the start ran out of time nearly every time).
        float far = MathF.Max(0f, _probe.Length - Tuning.CarsLookAlong) * Tuning.SecondsPerFarMetre;
        float onRoute = DriveSeconds(_probe);
        float drive = (onRoute + cars * Tuning.SecondsPerCar + far) * Tuning.TrafficAllowance + Tuning.SecondsStartAndPark;
        // With the way back down the street, stopping and turning round in legs come first: on the move, or
        // standing where there is no room to swing round (a wall ahead, a quay's edge on that side).
        bool turnFirst = false;
        if (_probe.Count > 1)
        {
            // About where the drive's steering point will be at the start.
            _probe.PointAt(12f, out Vector3 way);
            if (WayBehind(truck.Forward, way))
                turnFirst = UnderWay(Vector3.Dot(guide.TruckVelocity, truck.Forward))
                    || Clearance(truck, 1f) < Tuning.TurnRoundRoom
                    || LedgeBeside(truck, SideOf(SignedAngle(truck.Forward, way)));
            if (turnFirst) drive += Tuning.SecondsTurningRound;
        }
        float needed = drive + water + group.Fires.Count * Tuning.SecondsPerFire + Tuning.SecondsOnFoot;
        int n = group.Fires.Count;
        why = string.Create(CultureInfo.InvariantCulture,
            $"{_probe.Length:0} m and {n} fire{(n == 1 ? "" : "s")}: about {needed:0} s ({drive:0} s driving{(turnFirst ? ", turning round first" : "")}, {needed - drive:0} s at the fires, {cars} car{(cars == 1 ? "" : "s")} on the way) of {allowed:0} s");
        bool road = needed <= allowed * Tuning.TimeShare;
        // By air, straight there, when that is quicker and there is a street to come down on; not for a hop
        // shorter than the take-off run and the final approach, which would be flown mostly away from it.
        float crowDistance = new Vector2(crow.X, crow.Z).Length();
        if (crowDistance < Tuning.LeastFlight || !PlanLanding(target)) return road;
        Vector3 fromTouch = Wrap.Delta(_touch, target);
        // On the road first, as far as the first street along the way it can take off from toward the
        // landing; with none near, whatever street comes along once it has driven a while.
        bool runway = TakeOffAlong(_probe, out float takeOff);
        float share = _probe.Length > 1f ? takeOff / _probe.Length : 0f;
        float ground = runway
            ? (onRoute * share + cars * Tuning.SecondsPerCar * MathF.Min(1f, takeOff / Tuning.CarsLookAlong)) * Tuning.TrafficAllowance
            : Tuning.TakeOffWait + Tuning.SecondsStartAndPark;
        // Facing away, every street along the way lies past the turn.
        if (turnFirst) ground += Tuning.SecondsTurningRound;
        float air = ground + new Vector2(crow.X, crow.Z).Length() / Tuning.FlightSpeed + Tuning.FlightOverhead
            + new Vector2(fromTouch.X, fromTouch.Z).Length() / 6f;
        float byAirNeeded = air + water + n * Tuning.SecondsPerFire + Tuning.SecondsOnFoot;
        why += string.Create(CultureInfo.InvariantCulture, $"; by air about {byAirNeeded:0} s, ")
            + (runway ? string.Create(CultureInfo.InvariantCulture, $"taking off {takeOff:0} m on") : "no street to take off from near");
        byAir = byAirNeeded < needed;
        if (byAir) why += ", flying";
        return MathF.Min(needed, byAirNeeded) <= allowed * Tuning.TimeShare;
    }

    private readonly Collider[] _carHits = new Collider[16];
    private readonly Rigidbody?[] _carsSeen = new Rigidbody?[64];

    /// <summary>The traffic cars on the first stretch of <paramref name="route"/> (those farther off are parked out of the world).</summary>
    private int CarsAlong(Route route)
    {
        int mask = TrafficMask();
        if (mask == 0) return 0;
        int seen = 0;
        float end = MathF.Min(route.Length, Tuning.CarsLookAlong);
        for (float along = 0f; along <= end; along += 12f)
        {
            Vector3 p = route.PointAt(along, out _, out _);
            int n = PhysicsWorld.OverlapSphereNonAlloc(p, 9f, _carHits, mask);
            for (int i = 0; i < n; i++)
            {
                Rigidbody? car = _carHits[i].AttachedRigidbody;
                if (car is null || Array.IndexOf(_carsSeen, car, 0, seen) >= 0 || seen == _carsSeen.Length) continue;
                _carsSeen[seen++] = car;
            }
        }
        Array.Clear(_carsSeen, 0, seen);
        return seen;
    }

    private void TrackJob()
    {
        FireGroupHandler? job = ActiveJob?.Invoke();
        if (job is not null && job == _job) _jobTimeLeft = JobTimeLeft?.Invoke() ?? float.PositiveInfinity;
        if (job == _job) return;
        if (_job is not null) EndJob(_job);
        _job = job;
        if (job is null) return;
        _jobNumber++;
        _jobStart = Clock.Time;
        _jobDriven = 0f;
        _jobFires = job.Fires.Count;
        _jobTimeLeft = float.PositiveInfinity;
        _failedBefore = JobsFailedTotal?.Invoke() ?? 0;
        _gaveUpInJob = false;
        _aimFire = -1;
        Array.Clear(_spent);
    }

    private void EndJob(FireGroupHandler job)
    {
        bool done = job.IsAllFiresExtinguished();
        // Ended with time still on the clock, not given up and not failed by the game (a reset such as the truck
        // falling in the water fails it there): whatever stopped the run cut it short.
        bool countedFailed = JobsFailedTotal is not null && JobsFailedTotal() > _failedBefore;
        bool cut = !done && !_gaveUpInJob && !countedFailed && _jobTimeLeft > 1f;
        if (done) JobsCompleted++;
        else if (!cut) JobsFailed++;
        string how = done ? "completed in" : cut ? "left unfinished after" : "failed in";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"job {_jobNumber} {how} {Clock.Time - _jobStart:0.0} s of game time, {_jobFires} fire{(_jobFires == 1 ? "" : "s")}, {_jobDriven:0} m driven");
        LastJobTimes = SpentText();
        JobReported?.Invoke(line);
    }

    private void TrackDistance()
    {
        Transform? truck = TruckTransform();
        if (truck is null) return;
        Vector3 p = truck.Position;
        if (_hasLastTruckPos)
        {
            float d = Vector3.Distance(p, _lastTruckPos);
            // A wrap or a reset moves the truck by far more than a frame's driving.
            if (d < 10f && _job is not null) _jobDriven += d;
        }
        _lastTruckPos = p;
        _hasLastTruckPos = true;
    }

    private void NavigateMenus(ScreenManager screens)
    {
        ReleaseMovement();
        if (_menuWait > 0)
        {
            _menuWait--;
            return;
        }
        ScreenManager.ScreenType top = screens.GetTopmostScreen();
        _statusScreen = top;
        SetStatus("menus: {2}");
        ButtonHandler.ButtonType? want = top switch
        {
            ScreenManager.ScreenType.AdPersonalisation => ButtonHandler.ButtonType.AdPersonalisationContinuePersonalised,
            ScreenManager.ScreenType.Menu => MapId == 1 ? ButtonHandler.ButtonType.StartGameMap2 : ButtonHandler.ButtonType.StartGameMap1,
            ScreenManager.ScreenType.ControlSelect => ButtonHandler.ButtonType.SelectJoystickControls,
            ScreenManager.ScreenType.Pause => ButtonHandler.ButtonType.UnPauseGame,
            ScreenManager.ScreenType.Rating => ButtonHandler.ButtonType.RatingScreenLater,
            _ => null,
        };
        if (want is null && top is not (ScreenManager.ScreenType.Loading or ScreenManager.ScreenType.Unknown))
        {
            // A screen it has no business on: back out of it, as Esc does.
            Tap(KeyCode.Escape);
            _menuWait = 60;
            return;
        }
        if (want is null) return;
        ScreenOptionHighlightHandler? highlight = HighlightOf(top);
        if (highlight is null) return;
        int index = -1;
        for (int i = 0; i < highlight.Buttons.Count; i++)
            if (highlight.Buttons[i].ButtonEvent is { } b && b.ButtonActionType == want && b.GameObject.ActiveInHierarchy) index = i;
        if (index < 0) return;
        // The arrows move the highlight, Enter presses it, as on the keyboard.
        Tap(highlight.SelectedID == index ? KeyCode.Return : KeyCode.RightArrow);
        _menuWait = 6;
    }

    /// <summary>The highlight of the screen's buttons, authored on the screen's root or under it.</summary>
    public Func<ScreenManager.ScreenType, ScreenOptionHighlightHandler?>? HighlightFor;

    private ScreenOptionHighlightHandler? HighlightOf(ScreenManager.ScreenType screen) => HighlightFor?.Invoke(screen);

    private static Transform? TruckTransform()
    {
        VehicleData? v = VehicleManager.Instance?.GetActiveVehicle();
        return v?.SelfRigidbody?.Transform ?? v?.Container?.Transform;
    }

    private static Rigidbody? TruckBody() => VehicleManager.Instance?.GetActiveVehicle()?.SelfRigidbody;

    // ---- inputs ---------------------------------------------------------------------------------

    private void Tap(KeyCode key)
    {
        for (int i = 0; i < _tapCount; i++)
            if (_tapKeys[i] == key) return;
        if (_tapCount == _tapKeys.Length) return;
        InputSystem.SetVirtualKey(key, true);
        _tapKeys[_tapCount] = key;
        _tapFrames[_tapCount] = 2;
        _tapCount++;
    }

    private void StepTaps()
    {
        for (int i = _tapCount - 1; i >= 0; i--)
        {
            if (--_tapFrames[i] > 0) continue;
            InputSystem.SetVirtualKey(_tapKeys[i], false);
            _tapCount--;
            _tapKeys[i] = _tapKeys[_tapCount];
            _tapFrames[i] = _tapFrames[_tapCount];
        }
    }

    /// <summary>The on-screen stick: sideways and forward, each −1..1.</summary>
    private static void Steer(float horizontal, float vertical)
    {
        InputManager? input = InputManager.Instance;
        if (input is null) return;
        input.SetAxis(HorizontalAxis, horizontal);
        input.SetAxis(VerticalAxis, vertical);
    }

    private static void Hold(KeyCode key, bool down) => InputSystem.SetVirtualKey(key, down);

    private static void HoldBrake() => Hold(KeyCode.Space, true);

    private void ReleaseMovement()
    {
        Steer(0f, 0f);
        Hold(KeyCode.Space, false);
        Hold(KeyCode.J, false);
        Hold(KeyCode.L, false);
        Hold(KeyCode.I, false);
        Hold(KeyCode.K, false);
    }

    private void ReleaseAll()
    {
        ReleaseMovement();
        InputSystem.ReleaseVirtualKeys();
        _tapCount = 0;
    }

    public const string HorizontalAxis = "Horizontal_TouchInput";
    public const string VerticalAxis = "Vertical_TouchInput";
}

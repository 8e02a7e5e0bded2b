using System.Globalization;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

// Distance accounting, the read-outs and the velocity memory.
public sealed partial class VehicleManager
{
    /// <summary>Frames summed between two conversions of the summed speed into miles.</summary>
    public const int FramesPerFlush = 10;

    /// <summary>Seconds of driving between two writes of the miles, so a crash costs at most this much.</summary>
    public const float DrivingSecondsPerSave = 30f;

    private const int CachedSpeedTexts = 400;
    private float _drivingSinceSave;
    private readonly string[] _speedTexts = MakeSpeedTexts();
    private long _shownHundredths = long.MinValue;
    private string _distanceText = "";

    protected override void Update()
    {
        if (!IsInstance) return;
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null || !screens.IsIngame()) return;

        VehicleData? v = GetActiveVehicle();
        VehicleHandler? car = v?.CarScript;
        if (v is not null && car is not null)
        {
            float s = MathF.Abs(GetSpeed());
            DriveDistanceSinceLastFlush += s;
            if (WriteGroundedFlag && InputManager.Instance is { } input) input.vehicleGrounded = car.GetGroundedWheels() > 0;

            if (CameraManager.Instance is { } cam)
            {
                if (car.IsSkidding() && v.Camera3rdPersonTransform is { } mount) cam.EnableOverrideVelocity(mount.Forward, true);
                else cam.DisableOverrideVelocity(true);
            }

            if (FramesSinceLastFlush % 2 == 0)
            {
                if (GameManager.Instance?.IsInVehicleMode ?? true)
                {
                    UpdateSpeedLabel(s);
                    UpdateSpeedBar(s, car.GetMaxSpeed());
                }
                else if (RopeHandler.Instance is { } hose)
                {
                    UpdateHoseLengthLabel(hose.CurRopeDistance);
                    UpdateHoseLengthBar(hose.CurRopeDistance, hose.MaxRopeDistance);
                }
            }

            if (FramesSinceLastFlush >= FramesPerFlush)
            {
                float d = Clock.DeltaTime * DriveDistanceSinceLastFlush / 60f / 60f;
                TotalDriveDistance += d;
                TotalDriveDistanceSession += d;
                v.Mileage += d;
                UpdateDriveDistanceLabel(TotalDriveDistance);
                DriveDistanceSinceLastFlush = 0f;
                FramesSinceLastFlush = 0;
            }
            if (s >= 1f)
            {
                _drivingSinceSave += Clock.DeltaTime;
                if (_drivingSinceSave >= DrivingSecondsPerSave) SaveDriveDistance();
            }
        }
        FramesSinceLastFlush++;
    }

    protected override void FixedUpdate()
    {
        if (!IsInstance) return;
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null || !screens.IsIngame()) return;
        Rigidbody? body = GetActiveVehicle()?.SelfRigidbody;
        if (body is null) return;
        LastVelocity = body.Velocity;
        LastAngularVelocity = body.AngularVelocity;
    }

    /// <summary>Gives the truck back the velocities of the step before a collision, so a hit does not slow it.</summary>
    public void RestoreLastPlayerVelocities()
    {
        Rigidbody? body = GetActiveVehicle()?.SelfRigidbody;
        if (body is null) return;
        body.Velocity = LastVelocity;
        body.AngularVelocity = LastAngularVelocity;
    }

    /// <summary>The whole mph the speedometer shows now; other speed read-outs follow it so the two never disagree.</summary>
    public float ShownSpeed { get; private set; }

    public void UpdateSpeedLabel(float Speed)
    {
        float shown = MathF.Round(Speed, MidpointRounding.AwayFromZero);
        ShownSpeed = float.IsFinite(shown) ? shown : 0f;
        // The label manager may already have run this frame; refresh it now so both show one number.
        if (IngameLabelManager.Instance is { SpeedLabelManualUpdate: false } labels) labels.UpdateLabel(IngameLabelManager.LabelType.Speed, "");
        if (IngameSpeedometerLabel is null) return;
        IngameSpeedometerLabel.Text = SpeedText(Speed);
    }

    // Made with the roster, so driving never makes a speed text.
    private static string[] MakeSpeedTexts()
    {
        var texts = new string[CachedSpeedTexts];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " mph";
        return texts;
    }

    /// <summary>"42 mph": the speed rounded to a whole number; the common values are made once.</summary>
    public string SpeedText(float speed)
    {
        float rounded = MathF.Round(speed, MidpointRounding.AwayFromZero);
        if (!float.IsFinite(rounded)) rounded = 0f;
        if (rounded >= 0f && rounded < CachedSpeedTexts)
        {
            return _speedTexts[(int)rounded];
        }
        return rounded.ToString("F0", CultureInfo.InvariantCulture) + " mph";
    }

    public void UpdateSpeedBar(float Speed, float MaxSpeed) => SetFill(IngameSpeedometerInnerBar, Speed, MaxSpeed);

    private const int CachedHoseTexts = 201;
    private readonly string[] _hoseTexts = MakeHoseTexts();

    private static string[] MakeHoseTexts()
    {
        var texts = new string[CachedHoseTexts];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "m";
        return texts;
    }

    /// <summary>"23m"; the lengths a hose can have are made once, so walking never makes a text.</summary>
    public void UpdateHoseLengthLabel(float Length)
    {
        if (IngameHoseLengthLabel is null) return;
        float rounded = MathF.Round(Length, MidpointRounding.AwayFromZero);
        IngameHoseLengthLabel.Text = rounded >= 0f && rounded < CachedHoseTexts
            ? _hoseTexts[(int)rounded]
            : Length.ToString("F0", CultureInfo.InvariantCulture) + "m";
    }

    public void UpdateHoseLengthBar(float Length, float MaxLength) => SetFill(IngameHoseLengthInnerBar, Length, MaxLength);

    public void UpdateDriveDistanceLabel(float Distance)
    {
        IngameTotalDriveDistanceReadout?.Show(Hundredths(Distance));
        if (IngameTotalDriveDistanceLabel is null) return;
        IngameTotalDriveDistanceLabel.Text = DistanceText(Distance);
    }

    private static long Hundredths(float distance)
    {
        double h = Math.Round((double)distance * 100.0, MidpointRounding.AwayFromZero);
        return double.IsFinite(h) ? (long)h : 0;
    }

    /// <summary>"12.34mi"; a new text is made only when the shown hundredth changes.</summary>
    public string DistanceText(float distance)
    {
        long h = Hundredths(distance);
        if (h != _shownHundredths)
        {
            _shownHundredths = h;
            _distanceText = (h / 100.0).ToString("F2", CultureInfo.InvariantCulture) + "mi";
        }
        return _distanceText;
    }

    /// <summary>Moves the right edge of a bar's fill to <paramref name="value"/> ÷ <paramref name="max"/> of the way across.</summary>
    private static void SetFill(Widget? fill, float value, float max)
    {
        if (fill is null) return;
        float f = max > 0f ? MathX.Clamp01(value / max) : 0f;
        if (!float.IsFinite(f)) f = 0f;
        fill.RightAnchor.Relative = f;
        fill.UpdateAnchors();
    }
}

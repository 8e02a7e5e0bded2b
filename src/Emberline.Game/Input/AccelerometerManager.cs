/*
 * Each frame of tilt-controlled driving, Update feeds the x of GetAngle to the horizontal steering
 * axis. GetAngle eases RawSmoothedAngle toward the sensor and rotates it by CalibrationMatrix,
 * which starts as the identity and is replaced by SetCalibrationAngle. Both methods write
 * RawSmoothedAngle, so calibrating also moves the smoothing state.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Input;

/// <summary>
/// Tilt steering: the device's acceleration, smoothed and turned into the pose held at the last
/// calibration, steers through its x. Without a sensor the reading stays at its rest value.
/// </summary>
public sealed class AccelerometerManager : Component
{
    public static AccelerometerManager? Instance { get; private set; }

    public float LerpSpeed = 20f;
    public Vector3 RawSmoothedAngle = InputSystem.RestAcceleration;
    public Matrix4x4 CalibrationMatrix = Matrix4x4.Identity;

    static AccelerometerManager() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may have taken the slot, so only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    public Vector3 GetAngle(bool DoInstant)
    {
        // At 20 and a 1/60 s frame this covers a third of the gap; from 0.05 s up the clamp stops
        // it overshooting.
        float t = DoInstant ? 1f : Math.Clamp(LerpSpeed * Clock.UnscaledDeltaTime, 0f, 1f);
        RawSmoothedAngle = Vector3.Lerp(RawSmoothedAngle, InputSystem.Acceleration, t);
        // Facing downward: the y is folded so the reading stays continuous (the steering uses x only).
        if (RawSmoothedAngle.Z > 0f) RawSmoothedAngle.Y = RawSmoothedAngle.Y < 0f ? -1f : 2f * RawSmoothedAngle.Y + 1f;
        return Vector3.TransformNormal(RawSmoothedAngle, CalibrationMatrix);
    }

    public void SetCalibrationAngle()
    {
        // Called for its side effect: the smoothed angle jumps to the present reading, and the
        // result, still in the old calibration, is dropped.
        GetAngle(true);
        Quaternion q = FromTo(new Vector3(0f, 0f, -1f), RawSmoothedAngle);
        // The quaternion turns (0, 0, -1) into the held pose, so its inverse brings that pose back
        // to x = 0, which is straight ahead.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(q), out Matrix4x4 inv);
        CalibrationMatrix = inv;
    }

    protected override void Update()
    {
        GameManager? game = GameManager.Instance;
        InputManager? input = InputManager.Instance;
        if (game is null || input is null || game.SelectedControlMethod != GameManager.ControlMethods.Tilt) return;
        if (ScreenManager.Instance is not { } screens || !screens.IsIngame() || input.IsControllerActive || !game.IsInVehicleMode) return;
        input.SetAxis(TouchJoystick.HorizontalAxis, GetAngle(false).X);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-8f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product that cannot be normalized, so a perpendicular
        // axis is given outright.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

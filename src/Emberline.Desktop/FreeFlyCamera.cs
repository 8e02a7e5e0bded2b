using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// A developer camera for looking around a scene: WASD to move, Q/E down and up, Shift faster,
/// mouse look while the right button is held. Reads the keyboard and mouse directly and keeps
/// working while the game is paused.
/// </summary>
public sealed class FreeFlyCamera : Component
{
    private float _yaw, _pitch;
    private bool _looking;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 25f;

    public float FastMultiplier { get; set; } = 5f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float LookSensitivity { get; set; } = 0.15f;

    protected override void Start()
    {
        Vector3 e = Transform.EulerAngles;
        _yaw = e.Y;
        _pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Update()
    {
        if (!DesktopHost.IsWindowOpen) return;
        float dt = Clock.UnscaledDeltaTime;

        bool look = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (look != _looking)
        {
            _looking = look;
            if (look) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (look)
        {
            Vector2 d = Raylib.GetMouseDelta();
            _yaw += d.X * LookSensitivity;
            _pitch = Math.Clamp(_pitch + d.Y * LookSensitivity, -89f, 89f);
            Transform.Rotation = Engine.Mathematics.Quat.Euler(_pitch, _yaw, 0f);
        }

        Vector3 move = Vector3.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.W)) move += Transform.Forward;
        if (Raylib.IsKeyDown(KeyboardKey.S)) move -= Transform.Forward;
        if (Raylib.IsKeyDown(KeyboardKey.D)) move += Transform.Right;
        if (Raylib.IsKeyDown(KeyboardKey.A)) move -= Transform.Right;
        if (Raylib.IsKeyDown(KeyboardKey.E)) move += Vector3.UnitY;
        if (Raylib.IsKeyDown(KeyboardKey.Q)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        float speed = Speed * (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? FastMultiplier : 1f);
        Transform.Position += Vector3.Normalize(move) * speed * dt;
    }

    protected override void OnDisable()
    {
        if (_looking && DesktopHost.IsWindowOpen) Raylib.EnableCursor();
        _looking = false;
    }
}

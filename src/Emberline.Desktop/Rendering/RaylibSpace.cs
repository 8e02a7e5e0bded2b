using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// Converts between the engine's left-handed axes (Z forward) and raylib's right-handed ones by
/// mirroring Z, and holds the view of the camera being drawn, for layers that draw in 3D or
/// place 2D items over the scene.
/// </summary>
public static class RaylibSpace
{
    /// <summary>Mirror of Z, the change of handedness.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine position or direction in raylib's axes.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A raylib position or direction in the engine's axes.</summary>
    public static Vector3 ToEngine(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>
    /// An engine model matrix (System.Numerics, row vectors) as the matrix raylib's draw calls take:
    /// mirrored into raylib's axes and transposed to its column-vector layout. It flips winding.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);

    /// <summary>The engine camera being drawn (inside a 3D pass), or the last one drawn.</summary>
    public static Camera? CurrentCamera { get; internal set; }

    /// <summary>The raylib camera of <see cref="CurrentCamera"/>.</summary>
    public static Raylib_cs.Camera3D CurrentCamera3D { get; internal set; }

    /// <summary>View matrix of the current camera in raylib's axes (System.Numerics layout, row vectors).</summary>
    public static Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;

    /// <summary>Projection of the current camera (System.Numerics layout, OpenGL depth range -1..1).</summary>
    public static Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;

    /// <summary>
    /// Screen pixel (origin top-left, as raylib draws 2D) of an engine world point for the current
    /// camera; false when the point is behind the camera.
    /// </summary>
    public static bool WorldToScreen(Vector3 engineWorld, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(ToRaylib(engineWorld), 1f), View * Projection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * Raylib_cs.Raylib.GetScreenWidth(), (0.5f - y * 0.5f) * Raylib_cs.Raylib.GetScreenHeight());
        return true;
    }

    /// <summary>The raylib camera for an engine eye, forward and up.</summary>
    internal static Raylib_cs.Camera3D ToCamera3D(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees)
        => new(ToRaylib(eye), ToRaylib(eye + forward), ToRaylib(up), fovYDegrees, Raylib_cs.CameraProjection.Perspective);

    /// <summary>The view matrix raylib builds for a camera (right-handed look-at), in System.Numerics layout.</summary>
    internal static Matrix4x4 ViewOf(in Raylib_cs.Camera3D cam) => Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);

    /// <summary>OpenGL-style perspective (depth -1..1), as raylib builds it, in System.Numerics layout.</summary>
    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}

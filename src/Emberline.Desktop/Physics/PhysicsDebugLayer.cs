/*
 * Draws outlines of physics shapes and wheel rays over the finished scene, for debugging. Draw2D
 * handles the toggle key and the status text, and Draw3D does the wireframes for one camera; both
 * do nothing visible while Visible is false. Draw3D goes from colliders to shapes to line
 * segments, dropping distant shapes and stopping at a budget. Positions are computed in engine
 * space, and Line is the single exit to raylib, where Z is flipped.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Vehicles;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;

namespace Emberline.Desktop.Physics;

/// <summary>
/// Wireframes of the colliders near the camera and the vehicles' wheel rays; F8 switches it on
/// and off (off at start).
/// </summary>
internal sealed class PhysicsDebugLayer : IDesktopLayer
{
    /// <summary>
    /// Reach around the camera, measured to the edge of a shape's bounds and not to its centre.
    /// </summary>
    private const float Range = 120f;
    /// <summary>
    /// Budget for one Draw3D call, so each camera gets its own.
    /// </summary>
    private const int MaxShapes = 3000;

    public int Order => 200;

    public static bool Visible { get; set; }

    /// <summary>
    /// A trigger collider takes the Trigger colour whatever its body is doing; otherwise the colour
    /// tells static, awake and sleeping apart.
    /// </summary>
    private static readonly Raylib_cs.Color Static = new(120, 200, 255, 255);
    private static readonly Raylib_cs.Color Dynamic = new(255, 220, 80, 255);
    private static readonly Raylib_cs.Color Sleeping = new(170, 140, 90, 255);
    private static readonly Raylib_cs.Color Trigger = new(80, 255, 160, 255);
    private static readonly Raylib_cs.Color RayHit = new(60, 255, 60, 255);
    private static readonly Raylib_cs.Color RayMiss = new(255, 60, 60, 255);

    private int _drawn;
    private string _status = "";
    /// <summary>
    /// Far enough in the past that the text is built the first time it is shown: at frame 0 the
    /// difference is already 1000.
    /// </summary>
    private int _statusFrame = -1000;

    public void Draw2D()
    {
        // Read before the Visible test, or the key could never switch the display back on.
        if (Raylib.IsKeyPressed(KeyboardKey.F8)) Visible = !Visible;
        if (!Visible) return;
        int frame = Engine.Time.Clock.FrameCount;
        // The string is rebuilt only every 30 frames, so the numbers lag slightly but no new
        // string is allocated per frame.
        if (frame - _statusFrame >= 30)
        {
            _statusFrame = frame;
            _status = $"physics (F8): {PhysicsWorld.BodyCount} bodies, {PhysicsWorld.ColliderCount} colliders, {PhysicsWorld.StepCount} steps";
        }
        Raylib.DrawText(_status, 10, Raylib.GetScreenHeight() - 24, 16, Raylib_cs.Color.RayWhite);
    }

    public void Draw3D(Camera camera)
    {
        if (!Visible) return;
        PhysicsSystem? sys = PhysicsSystem.Current;
        if (sys is null) return;
        Vector3 eye = camera.Transform.Position;
        _drawn = 0;
        // Seen through the geometry they outline.
        Rlgl.DrawRenderBatchActive();
        // raylib collects geometry and draws it later, with the GL state of that moment. The flush
        // above therefore draws the earlier geometry while the depth test is still on.
        Rlgl.DisableDepthTest();
        foreach (Collider c in sys.StaticColliders) DrawCollider(c, eye, Static);
        foreach (Rigidbody rb in sys.Bodies)
        {
            Raylib_cs.Color col = rb.IsSleeping ? Sleeping : Dynamic;
            foreach (Collider c in rb.Colliders) DrawCollider(c, eye, col);
            if (rb.GetComponent<VehicleController>() is { } car) DrawWheels(car);
        }
        // Flushes the wireframes before the depth test returns; otherwise they would be drawn with
        // it and vanish behind the geometry.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawCollider(Collider c, Vector3 eye, Raylib_cs.Color color)
    {
        // Checked once per collider, so a collider that has been started is outlined in full.
        if (_drawn >= MaxShapes) return;
        foreach (RigidBodyShape s in c.Shapes)
        {
            JBoundingBox box = s.WorldBoundingBox;
            Vector3 centre = ((box.Min + box.Max) * 0.5f).ToV();
            Vector3 half = ((box.Max - box.Min) * 0.5f).ToV();
            // Compares squares to avoid a root. The range grows by the half diagonal of the
            // bounds, so a large shape shows even if its centre is far off: half extents of 3, 4
            // and 0 add 5, which keeps it up to 125 away.
            if (Vector3.DistanceSquared(centre, eye) > (Range + half.Length()) * (Range + half.Length())) continue;
            _drawn++;
            DrawShape(s, c.IsTrigger ? Trigger : color);
        }
    }

    private static void DrawShape(RigidBodyShape s, Raylib_cs.Color color)
    {
        RigidBody b = s.RigidBody;
        Vector3 pos = b.Position.ToV();
        Quaternion rot = b.Orientation.ToQ();
        Vector3 offset = Vector3.Zero;
        Quaternion local = Quaternion.Identity;
        RigidBodyShape inner = s;
        // A TransformedShape wraps another shape with its own offset and rotation relative to the
        // body. It is unwrapped so that the switch below sees the real shape; an unwrapped shape
        // keeps zero offset and identity.
        if (s is TransformedShape ts)
        {
            offset = ts.Translation.ToV();
            local = Quaternion.CreateFromRotationMatrix(ToMatrix(ts.Transformation));
            inner = ts.OriginalShape;
        }
        Vector3 centre = pos + Vector3.Transform(offset, rot);
        // The right factor applies first: the shape's own rotation, then the body's. Swapping them
        // would turn offset shapes the wrong way.
        Quaternion q = rot * local;
        // Shape types not listed here draw nothing, though they still count towards the budget.
        switch (inner)
        {
            case BoxShape box:
                DrawBox(centre, q, box.Size.ToV() * 0.5f, color);
                break;
            case SphereShape sphere:
                DrawCircle(centre, q, Vector3.UnitX, Vector3.UnitY, sphere.Radius, color);
                DrawCircle(centre, q, Vector3.UnitY, Vector3.UnitZ, sphere.Radius, color);
                DrawCircle(centre, q, Vector3.UnitZ, Vector3.UnitX, sphere.Radius, color);
                break;
            case CapsuleShape cap:
                // The capsule's axis is its local Y. It is shown as a ring at each end of the
                // straight part and four lines between them, without the round caps.
                float hl = cap.Length * 0.5f;
                DrawCircle(centre + Vector3.Transform(new Vector3(0f, hl, 0f), q), q, Vector3.UnitX, Vector3.UnitZ, cap.Radius, color);
                DrawCircle(centre - Vector3.Transform(new Vector3(0f, hl, 0f), q), q, Vector3.UnitX, Vector3.UnitZ, cap.Radius, color);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    Vector3 side = new(MathF.Cos(a) * cap.Radius, 0f, MathF.Sin(a) * cap.Radius);
                    Line(centre + Vector3.Transform(side + new Vector3(0f, hl, 0f), q), centre + Vector3.Transform(side - new Vector3(0f, hl, 0f), q), color);
                }
                break;
            case TriangleShape tri:
                // The vertices come back in world space already, so centre and q are not applied.
                tri.GetWorldVertices(out JVector a0, out JVector b0, out JVector c0);
                Line(a0.ToV(), b0.ToV(), color);
                Line(b0.ToV(), c0.ToV(), color);
                Line(c0.ToV(), a0.ToV(), color);
                break;
        }
    }

    private static Matrix4x4 ToMatrix(in JMatrix m)
    {
        // Jitter's columns hold the images of the axes, so they become rows here.
        // CreateFromRotationMatrix expects a pure rotation as input.
        JVector c1 = m.GetColumn(0), c2 = m.GetColumn(1), c3 = m.GetColumn(2);
        // Rows of a System.Numerics rotation are the images of the axes.
        return new Matrix4x4(c1.X, c1.Y, c1.Z, 0, c2.X, c2.Y, c2.Z, 0, c3.X, c3.Y, c3.Z, 0, 0, 0, 0, 1);
    }

    private static void DrawBox(Vector3 c, Quaternion q, Vector3 h, Raylib_cs.Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Each bit of the index picks the sign on one axis: corner 5, binary 101, is +X, -Y,
            // +Z.
            var corner = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = c + Vector3.Transform(corner, q);
        }
        for (int i = 0; i < 8; i++)
        {
            // Corners that differ in one bit share an edge. Drawing only from the end whose bit is
            // clear gives each of the 12 edges once: corner 0 connects to 1, 2 and 4.
            if ((i & 1) == 0) Line(p[i], p[i | 1], color);
            if ((i & 2) == 0) Line(p[i], p[i | 2], color);
            if ((i & 4) == 0) Line(p[i], p[i | 4], color);
        }
    }

    /// <summary>
    /// u and v must be perpendicular unit vectors in the shape's local space; they span the plane
    /// of the circle.
    /// </summary>
    private static void DrawCircle(Vector3 c, Quaternion q, Vector3 u, Vector3 v, float r, Raylib_cs.Color color)
    {
        const int n = 16;
        Vector3 prev = c + Vector3.Transform(u * r, q);
        for (int i = 1; i <= n; i++)
        {
            // Steps of 22.5 degrees. The last one, i = n, is a full turn and closes the ring.
            float a = i * MathF.Tau / n;
            Vector3 next = c + Vector3.Transform((u * MathF.Cos(a) + v * MathF.Sin(a)) * r, q);
            Line(prev, next, color);
            prev = next;
        }
    }

    private static void DrawWheels(VehicleController car)
    {
        var t = car.Transform;
        foreach (VehicleWheel w in car.Wheels)
        {
            Vector3 mount = t.TransformPoint(w.LocalPosition);
            // A wheel in the air shows the full reach of its ray, down the car's own axis: travel
            // 0.3 and radius 0.35 give 0.65.
            Vector3 end = w.IsGrounded ? w.ContactPoint : mount - t.Up * (w.SuspensionTravel + w.Radius);
            Line(mount, end, w.IsGrounded ? RayHit : RayMiss);
            if (w.IsGrounded) Line(w.ContactPoint, w.ContactPoint + w.ContactNormal * 0.5f, RayHit);
        }
    }

    /// <summary>
    /// raylib's Z axis points opposite to the engine's, so (1, 2, 3) is drawn at (1, 2, -3).
    /// Callers must pass engine coordinates, or the flip would happen twice.
    /// </summary>
    private static void Line(Vector3 a, Vector3 b, Raylib_cs.Color color)
        => Raylib.DrawLine3D(new Vector3(a.X, a.Y, -a.Z), new Vector3(b.X, b.Y, -b.Z), color);
}

/*
 * Draws line renderers as camera-facing ribbons of two triangles per segment. DrawLines runs for
 * each camera between its opaque and blended meshes, filters by layer, builds each ribbon in
 * engine world space and passes corners to Vertex, which converts them to raylib's axes.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Raylib_cs;
using Color = Emberline.Engine.Rendering.Color;

namespace Emberline.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>Each line renderer as a flat ribbon turned toward the camera, in one batch.</summary>
    private static void DrawLines(Camera cam, Vector3 eye)
    {
        IReadOnlyList<LineRenderer> lines = RenderRegistry.Lines;
        if (lines.Count == 0) return;
        int mask = cam.CullingMask;
        // A ribbon's winding depends on its direction, so either face may be seen.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            ReadOnlySpan<Vector3> pts = line.Positions;
            if (pts.Length < 2 || !line.IsActiveAndEnabled) continue;
            if ((mask & (1 << line.GameObject.Layer)) == 0) continue;
            Matrix4x4 toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
            float half = line.Width * 0.5f;
            Color c = line.Color;

            // Six vertices per segment: 4 points need 18.
            Rlgl.CheckRenderBatchLimit((pts.Length - 1) * 6);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Vector3 a = Vector3.Transform(pts[0], toWorld);
            for (int k = 1; k < pts.Length; k++)
            {
                Vector3 b = Vector3.Transform(pts[k], toWorld);
                Vector3 along = b - a;
                // Perpendicular to both the segment and the view from its midpoint.
                Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                float len = side.Length();
                // Near zero when points coincide or the segment points at the eye; skipping avoids
                // the division.
                if (len > 1e-8f)
                {
                    side *= half / len;
                    Vertex(a - side);
                    Vertex(a + side);
                    Vertex(b + side);
                    Vertex(a - side);
                    Vertex(b + side);
                    Vertex(b - side);
                }
                a = b;
            }
            Rlgl.End();
        }
        // Draws the queued triangles while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 engine) => Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
}

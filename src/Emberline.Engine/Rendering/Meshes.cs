/*
 * Wraps MeshBuilder for single shapes: each method fills a new builder around the origin and
 * returns a separate Mesh, so editing one result leaves the others alone. A colour passed in is
 * stored in the vertices, and the material's colour still multiplies it.
 */
using System.Numerics;

namespace Emberline.Engine.Rendering;

/// <summary>Ready-made primitive meshes, white so that a material colour tints them.</summary>
public static class Meshes
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.White);
        return b.ToMesh("Box");
    }

    public static Mesh Cube() => Box(Vector3.One);

    public static Mesh Cylinder(float radius, float height, int sides = 16, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, sides, Quaternion.Identity, color ?? Color.White);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Sphere(float radius, int rings = 8, int segments = 12, Color? color = null)
    {
        var b = new MeshBuilder();
        // With the default 8 rings and 12 segments, each segment has two pole triangles and six
        // quads, giving 360 vertices.
        b.AddSphere(Vector3.Zero, radius, rings, segments, color ?? Color.White);
        return b.ToMesh("Sphere");
    }

    public static Mesh Plane(float sizeX, float sizeZ, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, sizeX, sizeZ, color ?? Color.White);
        return b.ToMesh("Plane");
    }

    /// <summary>A unit quad in the XY plane facing -Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad(Color? color = null)
    {
        var b = new MeshBuilder();
        // Here b - a is (0,1,0) and d - a is (1,0,0), so the normal is (0,0,-1).
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), color ?? Color.White);
        return b.ToMesh("Quad");
    }
}

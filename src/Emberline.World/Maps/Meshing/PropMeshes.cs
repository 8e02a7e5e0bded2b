/*
 * Models street props, vehicles and trees from a few boxes, cones and blobs written into a
 * MeshWriter. Add places a prop by kind, position and yaw, and AddTree sizes a tree from its data.
 * Both append to a writer the caller supplies, so many models can share a mesh, while Create uses
 * a writer of its own and returns a separate mesh. Callers that share a writer reserve room
 * beforehand, so the vertex budgets must be kept in step with the shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Meshing;

/// <summary>Low-poly models of the props and trees: merged into the map's meshes, or made as a mesh of their own.</summary>
public static class PropMeshes
{
    private static readonly Color Metal = Color.FromHex("5B6066");
    private static readonly Color Lamp = Color.FromHex("FFF2C0");
    private static readonly Color Wood = Color.FromHex("8A6038");
    private static readonly Color Trunk = Color.FromHex("6B4A2E");

    /// <summary>The model of a prop standing at the origin facing +Z, for a prop that is an object of its own.</summary>
    public static Mesh Create(PropKind kind, int variant = 0)
    {
        // A fresh writer rather than a rented one, so the pool is not involved.
        var w = new MeshWriter();
        Add(w, kind, Vector3.Zero, 0f, variant);
        return w.ToMesh(kind.ToString());
    }

    /// <summary>An upper bound of the vertices <see cref="Add"/> writes for a kind.</summary>
    internal static int VertexBudget(PropKind kind) => kind switch
    {
        PropKind.ParkedCar or PropKind.WreckedCar => 150,
        PropKind.BusStop => 100,
        PropKind.Boat => 80,
        _ => 60,
    };

    /// <summary>
    /// A conifer takes 20 vertices for the trunk and 6 * 6 for the cone, 56 in all; other trees
    /// take 20 + 30 = 50.
    /// </summary>
    internal const int TreeVertexBudget = 60;

    /// <summary>
    /// Writes one prop, with sizes in metres around a foot point at the origin and the front
    /// towards +Z, then turned by yaw and moved to at. A kind without a case adds nothing. Variant
    /// only matters for the paint of a parked car.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Add(MeshWriter b, PropKind kind, Vector3 at, float yaw, int variant = 0)
    {
        Quaternion r = Quat.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), r);
        // Centre and size are in the prop's own frame; P moves the centre and r turns the box
        // itself. Without a top colour the top matches the sides.
        void Box(float x, float y, float z, float sx, float sy, float sz, Color c, Color? top = null) => b.Box(P(x, y, z), new Vector3(sx, sy, sz), r, c, top ?? c);
        switch (kind)
        {
            case PropKind.StreetLamp:
                Box(0, 3.5f, 0, 0.18f, 7f, 0.18f, Metal);
                // The arm starts at the pole and reaches 1.85 m forward, its top level with the
                // pole's at 7 m.
                Box(0, 6.9f, 0.9f, 0.4f, 0.2f, 1.9f, Metal, Lamp);
                break;
            case PropKind.Bench:
                Box(0, 0.45f, 0, 1.8f, 0.08f, 0.45f, Wood);
                // The backrest sits at the rear edge of the seat, so whoever sits there looks
                // along +Z.
                Box(0, 0.8f, -0.22f, 1.8f, 0.4f, 0.06f, Wood);
                Box(-0.75f, 0.22f, 0, 0.08f, 0.44f, 0.4f, Metal);
                Box(0.75f, 0.22f, 0, 0.08f, 0.44f, 0.4f, Metal);
                break;
            case PropKind.BusStop:
                Box(0, 2.5f, 0, 3.2f, 0.1f, 1.5f, Color.FromHex("3A6EA5"));
                // The back panel is at -Z and the posts are at +Z, which leaves the shelter open
                // to the front.
                Box(0, 1.25f, -0.7f, 3.2f, 2.3f, 0.06f, Color.FromHex("BFD8E8"));
                Box(-1.5f, 1.25f, 0.6f, 0.1f, 2.5f, 0.1f, Metal);
                Box(1.5f, 1.25f, 0.6f, 0.1f, 2.5f, 0.1f, Metal);
                Box(0, 0.45f, -0.45f, 2.4f, 0.08f, 0.4f, Wood);
                break;
            case PropKind.TrafficCone:
                Box(0, 0.04f, 0, 0.5f, 0.08f, 0.5f, Color.FromHex("E8602C"));
                // The cone starts at 0.08, on top of its foot, and ends at 0.7. Pyramid takes no
                // rotation, so yaw affects only the foot.
                Pyramid(b, P(0, 0.08f, 0), 0.2f, 0.62f, Color.FromHex("F07A30"));
                break;
            case PropKind.Barrier:
                Box(0, 0.7f, 0, 2f, 0.25f, 0.1f, Color.FromHex("E03030"), Color.White);
                Box(-0.9f, 0.35f, 0, 0.08f, 0.7f, 0.5f, Metal);
                Box(0.9f, 0.35f, 0, 0.08f, 0.7f, 0.5f, Metal);
                break;
            case PropKind.Bin:
                Box(0, 0.5f, 0, 0.6f, 1f, 0.6f, Color.FromHex("2F5E3A"), Color.FromHex("1E3A24"));
                break;
            case PropKind.Hydrant:
                Box(0, 0.4f, 0, 0.3f, 0.8f, 0.3f, Color.FromHex("C82020"), Color.FromHex("E0E0E0"));
                break;
            case PropKind.Dumpster:
                Box(0, 0.7f, 0, 1.9f, 1.4f, 1.2f, Color.FromHex("2E6B8F"), Color.FromHex("25556F"));
                break;
            case PropKind.Crate:
                Box(0, 0.6f, 0, 1.2f, 1.2f, 1.2f, Color.FromHex("A07A48"));
                break;
            case PropKind.Bollard:
                Box(0, 0.45f, 0, 0.25f, 0.9f, 0.25f, Color.FromHex("2A2A2A"));
                break;
            case PropKind.ParkedCar:
            case PropKind.WreckedCar:
            {
                bool wreck = kind == PropKind.WreckedCar;
                Color body = wreck ? Color.FromHex("3A302A") : Palette(variant);
                Box(0, 0.65f, 0, 1.8f, 0.7f, 4.3f, body);
                // The cabin rests on the body, whose top is at 0.65 + 0.35 = 1. Passing body as
                // the top colour paints the roof and leaves the sides dark as windows.
                Box(0, 1.3f, -0.2f, 1.6f, 0.6f, 2.2f, wreck ? Color.FromHex("1E1A18") : Color.FromHex("2A3440"), body);
                for (int w = 0; w < 4; w++)
                    Box(w % 2 == 0 ? -0.85f : 0.85f, 0.33f, w < 2 ? 1.35f : -1.35f, 0.3f, 0.66f, 0.66f, Color.FromHex("1A1A1A"));
                break;
            }
            case PropKind.Boat:
                // The hull reaches from -0.2 to 1.2, so its lower edge lies below the point where
                // the boat is placed.
                Box(0, 0.5f, 0, 3f, 1.4f, 9f, Color.FromHex("E8E8E8"), Color.FromHex("9A7A5A"));
                Box(0, 1.8f, -1f, 2.2f, 1.4f, 3f, Color.FromHex("D0D8E0"));
                break;
            case PropKind.Rock:
                // Sunk 0.05 m into the ground, so no gap shows beneath it.
                Box(0, 0.35f, 0, 1.4f, 0.8f, 1.1f, Color.FromHex("8C8A84"));
                break;
            case PropKind.Bush:
                Blob(b, P(0, 0.55f, 0), 0.9f, 0.6f, Color.FromHex("6B7A3A"));
                break;
        }
    }

    /// <summary>
    /// Repeats after six: variant 8 gets colour 2. A negative remainder falls to the last colour
    /// instead of failing.
    /// </summary>
    private static Color Palette(int v) => (v % 6) switch
    {
        0 => Color.FromHex("B83A30"),
        1 => Color.FromHex("2F5F9E"),
        2 => Color.FromHex("D9D9D9"),
        3 => Color.FromHex("2B2B2B"),
        4 => Color.FromHex("6E8F4A"),
        _ => Color.FromHex("C9A23A"),
    };

    /// <summary>
    /// Writes a tree standing at its position plus offset, which brings it into the caller's frame.
    /// Trunk thickness follows the crown's radius, and the crown's top ends at the tree's full
    /// height.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AddTree(MeshWriter b, TreeData t, Vector3 offset)
    {
        Vector3 at = t.Position + offset;
        float trunk = t.Height * (t.Conifer ? 0.25f : 0.4f);
        b.Box(at + new Vector3(0, trunk * 0.5f, 0), new Vector3(t.Radius * 0.22f, trunk, t.Radius * 0.22f), Quaternion.Identity, Trunk, Trunk);
        if (t.Conifer)
        {
            // The cone begins partway down the trunk and hides its upper end: at height 10 the
            // trunk is 2.5, the cone starts at 1.5 and is 8.5 tall.
            Pyramid(b, at + new Vector3(0, trunk * 0.6f, 0), t.Radius, t.Height - trunk * 0.6f, Color.FromHex("2F5A38"), 6);
        }
        else
        {
            // The crown fills what the trunk leaves: at height 10 the trunk is 4 and h is 6, so
            // the blob is centred at 7 with a half height of 3 and tops out at 10.
            float h = t.Height - trunk;
            Blob(b, at + new Vector3(0, trunk + h * 0.5f, 0), t.Radius, h * 0.5f, Color.FromHex("4E8A3C"));
        }
    }

    /// <summary>A five-sided double pyramid: a round-ish canopy or bush in 10 triangles.</summary>
    private static void Blob(MeshWriter b, Vector3 c, float radius, float halfHeight, Color color)
    {
        // The underside is shallower than the top, 0.7 of its height, and darker, which gives the
        // shape some shading of its own.
        Vector3 top = c + new Vector3(0, halfHeight, 0), bottom = c - new Vector3(0, halfHeight * 0.7f, 0);
        Color dark = color * 0.82f;
        for (int s = 0; s < 5; s++)
        {
            float a0 = MathF.Tau * s / 5f, a1 = MathF.Tau * (s + 1) / 5f;
            Vector3 p0 = c + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            Vector3 p1 = c + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            b.Tri(top, p0, p1, color);
            // The rim points are swapped against the upper triangle, so this face points down and
            // outward.
            b.Tri(bottom, p1, p0, dark);
        }
    }

    /// <summary>A cone of <paramref name="sides"/> faces with its base.</summary>
    private static void Pyramid(MeshWriter b, Vector3 baseCenter, float radius, float height, Color color, int sides = 4)
    {
        Vector3 top = baseCenter + new Vector3(0, height, 0);
        for (int s = 0; s < sides; s++)
        {
            // Corners start at +Z and go round towards +X; radius is measured to a corner, not to
            // the middle of a side.
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            Vector3 p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            Vector3 p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            b.Tri(top, p0, p1, color);
            // Each side adds a slice of the base, facing down, so a cone costs 6 vertices a side:
            // 24 with four sides, 36 with six.
            b.Tri(baseCenter, p1, p0, color * 0.7f);
        }
    }
}

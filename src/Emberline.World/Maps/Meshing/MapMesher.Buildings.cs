using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Meshing;

internal sealed partial class MapMesher
{
    /// <summary>Window bands per building at most; taller buildings band every other floor.</summary>
    private const int MaxBands = 16;

    /// <summary>Window bands of a tower's stand-in seen from afar.</summary>
    private const int DistantBands = 7;

    private static int BandCount(BuildingData b, int max = MaxBands)
    {
        if (b.Floors <= 0 || max <= 0) return 0;
        int bands = b.Floors;
        while (bands > max) bands = (bands + 1) / 2;
        return bands;
    }

    internal static int VertexBudget(BuildingData b) => 24 + BandCount(b) * 16 + (b.RoofHeight > 0f ? 16 : 0) + 24;

    private static void EmitBuilding(ChunkGeometry chunk, Vector3 o, BuildingData b)
    {
        if (b.Floors == 0)
        {
            AddBuilding(chunk.Far.For(VertexBudget(b)), b, o, true);
            return;
        }
        AddBuilding(chunk.Near.For(VertexBudget(b)), b, o, true);
        // Towers make the skyline: their stand-ins keep a few window bands and are drawn to the horizon.
        if (b.Kind == BuildingKind.Tower) AddBuilding(chunk.Skyline.For(VertexBudget(b)), b, o, false, DistantBands);
        else AddBuilding(chunk.Distant.For(VertexBudget(b)), b, o, false);
    }

    internal static void AddBuilding(MeshWriter mb, BuildingData b, Vector3 o, bool windows, int distantBands = 0)
    {
        Vector2 fp = b.Footprint * 0.5f;
        Vector3 c = b.Base + o;
        Vector2 min = new(c.X - fp.X, c.Z - fp.Y), max = new(c.X + fp.X, c.Z + fp.Y);
        float y0 = c.Y, y1 = c.Y + b.Size.Y;
        // Walls go a little into the ground so slopes and kerbs never show a gap.
        float foot = y0 - 0.6f;
        if (b.RoofHeight > 0f && !windows) y1 += b.RoofHeight * 0.5f;
        int bands = windows ? BandCount(b) : BandCount(b, distantBands);
        // Houses show their windows on the long sides only.
        bool ridgeAlongX = MathF.Abs(b.Yaw % 180f) < 45f;
        int bandsX = b.RoofHeight > 0f && ridgeAlongX ? 0 : bands, bandsZ = b.RoofHeight > 0f && !ridgeAlongX ? 0 : bands;
        Face(mb, new Vector3(max.X, 0, min.Y), Vector3.UnitZ, max.Y - min.Y, foot, y0, y1, bandsX, b);
        Face(mb, new Vector3(min.X, 0, max.Y), -Vector3.UnitZ, max.Y - min.Y, foot, y0, y1, bandsX, b);
        Face(mb, new Vector3(max.X, 0, max.Y), -Vector3.UnitX, max.X - min.X, foot, y0, y1, bandsZ, b);
        Face(mb, new Vector3(min.X, 0, min.Y), Vector3.UnitX, max.X - min.X, foot, y0, y1, bandsZ, b);

        // Seen from afar a house is a box under a roof-coloured top.
        if (b.RoofHeight > 0f && !windows)
        {
            Flat(mb, min, max, y1, Vector3.Zero, b.Roof);
            return;
        }
        if (b.RoofHeight > 0f)
        {
            bool ridgeX = ridgeAlongX;
            float top = y1 + b.RoofHeight, over = 0.4f;
            Vector2 rMin = min - new Vector2(over), rMax = max + new Vector2(over);
            if (ridgeX)
            {
                float zm = (min.Y + max.Y) * 0.5f;
                mb.Quad(new Vector3(rMin.X, y1, rMin.Y), new Vector3(rMin.X, top, zm), new Vector3(rMax.X, top, zm), new Vector3(rMax.X, y1, rMin.Y), b.Roof);
                mb.Quad(new Vector3(rMax.X, y1, rMax.Y), new Vector3(rMax.X, top, zm), new Vector3(rMin.X, top, zm), new Vector3(rMin.X, y1, rMax.Y), b.Roof * 0.85f);
                mb.Tri(new Vector3(max.X, y1, min.Y), new Vector3(max.X, top, zm), new Vector3(max.X, y1, max.Y), b.Wall);
                mb.Tri(new Vector3(min.X, y1, max.Y), new Vector3(min.X, top, zm), new Vector3(min.X, y1, min.Y), b.Wall);
            }
            else
            {
                float xm = (min.X + max.X) * 0.5f;
                mb.Quad(new Vector3(rMin.X, y1, rMax.Y), new Vector3(xm, top, rMax.Y), new Vector3(xm, top, rMin.Y), new Vector3(rMin.X, y1, rMin.Y), b.Roof);
                mb.Quad(new Vector3(rMax.X, y1, rMin.Y), new Vector3(xm, top, rMin.Y), new Vector3(xm, top, rMax.Y), new Vector3(rMax.X, y1, rMax.Y), b.Roof * 0.85f);
                mb.Tri(new Vector3(min.X, y1, min.Y), new Vector3(xm, top, min.Y), new Vector3(max.X, y1, min.Y), b.Wall);
                mb.Tri(new Vector3(max.X, y1, max.Y), new Vector3(xm, top, max.Y), new Vector3(min.X, y1, max.Y), b.Wall);
            }
            return;
        }
        Flat(mb, min, max, y1, Vector3.Zero, b.Roof);
        // A parapet line and, on big roofs, a plant room.
        if (windows && b.Floors > 0 && fp.X > 6f && fp.Y > 6f && b.Size.Y > 12f)
        {
            Vector2 pm = (min + max) * 0.5f, ps = (max - min) * 0.22f;
            float ph = MathF.Min(3f, b.Size.Y * 0.06f);
            Sides(mb, pm - ps, pm + ps, y1, y1 + ph, Vector3.Zero, b.Roof * 1.15f);
            Flat(mb, pm - ps, pm + ps, y1 + ph, Vector3.Zero, b.Roof * 0.9f);
        }
    }

    /// <summary>How far window bands stand proud of their wall, enough to keep the depth test apart within the detail range.</summary>
    private const float WindowInset = 0.08f;

    /// <summary>One wall: a plain face, with window bands laid just in front of it.</summary>
    private static void Face(MeshWriter mb, Vector3 p0, Vector3 t, float width, float foot, float y0, float y1, int bands, BuildingData b)
    {
        Wall(mb, p0, t, width, foot, y1, b.Wall);
        if (bands == 0) return;
        float band = (y1 - y0) / bands;
        // Ground-floor shops get a taller glass front.
        float glass = b.Kind is BuildingKind.Shop or BuildingKind.Office or BuildingKind.Tower ? 0.55f : 0.42f;
        Vector3 normal = new(t.Z, 0, -t.X);
        Vector3 front = p0 + normal * WindowInset;
        for (int k = 0; k < bands; k++)
        {
            float w0 = y0 + band * (k + 0.3f), w1 = w0 + band * glass;
            if (w1 > y1 - 0.3f) break;
            Wall(mb, front, t, width, w0, w1, b.Window);
        }
    }
}

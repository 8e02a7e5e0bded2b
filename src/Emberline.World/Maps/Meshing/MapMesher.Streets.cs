/*
 * Adds one street's geometry to a chunk: its markings, and a median, bridge deck or draped surface
 * where the street calls for one. Build queues EmitStreet for each edge, to run on the chunk that
 * holds the street's midpoint. EmitStreet measures the stretch between the two crossings, hands
 * the surface to Bridge or DrapedStreet, then paints over it with Strip. Distances run along the
 * street from crossing A, side offsets run to its right, and positions are chunk-local. The chunk
 * offset has no height part, so Y stays a map height throughout.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Meshing;

internal sealed partial class MapMesher
{
    private static readonly Color Paint = Color.FromHex("E8E6DC");
    private static readonly Color Yellow = Color.FromHex("E0B830");
    private static readonly Color MedianGreen = Color.FromHex("6A8F48");
    private static readonly Color DeckSide = Color.FromHex("8A8680");
    /// <summary>
    /// Gap between paint and the surface under it, so the two do not flicker at equal depth. On
    /// draped streets it comes on top of RoadLift.
    /// </summary>
    private const float PaintLift = 0.04f;

    /// <summary>A flat strip along <paramref name="dir"/>, centred on the line at <paramref name="offset"/> to its right.</summary>
    private static void Strip(MeshWriter mb, Vector3 from, Vector3 dir, Vector3 right, float offset, float s0, float s1, float width, float y, Color c)
    {
        Vector3 a = from + dir * s0 + right * (offset - width * 0.5f), b = from + dir * s1 + right * (offset - width * 0.5f);
        Vector3 cc = b + right * width, d = a + right * width;
        // All four corners get one height, so a strip is level whatever the slope; on terrain the
        // caller keeps strips short and looks up a height for each.
        a.Y = b.Y = cc.Y = d.Y = y;
        mb.Quad(a, b, cc, d, c);
    }

    private void EmitStreet(ChunkGeometry chunk, Vector3 o, StreetEdge e)
    {
        StreetNode na = _map.Nodes[e.A], nb = _map.Nodes[e.B];
        Vector3 a = na.Position + o, b = _map.EdgeEnd(e) + o;
        var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        // This is cross(up, dir): a street running along +Z has its right at +X. MedianBox relies
        // on it to turn its kerbs outward.
        var right = new Vector3(dir.Z, 0, -dir.X);
        bool alongX = MathF.Abs(dir.X) > 0.5f;
        // The stretch starts and stops at the edges of the crossings' squares: ends 100 m apart
        // with half sizes of 8 give s0 = 8 and s1 = 92.
        float s0 = alongX ? na.HalfSizeX : na.HalfSizeZ;
        float s1 = new Vector2(b.X - a.X, b.Z - a.Z).Length() - (alongX ? nb.HalfSizeX : nb.HalfSizeZ);
        // Crossings that nearly touch leave no room, and the whole street is skipped, surface
        // included.
        if (s1 - s0 < 2f) return;
        float half = e.Width * 0.5f;
        float y = (a.Y + b.Y) * 0.5f;

        // Bridge takes chunk-local ends, but DrapedStreet looks up terrain heights and so gets the
        // map position back through a - o.
        if (e.IsBridge) Bridge(chunk.Far, a, b, half);
        else if (_map.Terrain is not null) DrapedStreet(chunk, o, a - o, dir, right, s0, s1, half);
        bool draped = _map.Terrain is not null && !e.IsBridge;

        int dashes = (int)((s1 - s0) / 9f) + 2;
        // Room for all the paint below, at 4 vertices a strip: a stretch of 84 m counts 11 dashes
        // and asks for 11 * 32 + 240 = 592. The writer is fetched once, so added markings must be
        // counted here too.
        MeshWriter mk = chunk.Near.For(dashes * 4 * 8 + 240);
        float flatPaint = y + PaintLift;
        float PY(float s, float off) => draped ? PaintHeight(a + dir * s + right * off, o, flatPaint) : flatPaint;
        if (e.IsAvenue && draped)
        {
            // The double centre line is cut into 6 m pieces, each at the ground height of its
            // middle, to follow slopes. From s0 = 8 to s1 = 92 they start at 9, 15 and so on to
            // 81, and the last ends at 87.
            for (float s = s0 + 1f; s < s1 - 6f; s += 6f)
            {
                Strip(mk, a, dir, right, -0.25f, s, s + 6f, 0.15f, PY(s + 3f, 0f), Yellow);
                Strip(mk, a, dir, right, 0.25f, s, s + 6f, 0.15f, PY(s + 3f, 0f), Yellow);
            }
        }
        if (e.IsAvenue)
        {
            if (!draped)
            {
                MeshWriter fb = chunk.Far.For(24);
                // Both points lie on the median's left edge; MedianBox widens to the right from
                // there.
                Vector3 m0 = a + dir * (s0 + 1.5f) - right * (e.Median * 0.5f), m1 = a + dir * (s1 - 1.5f) - right * (e.Median * 0.5f);
                MedianBox(fb, m0, m1, right, e.Median, y, y + 0.15f);
            }
            float lane = e.Median * 0.5f + TrafficLayoutBuilder.LaneWidth;
            for (float s = s0 + 3f; s < s1 - 4f; s += 9f)
            {
                Strip(mk, a, dir, right, lane, s, s + 3f, 0.15f, PY((s + s + 3f) * 0.5f, lane), Paint);
                Strip(mk, a, dir, right, -lane, s, s + 3f, 0.15f, PY((s + s + 3f) * 0.5f, -lane), Paint);
            }
        }
        else
        {
            for (float s = s0 + 2f; s < s1 - 3f; s += 9f) Strip(mk, a, dir, right, 0f, s, s + 3f, 0.15f, PY((s + s + 3f) * 0.5f, 0f), Yellow);
        }
        // Zebra crossings at avenue crossings, stop lines where the street meets a crossing.
        bool zebraA = e.IsAvenue && na.Edges.Count >= 3, zebraB = e.IsAvenue && nb.Edges.Count >= 3;
        // Bars 0.6 wide every 1.4 m: with half = 6 the first is centred at -5.2 and the last at
        // 4.6, which makes eight.
        if (zebraA)
            for (float x = -half + 0.8f; x < half - 0.5f; x += 1.4f) Strip(mk, a, dir, right, x, s0 + 1.2f, s0 + 4.2f, 0.6f, PY((s0 + 1.2f + s0 + 4.2f) * 0.5f, x), Paint);
        if (zebraB)
            for (float x = -half + 0.8f; x < half - 0.5f; x += 1.4f) Strip(mk, a, dir, right, x, s1 - 4.2f, s1 - 1.2f, 0.6f, PY((s1 - 4.2f + s1 - 1.2f) * 0.5f, x), Paint);
        float inner = e.Median * 0.5f, across = half - inner;
        if (nb.Edges.Count >= 3)
        {
            // Traffic towards B keeps to the right half, so the line spans only that side. With a
            // zebra it ends 0.5 m before the bars, which begin at s1 - 4.2.
            float at = zebraB ? s1 - 5.2f : s1 - 1.2f;
            Strip(mk, a, dir, right, inner + across * 0.5f, at, at + 0.5f, across, PY((at + at + 0.5f) * 0.5f, inner + across * 0.5f), Paint);
        }
        if (na.Edges.Count >= 3)
        {
            // Mirror of the line at B, on the left half for traffic towards A.
            float at = zebraA ? s0 + 4.7f : s0 + 0.7f;
            Strip(mk, a, dir, right, -(inner + across * 0.5f), at, at + 0.5f, across, PY((at + at + 0.5f) * 0.5f, -(inner + across * 0.5f)), Paint);
        }
    }

    /// <summary>A raised planted strip between the two directions of an avenue.</summary>
    private static void MedianBox(MeshWriter mb, Vector3 start, Vector3 to, Vector3 right, float width, float y0, float y1)
    {
        Vector3 w = right * width;
        Vector3 a = start with { Y = y1 }, b = to with { Y = y1 };
        mb.Quad(a, b, b + w, a + w, MedianGreen);
        Vector3 dir = Vector3.Normalize(new Vector3(to.X - start.X, 0, to.Z - start.Z));
        float len = new Vector2(to.X - start.X, to.Z - start.Z).Length();
        // Kerbs on both long sides.
        Wall(mb, start + w, dir, len, y0, y1, KerbColor);
        // Starts at the far end and runs backwards, because Wall faces cross(up, t) and this kerb
        // must face left.
        Wall(mb, to, -dir, len, y0, y1, KerbColor);
    }

    /// <summary>A deck over water from crossing to crossing, sloping between their heights, with walkways, railings and piers down to the bed.</summary>
    private static void Bridge(MeshSet set, Vector3 a, Vector3 b, float half)
    {
        MeshWriter mb = set.For(200);
        const float deck = 0.9f, walk = 1.6f;
        Quaternion rot = MapColliders.Deck(a, b);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot), side = Vector3.Transform(Vector3.UnitX, rot);
        float len = Vector3.Distance(a, b);
        Vector3 c = (a + b) * 0.5f;
        // Lowered by half its thickness so that the deck's top face lies on the line from a to b.
        mb.Box(c - up * (deck * 0.5f), new Vector3(2f * (half + walk), deck, len), rot, DeckSide, Asphalt, bottom: true);
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Box(c + side * s * (half + walk * 0.5f) + up * (MapGenerator.Kerb * 0.5f), new Vector3(walk, MapGenerator.Kerb, len), rot, KerbColor, SidewalkColor);
            // The railing's inner face meets the walkway's outer edge, and it stands 1.1 m above
            // the deck.
            mb.Box(c + side * s * (half + walk + 0.15f) + up * 0.55f, new Vector3(0.3f, 1.1f, len), rot, DeckSide, DeckSide);
        }
        // One pier per full 30 m, at least one: 100 m gives three, at 25, 50 and 75 m.
        int piers = Math.Max(1, (int)(len / 30f));
        // Built from the heading alone, so piers stand upright under a sloping deck.
        Quaternion flat = Engine.Mathematics.Quat.LookRotation(new Vector3(b.X - a.X, 0, b.Z - a.Z), Vector3.UnitY);
        for (int k = 1; k <= piers; k++)
        {
            Vector3 pc = Vector3.Lerp(a, b, k / (piers + 1f));
            float bottom = MapGenerator.WaterBed, top = pc.Y - deck;
            mb.Box(new Vector3(pc.X, (bottom + top) * 0.5f, pc.Z), new Vector3(2f * half, top - bottom, 2.2f), flat, DeckSide, DeckSide);
        }
    }
}

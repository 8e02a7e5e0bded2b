using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Guidance;

/// <summary>
/// The map drawn in a UI rectangle around the truck: the streets, the route as a line, the
/// truck, the fires and the parking spot. Turns with the truck's heading unless it is the big,
/// north-up map. Everything is clipped to the rectangle and goes into the UI's one batch.
/// </summary>
public sealed class MinimapView : ShapeWidget, IClickHandler
{
    public RouteGuide? Guide;

    /// <summary>Metres of the world across the rectangle's width.</summary>
    public float Span = 420f;

    /// <summary>Heading-up around the truck; false draws north up.</summary>
    public bool TurnsWithTruck = true;

    /// <summary>Called when the map is clicked (opens or closes the big map).</summary>
    public Action? Clicked;

    public Color StreetColor = new(0.78f, 0.8f, 0.84f, 0.9f);
    public Color AvenueColor = new(0.95f, 0.95f, 0.97f, 0.95f);
    public Color RouteColor = new(1f, 0.55f, 0.1f, 1f);
    public Color TruckColor = new(1f, 0.2f, 0.15f, 1f);
    public Color FireColor = new(1f, 0.42f, 0.08f, 1f);
    public Color ParkingColor = new(0.25f, 0.6f, 1f, 1f);

    private Vector3 _center;
    private float _cos = 1f, _sin;
    private float _scale = 1f;
    private Vector2 _mid;
    private Vector2 _half;

    public void OnClick() => Clicked?.Invoke();

    protected override void EmitShapes(ref UIShapeWriter w)
    {
        RouteGuide? guide = Guide;
        StreetGraph? graph = guide?.Graph ?? FallbackGraph?.Invoke();
        Transform? truck = guide?.TruckSource?.Invoke();
        if (graph is null || truck is null) return;

        UIRect r = LocalRect;
        _mid = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        _half = new Vector2(r.Width * 0.5f - 3f, r.Height * 0.5f - 3f);
        _scale = r.Width / MathF.Max(10f, Span);
        _center = truck.Position;
        Vector3 f = truck.Forward;
        float heading = MathF.Atan2(f.X, f.Z);
        float turn = TurnsWithTruck ? heading : 0f;
        _cos = MathF.Cos(turn);
        _sin = MathF.Sin(turn);

        float reach = Span * 0.75f;
        float reachSq = reach * reach;
        for (int i = 0; i < graph.EdgeCount; i++)
        {
            ref readonly StreetGraph.Edge e = ref graph.EdgeAt(i);
            Vector3 a = graph.WrapNear(graph.Node(e.A), _center);
            Vector3 b = a + (graph.Node(e.B) + e.WrapOffset - graph.Node(e.A));
            if (!Near(a, b, reachSq, e.Length)) continue;
            float width = MathF.Max(1.5f, MathF.Min(e.Width * _scale, 7f));
            Segment(ref w, a, b, width, e.IsAvenue ? AvenueColor : StreetColor);
        }

        if (guide is { HasRoute: true })
        {
            Route route = guide.Route;
            Vector3 shift = guide.FrameShift;
            // Only from the truck on: the part already driven is gone.
            Vector3 prev = route.PointAt(guide.Along, out _) - shift;
            for (int i = 1; i < route.Count; i++)
            {
                if (route.AlongAt(i) <= guide.Along) continue;
                Vector3 p = route.Point(i) - shift;
                Segment(ref w, prev, p, 4f, RouteColor);
                prev = p;
            }
        }

        if (guide is { HasDestination: true })
        {
            int shown = 0;
            if (guide.ActiveSpot?.Group is { } group)
            {
                for (int i = 0; i < group.Fires.Count; i++)
                {
                    FireHandler fire = group.Fires[i];
                    if (fire.IsFireExtinguished) continue;
                    Marker(ref w, graph.WrapNear(fire.Transform.Position, _center), "fire_1f525", 22f, FireColor, clampToEdge: shown == 0);
                    shown++;
                }
            }
            if (shown == 0) Marker(ref w, graph.WrapNear(guide.FireTarget, _center), "fire_1f525", 22f, FireColor, clampToEdge: true);
            Vector2 park = ToMap(graph.WrapNear(guide.Destination, _center));
            if (Inside(park)) w.Square(park, 10f, 45f, ParkingColor);
        }

        // The truck: an arrow at the centre, pointing where it faces.
        float truckTurn = TurnsWithTruck ? 0f : heading * (180f / MathF.PI);
        w.Icon("arrow", _mid, new Vector2(20f, 20f), truckTurn, TruckColor);
    }

    /// <summary>Used when no guide is wired, so the map still shows the streets.</summary>
    public Func<StreetGraph?>? FallbackGraph;

    private bool Near(Vector3 a, Vector3 b, float reachSq, float length)
    {
        Vector3 m = (a + b) * 0.5f - _center;
        float r = MathF.Sqrt(reachSq) + length * 0.5f;
        return m.X * m.X + m.Z * m.Z <= r * r;
    }

    private void Marker(ref UIShapeWriter w, Vector3 world, string sprite, float size, Color color, bool clampToEdge)
    {
        Vector2 p = ToMap(world);
        if (!Inside(p))
        {
            if (!clampToEdge) return;
            // Off the map: on its edge, in the fire's direction.
            Vector2 d = p - _mid;
            float k = MathF.Min(_half.X / MathF.Max(1e-3f, MathF.Abs(d.X)), _half.Y / MathF.Max(1e-3f, MathF.Abs(d.Y)));
            p = _mid + d * MathF.Min(1f, k) * 0.92f;
        }
        w.Icon(sprite, p, new Vector2(size, size), 0f, color);
    }

    private bool Inside(Vector2 p) => MathF.Abs(p.X - _mid.X) <= _half.X && MathF.Abs(p.Y - _mid.Y) <= _half.Y;

    private Vector2 ToMap(Vector3 world)
    {
        float x = world.X - _center.X, z = world.Z - _center.Z;
        // Right of the truck is +x on the map, ahead of it is up.
        float mx = x * _cos - z * _sin;
        float my = x * _sin + z * _cos;
        return _mid + new Vector2(mx, my) * _scale;
    }

    private void Segment(ref UIShapeWriter w, Vector3 a, Vector3 b, float width, Color color)
    {
        Vector2 p = ToMap(a), q = ToMap(b);
        if (Clip(ref p, ref q)) w.Line(p, q, width, color);
    }

    /// <summary>Liang–Barsky against the rectangle; false when nothing is left.</summary>
    private bool Clip(ref Vector2 p, ref Vector2 q)
    {
        float t0 = 0f, t1 = 1f;
        Vector2 d = q - p;
        float minX = _mid.X - _half.X, maxX = _mid.X + _half.X, minY = _mid.Y - _half.Y, maxY = _mid.Y + _half.Y;
        if (!ClipEdge(-d.X, p.X - minX, ref t0, ref t1)) return false;
        if (!ClipEdge(d.X, maxX - p.X, ref t0, ref t1)) return false;
        if (!ClipEdge(-d.Y, p.Y - minY, ref t0, ref t1)) return false;
        if (!ClipEdge(d.Y, maxY - p.Y, ref t0, ref t1)) return false;
        Vector2 start = p;
        p = start + d * t0;
        q = start + d * t1;
        return true;
    }

    private static bool ClipEdge(float den, float num, ref float t0, ref float t1)
    {
        if (MathF.Abs(den) < 1e-6f) return num >= 0f;
        float t = num / den;
        if (den < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}

using System.Numerics;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Traffic;

/// <summary>
/// Lays traffic lanes over a street graph: per street and direction a road of straight lanes
/// (index 0 at the kerb, traffic keeps right), per crossing an intersection road of straight and
/// Bezier turn lanes, joint lanes from every lane end to the lanes that follow, and for every lane
/// of a crossing the lanes it conflicts with and its waiting flags.
/// </summary>
public sealed class TrafficLayoutBuilder
{
    public const float LaneWidth = 3.5f;

    /// <summary>Two lanes closer than this (centre to centre) somewhere in a crossing conflict.</summary>
    public const float ConflictDistance = 2.9f;

    private readonly List<Vector3> _nodes = new();
    private readonly List<bool> _draped = new();
    private readonly List<Street> _streets = new();
    private readonly List<LaneLayout> _onGround = new();

    /// <summary>
    /// The road surface's height at (x, z), for maps whose streets follow the ground: lane ends at
    /// nodes added with <c>drape</c> are put on it, so a lane across a slope tilts with the road.
    /// </summary>
    public Func<float, float, float>? Ground;

    private sealed class Street
    {
        public int A, B, Lanes;
        public float Median, HalfWidth;
        public string Name = "";
        public int RoadAB = -1, RoadBA = -1;
    }

    /// <summary>An end of a street at a node: the road arriving there and the road leaving it.</summary>
    private readonly record struct Arm(int Street, Vector3 Out, int InRoad, int OutRoad, int Lanes, float HalfWidth);

    public int AddNode(Vector3 position, bool drape = false)
    {
        _nodes.Add(position);
        _draped.Add(drape);
        return _nodes.Count - 1;
    }

    public void AddStreet(int a, int b, int lanesPerDirection, float median, float halfWidth, string name)
        => _streets.Add(new Street { A = a, B = b, Lanes = lanesPerDirection, Median = median, HalfWidth = halfWidth, Name = name });

    public TrafficLayout Build()
    {
        var layout = new TrafficLayout();
        var arms = new List<Arm>[_nodes.Count];
        for (int i = 0; i < arms.Length; i++) arms[i] = new List<Arm>();

        // Roads first (lanes are placed once the crossings' sizes are known).
        for (int s = 0; s < _streets.Count; s++)
        {
            Street st = _streets[s];
            st.RoadAB = AddRoad(layout, st.Name + " " + st.A + ">" + st.B, st.Lanes);
            st.RoadBA = AddRoad(layout, st.Name + " " + st.B + ">" + st.A, st.Lanes);
            Vector3 ab = Flat(_nodes[st.B] - _nodes[st.A]);
            arms[st.A].Add(new Arm(s, ab, st.RoadBA, st.RoadAB, st.Lanes, st.HalfWidth));
            arms[st.B].Add(new Arm(s, -ab, st.RoadAB, st.RoadBA, st.Lanes, st.HalfWidth));
        }

        // Set-back of each arm from its node: crossings need room for the turn lanes.
        var setback = new float[_nodes.Count];
        var isCrossing = new bool[_nodes.Count];
        for (int n = 0; n < _nodes.Count; n++)
        {
            List<Arm> a = arms[n];
            if (a.Count == 0) continue;
            if (a.Count == 1) throw new InvalidOperationException($"Traffic node {n} is a dead end.");
            bool bend = a.Count == 2 && Vector3.Dot(a[0].Out, -a[1].Out) > MathF.Cos(50f * MathF.PI / 180f);
            isCrossing[n] = !bend;
            float widest = 0f;
            foreach (Arm arm in a) widest = MathF.Max(widest, arm.HalfWidth);
            setback[n] = bend ? 0f : widest + 2.5f;
        }

        // Ordinary lanes along every street.
        foreach (Street st in _streets)
        {
            PlaceLanes(layout.Roads[st.RoadAB], st.A, st.B, st, arms, setback, isCrossing);
            PlaceLanes(layout.Roads[st.RoadBA], st.B, st.A, st, arms, setback, isCrossing);
        }

        for (int n = 0; n < _nodes.Count; n++)
        {
            if (arms[n].Count == 0) continue;
            int before = layout.Roads.Count;
            if (isCrossing[n]) BuildCrossing(layout, arms[n]);
            else JoinBend(layout, arms[n]);
            if (_draped[n] && Ground is not null)
                for (int r = before; r < layout.Roads.Count; r++) _onGround.AddRange(layout.Roads[r].Lanes);
        }
        foreach (LaneLayout lane in _onGround) FollowGround(lane);
        return layout;
    }

    private static int AddRoad(TrafficLayout layout, string name, int lanes)
    {
        var r = new RoadLayout { Name = name };
        for (int k = 0; k < lanes; k++) r.Lanes.Add(new LaneLayout());
        layout.Roads.Add(r);
        return layout.Roads.Count - 1;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    /// <summary>The right-hand side of travel along <paramref name="dir"/> (a positive turn goes from +Z to +X).</summary>
    private static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    private static float Offset(Street st, int lane) => st.Median * 0.5f + (st.Lanes - 1 - lane + 0.5f) * LaneWidth;

    private void PlaceLanes(RoadLayout road, int from, int to, Street st, List<Arm>[] arms, float[] setback, bool[] isCrossing)
    {
        Vector3 a = _nodes[from], b = _nodes[to];
        Vector3 dir = Flat(b - a), right = RightOf(dir);
        for (int k = 0; k < st.Lanes; k++)
        {
            float off = Offset(st, k);
            LaneLayout lane = road.Lanes[k];
            lane.Start = OnGround(from, isCrossing[from] ? a + dir * setback[from] + right * off : BendPoint(from, arms[from], st, dir, off, leaving: true));
            lane.End = OnGround(to, isCrossing[to] ? b - dir * setback[to] + right * off : BendPoint(to, arms[to], st, dir, off, leaving: false));
            if ((_draped[from] || _draped[to]) && Ground is not null) _onGround.Add(lane);
        }
    }

    /// <summary>
    /// Bends a lane up and down with the ground: its control points are lifted so the curve meets
    /// the road surface at a third and two thirds of the way. A straight lane gets its control
    /// points on the line first, so seen from above it stays straight.
    /// </summary>
    private void FollowGround(LaneLayout lane)
    {
        Func<float, float, float> ground = Ground!;
        if (lane.Controls.Length == 0) lane.Controls = [Vector3.Lerp(lane.Start, lane.End, 1f / 3f), Vector3.Lerp(lane.Start, lane.End, 2f / 3f)];
        if (lane.Controls.Length != 2) return;
        Vector3 g1 = lane.PointAt(1f / 3f), g2 = lane.PointAt(2f / 3f);
        float y0 = lane.Start.Y, y3 = lane.End.Y;
        // The cubic's height at t = 1/3 and 2/3 is (8, 12, 6, 1)/27 and (1, 6, 12, 8)/27 of its four points.
        float r1 = 27f * ground(g1.X, g1.Z) - 8f * y0 - y3, r2 = 27f * ground(g2.X, g2.Z) - y0 - 8f * y3;
        lane.Controls[0].Y = (2f * r1 - r2) / 18f;
        lane.Controls[1].Y = (2f * r2 - r1) / 18f;
    }

    private Vector3 OnGround(int node, Vector3 p) => _draped[node] && Ground is { } ground ? p with { Y = ground(p.X, p.Z) } : p;

    /// <summary>Where the lane at <paramref name="off"/> meets its continuation at a bend: the corner of the two offset lines.</summary>
    private Vector3 BendPoint(int node, List<Arm> nodeArms, Street st, Vector3 dir, float off, bool leaving)
    {
        Vector3 p = _nodes[node];
        Arm other = _streets[nodeArms[0].Street] == st ? nodeArms[1] : nodeArms[0];
        // Travel direction on the other street through this node.
        Vector3 otherDir = leaving ? -other.Out : other.Out;
        Vector3 r1 = RightOf(dir), r2 = RightOf(otherDir);
        Vector3 p1 = p + r1 * off, p2 = p + r2 * off;
        if (LineCross(p1, dir, p2, otherDir, out Vector3 hit)) return hit with { Y = p.Y };
        return p1;
    }

    private static bool LineCross(Vector3 p, Vector3 d, Vector3 q, Vector3 e, out Vector3 hit)
    {
        float den = d.X * e.Z - d.Z * e.X;
        hit = default;
        if (MathF.Abs(den) < 1e-4f) return false;
        float s = ((q.X - p.X) * e.Z - (q.Z - p.Z) * e.X) / den;
        hit = p + d * s;
        return true;
    }

    private void JoinBend(TrafficLayout layout, List<Arm> a)
    {
        for (int i = 0; i < 2; i++)
        {
            Arm into = a[i], onto = a[1 - i];
            RoadLayout inRoad = layout.Roads[into.InRoad];
            int nOut = onto.Lanes;
            for (int k = 0; k < inRoad.Lanes.Count; k++)
            {
                inRoad.Lanes[k].Joints.Add(new LaneRef(onto.OutRoad, Math.Min(k, nOut - 1)));
                // Extra lanes on the way out open up from the innermost lane.
                if (k == inRoad.Lanes.Count - 1)
                    for (int extra = k + 1; extra < nOut; extra++) inRoad.Lanes[k].Joints.Add(new LaneRef(onto.OutRoad, extra));
            }
        }
    }

    private enum Turn { Straight, Right, Left }

    private void BuildCrossing(TrafficLayout layout, List<Arm> arms)
    {
        int id = layout.IntersectionCount++;
        var road = new RoadLayout { Name = "Intersection " + id, IntersectionId = id };
        int roadIndex = layout.Roads.Count;
        layout.Roads.Add(road);
        var movements = new List<(int inRoad, int inLane, Turn turn, int priority)>();

        foreach (Arm from in arms)
        {
            Vector3 heading = -from.Out;
            RoadLayout inRoad = layout.Roads[from.InRoad];
            int nIn = inRoad.Lanes.Count;
            var exits = new List<(Arm arm, Turn turn)>();
            foreach (Arm to in arms)
            {
                if (to.Street == from.Street) continue;
                float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(heading, to.Out), Vector3.UnitY), Vector3.Dot(heading, to.Out)) * 180f / MathF.PI;
                // angle > 0: the exit lies to the right.
                if (MathF.Abs(angle) <= 35f) exits.Add((to, Turn.Straight));
                else if (angle > 35f && angle < 150f) exits.Add((to, Turn.Right));
                else if (angle < -35f && angle > -150f) exits.Add((to, Turn.Left));
            }
            for (int k = 0; k < nIn; k++)
            {
                int before = road.Lanes.Count;
                foreach ((Arm to, Turn turn) in exits)
                {
                    int nOut = to.Lanes;
                    bool canTurn = exits.Exists(x => x.turn == (k == 0 ? Turn.Right : Turn.Left)) && (k == 0 || k == nIn - 1);
                    if (turn == Turn.Straight)
                    {
                        // A lane that cannot turn here may change lanes on the way across, or it would
                        // keep to itself for ever along the edge of the network.
                        if (canTurn || nIn == 1) AddMovement(layout, road, roadIndex, inRoad.Lanes[k], to, Math.Min(k, nOut - 1), turn);
                        else for (int target = 0; target < nOut; target++) AddMovement(layout, road, roadIndex, inRoad.Lanes[k], to, target, turn);
                        continue;
                    }
                    // Turns from the kerb lane (right) and the inner lane (left) may end in any lane of
                    // the street they turn into, so every lane of the network can be reached.
                    if (turn == Turn.Right ? k == 0 : k == nIn - 1)
                        for (int target = 0; target < nOut; target++) AddMovement(layout, road, roadIndex, inRoad.Lanes[k], to, target, turn);
                }
                if (road.Lanes.Count == before)
                {
                    // No usual movement from this lane (a corner with only a turn): turn alongside the others.
                    foreach ((Arm to, Turn turn) in exits)
                        for (int target = 0; target < to.Lanes; target++) AddMovement(layout, road, roadIndex, inRoad.Lanes[k], to, target, turn);
                }
                if (road.Lanes.Count == before) throw new InvalidOperationException("A lane into " + road.Name + " has nowhere to go.");
            }
        }
        AssignWaiting(road);
    }

    private static void AddMovement(TrafficLayout layout, RoadLayout road, int roadIndex, LaneLayout from, Arm to, int targetLane, Turn turn)
    {
        LaneLayout target = layout.Roads[to.OutRoad].Lanes[targetLane];
        foreach (LaneRef j in from.Joints)
            if (j.Road == roadIndex && road.Lanes[j.Lane].End == target.Start) return;
        var lane = new LaneLayout { Start = from.End, End = target.Start };
        if (turn != Turn.Straight)
        {
            Vector3 dIn = Flat(from.End - from.Start), dOut = Flat(target.End - target.Start);
            if (LineCross(lane.Start, dIn, lane.End, dOut, out Vector3 corner))
            {
                corner.Y = (lane.Start.Y + lane.End.Y) * 0.5f;
                // Handles of 0.55 of the way to the corner approximate a circular arc.
                lane.Controls = [Vector3.Lerp(lane.Start, corner, 0.55f), Vector3.Lerp(lane.End, corner, 0.55f)];
            }
            else
            {
                float d = Vector3.Distance(lane.Start, lane.End) / 3f;
                lane.Controls = [lane.Start + dIn * d, lane.End - dOut * d];
            }
        }
        lane.Joints.Add(new LaneRef(to.OutRoad, targetLane));
        road.Lanes.Add(lane);
        from.Joints.Add(new LaneRef(roadIndex, road.Lanes.Count - 1));
    }

    /// <summary>
    /// Each lane of a crossing lists the lanes it crosses or merges with and waits only for those
    /// (first come, first served); a lane that meets no other never waits and holds nobody up. So
    /// lanes that do not cross never wait on each other.
    /// </summary>
    private static void AssignWaiting(RoadLayout road)
    {
        int n = road.Lanes.Count;
        var samples = new Vector3[n][];
        for (int i = 0; i < n; i++) samples[i] = Sample(road.Lanes[i]);
        var conflicts = new List<int>[n];
        for (int i = 0; i < n; i++) conflicts[i] = new List<int>();
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (Conflict(road.Lanes[i], samples[i], road.Lanes[j], samples[j]))
                {
                    conflicts[i].Add(j);
                    conflicts[j].Add(i);
                }
        for (int i = 0; i < n; i++)
        {
            LaneLayout lane = road.Lanes[i];
            lane.Conflicts = conflicts[i].ToArray();
            lane.DontWaitForThisLane = conflicts[i].Count == 0;
            lane.WaitForClearIntersection = conflicts[i].Count > 0;
        }
    }

    internal const int SampleCount = 16;

    internal static Vector3[] Sample(LaneLayout lane)
    {
        var s = new Vector3[SampleCount + 1];
        for (int i = 0; i <= SampleCount; i++) s[i] = lane.PointAt(i / (float)SampleCount);
        return s;
    }

    /// <summary>Two lanes from different starts that come close anywhere (crossing or merging) conflict.</summary>
    internal static bool Conflict(LaneLayout a, Vector3[] sa, LaneLayout b, Vector3[] sb)
    {
        if (Vector3.DistanceSquared(a.Start, b.Start) < 0.25f) return false;
        float limit = ConflictDistance * ConflictDistance;
        foreach (Vector3 p in sa)
            foreach (Vector3 q in sb)
            {
                float dx = p.X - q.X, dz = p.Z - q.Z;
                if (dx * dx + dz * dz < limit) return true;
            }
        return false;
    }
}

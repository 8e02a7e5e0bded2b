using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Maps;

namespace Emberline.World.Maps.Runtime;

/// <summary>
/// Keeps a map's chunks drawn where the camera should see them, just before each frame is drawn:
/// on the wrapping map every chunk moves to its copy nearest the camera (so the city goes on past
/// the edge and a truck that crosses it sees no jump), and each chunk draws one of its three
/// versions by distance: with all detail (markings, props, trees, windows) near the camera,
/// with simpler stand-ins further out, and only the ground and the skyline far away.
/// </summary>
public sealed class MapChunkView : Component
{
    public MapWrap Wrap;
    public float ChunkSize;
    public float DetailDistance = 480f;
    public Transform[] Chunks = [];
    public Vector3[] Centres = [];
    /// <summary>Per chunk, its meshes as drawn near the camera (everything, with detail).</summary>
    public MeshRenderer[][] Detail = [];

    /// <summary>Per chunk, its meshes beyond <see cref="DetailDistance"/> and up to <see cref="StandInDistance"/>: stand-ins instead of detail.</summary>
    public MeshRenderer[][] Distant = [];

    /// <summary>Per chunk, its meshes further away: ground, blocks and the tall buildings' stand-ins.</summary>
    public MeshRenderer[][] Skyline = [];

    public float StandInDistance = 1300f;

    /// <summary>Collider groups the view switches on (near the camera first), and where each lies.</summary>
    public GameObject[] NearbyColliders = [];
    public Vector3[] ColliderCentres = [];

    /// <summary>What switching each group on costs, in boxes (a piece of hill ground counts its triangles / 16); empty counts 1 each.</summary>
    public int[] ColliderCosts = [];

    /// <summary>
    /// Collider groups within this distance of the camera are switched on at once when the view
    /// first appears or jumps; the rest join nearest first, up to <see cref="ColliderJoinBudget"/>
    /// boxes a frame (at least one group), so all are on within half a second or so of a map being
    /// shown, and steady play afterwards neither allocates nor stalls. A group further than
    /// <see cref="ColliderDropDistance"/> leaves the physics again (never, by default).
    /// </summary>
    public float ColliderDistance = 700f;
    public int ColliderJoinBudget = 600;
    public float ColliderDropDistance = float.PositiveInfinity;

    /// <summary>Where the view was last updated for.</summary>
    public Vector3 LastViewPoint { get; private set; }

    protected override void OnEnable() => MapViewSystem.Register(this);
    protected override void OnDisable() => MapViewSystem.Unregister(this);

    /// <summary>Moves the chunks to their copies nearest <paramref name="eye"/> and switches nearby detail on.</summary>
    public void UpdateView(Vector3 eye)
    {
        // A first view, or a camera that moved further than a truck drives in a frame (a new map,
        // a level entry, the menu): everything near it must collide before the next physics step.
        // A jump by the map size is the truck crossing an edge: the same surroundings, already colliding.
        Vector3 moved = Wrap.Delta(LastViewPoint, eye);
        if (!_viewed || moved.X * moved.X + moved.Z * moved.Z > 60f * 60f) SettleColliders(eye);
        _viewed = true;
        LastViewPoint = eye;
        // Lower graphics tiers bring the detail and the stand-ins nearer.
        float k = RenderSettings.DetailScale, detailReach = DetailDistance * k, standInReach = StandInDistance * k;
        float reach2 = detailReach * detailReach, standIn2 = standInReach * standInReach, half = ChunkSize * 0.5f;
        for (int i = 0; i < Chunks.Length; i++)
        {
            Vector3 c = Centres[i];
            if (Wrap.Wraps)
            {
                c += Wrap.ShiftToNearest(c, eye);
                Transform t = Chunks[i];
                if (t.LocalPosition != c) t.LocalPosition = c;
            }
            // Distance from the eye to the nearest point of the chunk's square.
            float ex = MathF.Max(0f, MathF.Abs(c.X - eye.X) - half), ez = MathF.Max(0f, MathF.Abs(c.Z - eye.Z) - half);
            float d2 = ex * ex + ez * ez;
            bool detail = d2 < reach2, standIn = !detail && d2 < standIn2;
            Switch(Detail[i], detail);
            Switch(Distant[i], standIn);
            Switch(Skyline[i], !detail && !standIn);
        }
        UpdateColliders(eye);
        SortNearFirst(eye);
    }

    private bool _viewed, _allJoined;

    private int _sortedCell = int.MinValue;
    private int[] _order = [];
    private float[] _orderKey = [];

    /// <summary>
    /// Puts the chunks' drawn meshes in near-to-far order (a renderer draws in the order meshes
    /// were switched on), so that nearby towers hide what stands behind them before it is shaded.
    /// Done again only when the camera moves into another chunk.
    /// </summary>
    private void SortNearFirst(Vector3 eye)
    {
        int cell = (int)MathF.Floor(eye.X / ChunkSize) * 7919 + (int)MathF.Floor(eye.Z / ChunkSize);
        if (cell == _sortedCell) return;
        _sortedCell = cell;
        if (_order.Length != Chunks.Length)
        {
            _order = new int[Chunks.Length];
            _orderKey = new float[Chunks.Length];
        }
        for (int i = 0; i < Chunks.Length; i++)
        {
            _order[i] = i;
            Vector3 d = Chunks[i].LocalPosition - eye;
            _orderKey[i] = d.X * d.X + d.Z * d.Z;
        }
        Array.Sort(_orderKey, _order);
        for (int k = 0; k < _order.Length; k++)
        {
            int i = _order[k];
            Requeue(Detail[i]);
            Requeue(Distant[i]);
            Requeue(Skyline[i]);
        }
    }

    private static void Requeue(MeshRenderer[] renderers)
    {
        for (int k = 0; k < renderers.Length; k++)
        {
            if (!renderers[k].Enabled) continue;
            renderers[k].Enabled = false;
            renderers[k].Enabled = true;
        }
    }

    private static void Switch(MeshRenderer[] renderers, bool on)
    {
        for (int k = 0; k < renderers.Length; k++)
            if (renderers[k].Enabled != on) renderers[k].Enabled = on;
    }

    /// <summary>
    /// Switches collider groups on, nearest first, within the frame's budget; when none is left to
    /// join, the furthest one that should leave the physics, one a frame.
    /// </summary>
    private void UpdateColliders(Vector3 eye)
    {
        if (_allJoined && float.IsPositiveInfinity(ColliderDropDistance)) return;
        int budget = ColliderJoinBudget;
        bool joined = false;
        while (true)
        {
            int join = Nearest(eye, active: false, out _);
            if (join < 0) break;
            int cost = join < ColliderCosts.Length ? ColliderCosts[join] : 1;
            if (joined && cost > budget) return;
            NearbyColliders[join].SetActive(true);
            joined = true;
            budget -= cost;
            if (budget <= 0) return;
        }
        if (joined) return;
        float off = ColliderDropDistance * ColliderDropDistance;
        int leave = -1;
        float leaveD = 0f;
        for (int i = 0; i < NearbyColliders.Length; i++)
        {
            if (!NearbyColliders[i].ActiveSelf) continue;
            float d2 = Distance2(i, eye);
            if (d2 > off && d2 > leaveD)
            {
                leave = i;
                leaveD = d2;
            }
        }
        if (leave >= 0) NearbyColliders[leave].SetActive(false);
        else _allJoined = true;
    }

    private float Distance2(int group, Vector3 eye)
    {
        Vector3 c = ColliderCentres[group];
        float dx = Wrap.Nearest(c.X - eye.X), dz = Wrap.Nearest(c.Z - eye.Z);
        return dx * dx + dz * dz;
    }

    /// <summary>The nearest group that is (or is not) in the physics, or −1.</summary>
    private int Nearest(Vector3 eye, bool active, out float d2)
    {
        int best = -1;
        d2 = float.MaxValue;
        for (int i = 0; i < NearbyColliders.Length; i++)
        {
            if (NearbyColliders[i].ActiveSelf != active) continue;
            float d = Distance2(i, eye);
            if (d < d2)
            {
                best = i;
                d2 = d;
            }
        }
        return best;
    }

    /// <summary>Switches every collider group that should be on at once (a new map, or a camera that jumped far).</summary>
    public void SettleColliders(Vector3 eye)
    {
        float on = ColliderDistance * ColliderDistance;
        for (int i = 0; i < NearbyColliders.Length; i++)
        {
            Vector3 c = ColliderCentres[i];
            float dx = Wrap.Nearest(c.X - eye.X), dz = Wrap.Nearest(c.Z - eye.Z);
            if (dx * dx + dz * dz < on && !NearbyColliders[i].ActiveSelf) NearbyColliders[i].SetActive(true);
        }
    }

    /// <summary>Puts every collider into the physics (a scene without a camera has no "near").</summary>
    public void ActivateAllColliders()
    {
        foreach (GameObject g in NearbyColliders)
            if (!g.ActiveSelf) g.SetActive(true);
    }
}

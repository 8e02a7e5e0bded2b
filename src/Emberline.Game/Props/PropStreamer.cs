using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Props;

/// <summary>
/// Keeps only the props near the main camera in play: a city holds thousands, and a prop far away
/// has nothing to do. Props come into play (and a frozen one into view) within
/// <see cref="Radius"/>, leave it a little beyond, and are put back where they stood when they
/// come again.
/// </summary>
public sealed class PropStreamer : Component
{
    public GameObject[] Props = [];
    public float Radius = 140f;
    public float CheckInterval = 0.2f;
    private const float CellSize = 64f;
    private const float Hysteresis = 25f;

    private Vector3[] _positions = [];
    private bool[] _live = [];
    private readonly List<int> _liveList = new();
    private readonly Dictionary<long, List<int>> _cells = new();
    private float _wait;

    /// <summary>Props in play now.</summary>
    public int LiveCount => _liveList.Count;

    protected override void Awake()
    {
        _positions = new Vector3[Props.Length];
        _live = new bool[Props.Length];
        for (int i = 0; i < Props.Length; i++)
        {
            _positions[i] = Props[i].Transform.Position;
            long key = Key(Cell(_positions[i].X), Cell(_positions[i].Z));
            if (!_cells.TryGetValue(key, out List<int>? list)) _cells[key] = list = new List<int>();
            list.Add(i);
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    protected override void Update()
    {
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        _wait = CheckInterval;
        if (Engine.Rendering.Camera.Main is not { } cam) return;
        Refresh(cam.Transform.Position);
    }

    /// <summary>Brings the props around <paramref name="eye"/> into play and sends the far ones out.</summary>
    public void Refresh(Vector3 eye)
    {
        float keep = (Radius + Hysteresis) * (Radius + Hysteresis), take = Radius * Radius;
        for (int k = _liveList.Count - 1; k >= 0; k--)
        {
            int i = _liveList[k];
            if (Flat(_positions[i], eye) <= keep) continue;
            Props[i].SetActive(false);
            _live[i] = false;
            _liveList[k] = _liveList[^1];
            _liveList.RemoveAt(_liveList.Count - 1);
        }
        int r = (int)MathF.Ceiling(Radius / CellSize);
        int cx = Cell(eye.X), cz = Cell(eye.Z);
        for (int x = cx - r; x <= cx + r; x++)
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<int>? list)) continue;
                for (int n = 0; n < list.Count; n++)
                {
                    int i = list[n];
                    if (_live[i] || Flat(_positions[i], eye) > take) continue;
                    GameObject prop = Props[i];
                    prop.SetActive(true);
                    prop.GetComponent<UnfreezeOnCollision>()?.Show();
                    _live[i] = true;
                    _liveList.Add(i);
                }
            }
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}

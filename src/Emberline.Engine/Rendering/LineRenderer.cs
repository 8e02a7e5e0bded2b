using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

/// <summary>A polyline drawn as a flat strip (hoses, guides, debug lines).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];

    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 0.1f;

    /// <summary>Positions are in world space unless this is false (then in the object's space).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value == _positions.Length) return;
            Array.Resize(ref _positions, Math.Max(0, value));
        }
    }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    protected override void OnEnable() => RenderRegistry.LineList.Add(this);
    protected override void OnDisable() => RenderRegistry.LineList.Remove(this);
}

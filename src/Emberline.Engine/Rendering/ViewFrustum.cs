using System.Numerics;

namespace Emberline.Engine.Rendering;

/// <summary>A camera's view volume at one pose; boxes are tested as their bounding spheres.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far, _tanH, _tanV, _cosH, _cosV;

    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near, float far, float tanH, float tanV)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _near = near;
        _far = far;
        _tanH = tanH;
        _tanV = tanV;
        _cosH = 1f / MathF.Sqrt(1f + tanH * tanH);
        _cosV = 1f / MathF.Sqrt(1f + tanV * tanV);
    }

    public Vector3 Eye => _eye;

    /// <summary>Whether the box can be seen; <paramref name="maxDistance"/> (0 = none) brings the far end nearer.</summary>
    public bool IsVisible(Bounds b, float maxDistance = 0f)
    {
        float far = maxDistance > 0f ? MathF.Min(maxDistance, _far) : _far;
        Vector3 d = b.Center - _eye;
        float radius = b.Extents.Length();
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > far + radius) return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        if ((MathF.Abs(x) - z * _tanH) * _cosH > radius) return false;
        if ((MathF.Abs(y) - z * _tanV) * _cosV > radius) return false;
        return true;
    }
}

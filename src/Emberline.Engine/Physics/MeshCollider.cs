using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

/// <summary>
/// Static triangle geometry (terrain, roads) from a mesh or from raw triangles, which may exceed a
/// render mesh's 65,535 vertices. Degenerate triangles are dropped. Always static.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    /// <summary>Takes the triangles of a render mesh (copied; edit the mesh and set it again to update).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is null)
            {
                _vertices = [];
                _indices = [];
            }
            else
            {
                _vertices = (Vector3[])value.Vertices.Clone();
                _indices = new int[value.Indices.Length];
                for (int i = 0; i < _indices.Length; i++) _indices[i] = value.Indices[i];
            }
            Rebuild();
        }
    }

    private Mesh? _mesh;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The triangles as set, in the object's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Sets the triangles directly: vertices in the object's local space, three indices per triangle.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _mesh = null;
        _vertices = vertices.ToArray();
        _indices = indices[..(indices.Length / 3 * 3)].ToArray();
        Rebuild();
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;
    internal override float Volume(Vector3 scale) => 0f;
    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.One;

    internal void CreateTriangles(PhysicsSystem system, RigidBody body, Vector3 scale)
    {
        if (_indices.Length < 3 || _vertices.Length < 3) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (_vertices[i] * scale).ToJ();
        for (int i = 0; i < _indices.Length; i++)
        {
            if ((uint)_indices[i] >= (uint)verts.Length)
            {
                Log.Error($"Mesh collider '{Name}': index {_indices[i]} is outside its {verts.Length} vertices.", this);
                return;
            }
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            Log.Error($"Mesh collider '{Name}': {e.Message}", this);
            return;
        }
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) system.AddTriangle(this, body, new OwnedTriangle(this, mesh, i));
    }
}

using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps.Meshing;

/// <summary>
/// Merged geometry that closes a mesh and starts the next whenever one would pass the vertex
/// limit. The last, open piece stays in its writer until the chunk's views are packed, so
/// geometry that ends up joined with other pieces is copied once, straight into the joined mesh.
/// </summary>
internal sealed class MeshSet
{
    private readonly List<Mesh> _done = new();
    private readonly string _name;
    private MeshWriter? _current;
    private Mesh? _tail;

    public MeshSet(string name) => _name = name;

    /// <summary>The writer to add <paramref name="vertices"/> more vertices to.</summary>
    public MeshWriter For(int vertices)
    {
        _current ??= MeshWriter.Rent();
        if (!_current.HasRoomFor(vertices))
        {
            _done.Add(_current.ToMesh(_name + " " + _done.Count));
            _current.Clear();
        }
        return _current;
    }

    /// <summary>The pieces so far, in order: closed meshes, then the open one if it holds anything.</summary>
    public void CollectParts(List<MeshPart> parts)
    {
        foreach (Mesh m in _done) parts.Add(new MeshPart(this, m, null));
        if (_current is { VertexCount: > 0 }) parts.Add(new MeshPart(this, null, _current));
    }

    /// <summary>The open piece as a mesh of its own, made once (a mesh that fills a view's group alone is shared by the views).</summary>
    internal Mesh TailMesh() => _tail ??= _current!.ToMesh(_name + " " + _done.Count);

    /// <summary>The finished meshes; the writer goes back to the pool.</summary>
    public List<Mesh> Finish()
    {
        if (_current is not null)
        {
            if (_current.VertexCount > 0) _done.Add(TailMesh());
            Release();
        }
        return _done;
    }

    /// <summary>Gives the writer back to the pool; the open piece must have been used by then.</summary>
    public void Release()
    {
        if (_current is null) return;
        MeshWriter.Return(_current);
        _current = null;
        _tail = null;
    }
}

/// <summary>One piece of a <see cref="MeshSet"/>: a closed mesh, or the set's open writer.</summary>
internal readonly record struct MeshPart(MeshSet Set, Mesh? Closed, MeshWriter? Open)
{
    public int VertexCount => Closed?.VertexCount ?? Open!.VertexCount;
    public ReadOnlySpan<Vector3> Positions => Closed is not null ? Closed.Vertices : Open!.Positions;
    public ReadOnlySpan<Vector3> Normals => Closed is not null ? Closed.Normals : Open!.Normals;
    public ReadOnlySpan<Color> Colors => Closed is not null ? Closed.Colors : Open!.Colors;
    public ReadOnlySpan<ushort> Indices => Closed is not null ? Closed.Indices : Open!.Indices;
    public Mesh AsMesh() => Closed ?? Set.TailMesh();
}

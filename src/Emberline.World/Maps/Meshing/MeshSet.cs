using Emberline.Engine.Rendering;

namespace Emberline.World.Maps.Meshing;

/// <summary>Merged geometry that closes a mesh and starts the next whenever one would pass the vertex limit.</summary>
internal sealed class MeshSet
{
    private readonly List<Mesh> _done = new();
    private readonly string _name;
    private MeshWriter? _current;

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

    /// <summary>The finished meshes; the writer goes back to the pool.</summary>
    public List<Mesh> Finish()
    {
        if (_current is not null)
        {
            if (_current.VertexCount > 0) _done.Add(_current.ToMesh(_name + " " + _done.Count));
            MeshWriter.Return(_current);
            _current = null;
        }
        return _done;
    }
}

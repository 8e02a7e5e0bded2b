using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>
    /// Written into the stencil where the mesh is drawn (0: nothing), when its camera draws into a
    /// render texture with depth and stencil; full-screen copies can then pick out these pixels.
    /// </summary>
    public int StencilRef { get; set; }

    /// <summary>Static geometry: the backend may keep its matrix and skip per-frame work.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Set by the visibility test of the main camera.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Offsets at which the mesh is drawn again (the wrapped copies of the map, for instance).</summary>
    public System.Numerics.Vector3[]? RepeatOffsets { get; set; }

    /// <summary>World-space bounds of the mesh at the current pose; worked out again only after the object or its mesh moved on.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = Mesh;
            int pose = Transform.Version, shape = mesh?.BoundsVersion ?? -1;
            if (!_boundsValid || pose != _boundsPose || shape != _boundsShape || !ReferenceEquals(mesh, _boundsMesh))
            {
                _bounds = mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
                _boundsPose = pose;
                _boundsShape = shape;
                _boundsMesh = mesh;
                _boundsValid = true;
            }
            return _bounds;
        }
    }

    private Bounds _bounds;
    private Mesh? _boundsMesh;
    private int _boundsPose, _boundsShape;
    private bool _boundsValid;

    /// <summary>
    /// When set, the mesh is not drawn on its own: the batch merges it with the others it holds
    /// into one mesh a frame. Set it before the renderer is enabled (templates carry it to copies).
    /// </summary>
    public DynamicBatch? Batch { get; set; }

    internal int BatchIndex = -1;
    private DynamicBatch? _joined;

    protected override void OnEnable()
    {
        if (Batch is { } batch)
        {
            _joined = batch;
            batch.Join(this);
            return;
        }
        RenderRegistry.MeshRendererList.Add(this);
    }

    protected override void OnDisable()
    {
        if (_joined is { } batch)
        {
            batch.Leave(this);
            _joined = null;
            return;
        }
        RenderRegistry.MeshRendererList.Remove(this);
    }
}

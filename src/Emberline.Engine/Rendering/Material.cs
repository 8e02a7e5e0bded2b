namespace Emberline.Engine.Rendering;

public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>How a mesh is shaded: a tint over its vertex colours, opacity and glow.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";

    /// <summary>Multiplied with the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>0 transparent .. 1 opaque; below 1 the mesh is drawn blended after opaque ones.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Added light, for lamps, flares and screens.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Skips lighting and fog (flares, sky, UI-like quads in the world).</summary>
    public bool Unlit { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw order within a blend group; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public bool DoubleSided { get; set; }

    /// <summary>
    /// For full-screen copies: the name of the backend's shader (null: a plain copy). Meshes are
    /// always drawn with the scene's lit shader.
    /// </summary>
    public string? Shader { get; set; }

    /// <summary>The stencil value a copy through this material passes on (see <see cref="IGraphicsDevice.Blit"/>).</summary>
    public int StencilRef { get; set; } = 1;

    private Dictionary<string, RenderTexture>? _textures;

    public void SetTexture(string name, RenderTexture? texture)
    {
        if (texture is null)
        {
            _textures?.Remove(name);
            return;
        }
        (_textures ??= new Dictionary<string, RenderTexture>(StringComparer.Ordinal))[name] = texture;
    }

    /// <summary>The material's texture of that name, else the global one (<see cref="Graphics.SetGlobalTexture"/>).</summary>
    public RenderTexture? GetTexture(string name)
        => _textures is not null && _textures.TryGetValue(name, out RenderTexture? t) ? t : Graphics.GetGlobalTexture(name);

    public Material() { }

    public Material(Color color) => Color = color;

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        if (_textures is not null) m._textures = new Dictionary<string, RenderTexture>(_textures, StringComparer.Ordinal);
        return m;
    }

    public bool IsTransparent => Blend != BlendMode.Opaque || Opacity < 0.999f || Color.A < 0.999f;
}

namespace Emberline.Engine.Rendering;

/// <summary>What a backend does for full-screen copies; the headless one does nothing.</summary>
public interface IGraphicsDevice
{
    /// <summary>Clears <paramref name="target"/> (null: the screen) to <paramref name="color"/> and/or its depth and stencil.</summary>
    void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="dest"/> (null: the screen)
    /// through <paramref name="material"/>'s shader. With <paramref name="depthStencil"/> the copy
    /// uses that texture's depth and stencil: only pixels whose stencil equals the material's
    /// <see cref="Material.StencilRef"/> are written.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? dest, Material material, RenderTexture? depthStencil);

    void Release(RenderTexture texture);
}

/// <summary>Full-screen copies and the textures every shader sees by name.</summary>
public static class Graphics
{
    private sealed class NullDevice : IGraphicsDevice
    {
        public void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color) { }
        public void Blit(RenderTexture source, RenderTexture? dest, Material material, RenderTexture? depthStencil) { }
        public void Release(RenderTexture texture) { }
    }

    private static readonly Dictionary<string, RenderTexture> s_globals = new(StringComparer.Ordinal);

    public static readonly IGraphicsDevice Null = new NullDevice();

    /// <summary>Set by the backend; without one the calls do nothing.</summary>
    public static IGraphicsDevice Device { get; set; } = Null;

    public static void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
        => Device.ClearRenderTarget(target, clearDepth, clearColor, color);

    public static void Blit(RenderTexture source, RenderTexture? dest, Material material, RenderTexture? depthStencil = null)
    {
        if (source.IsReleased || dest is { IsReleased: true }) return;
        Device.Blit(source, dest, material, depthStencil);
    }

    /// <summary>A texture that shaders find by <paramref name="name"/> when their material has none of that name.</summary>
    public static void SetGlobalTexture(string name, RenderTexture? texture)
    {
        if (texture is null) s_globals.Remove(name);
        else s_globals[name] = texture;
    }

    public static RenderTexture? GetGlobalTexture(string name) => s_globals.TryGetValue(name, out RenderTexture? t) ? t : null;

    /// <summary>Drops the global textures and the device (between runs).</summary>
    public static void Reset()
    {
        s_globals.Clear();
        Device = Null;
    }
}

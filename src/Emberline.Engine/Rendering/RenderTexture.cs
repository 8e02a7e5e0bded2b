namespace Emberline.Engine.Rendering;

/// <summary>
/// A picture that a camera draws into, or a full-screen copy writes, instead of the window: colour
/// plus, with <see cref="DepthBits"/> 24, a depth buffer with an 8-bit stencil beside it. A
/// screen-sized one (width and height 0) follows the size of the 3D view; the backend keeps the
/// pixels and remakes them when the size changes.
/// </summary>
public sealed class RenderTexture
{
    public string Name { get; }

    /// <summary>Pixels; 0 follows the 3D view.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>0: colour only; 24: depth and stencil too.</summary>
    public int DepthBits { get; }

    public bool IsScreenSized => Width <= 0 || Height <= 0;

    public bool HasDepthStencil => DepthBits >= 24;

    /// <summary>Whatever the backend keeps for it.</summary>
    public object? BackendData { get; set; }

    public bool IsReleased { get; private set; }

    public RenderTexture(string name, int width, int height, int depthBits)
    {
        Name = name;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        DepthBits = depthBits >= 24 ? 24 : 0;
    }

    public static RenderTexture ScreenSized(string name, int depthBits = 24) => new(name, 0, 0, depthBits);

    /// <summary>Frees the pixels; a released texture is drawn into no more.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Graphics.Device.Release(this);
        BackendData = null;
    }

    public override string ToString() => Name;
}
